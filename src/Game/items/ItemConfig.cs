using Skitter.Platform;

namespace Skitter.Items;

/// <summary>
/// One item's shop entry and strength at each level. The shop levels run from 0 to
/// <see cref="HighestLevel"/>; the per-level strength sits in the subclass's own list.
/// </summary>
public abstract class ItemConfig
{
    public string name = "";
    public Item id;
    public Texture sprite;
    public List<ItemLevelInfor> itemLevels = new();

    /// <summary>The last level the shop offers: the number of levels minus one.</summary>
    public int HighestLevel => itemLevels.Count - 1;

    /// <summary>How many levels the strength list covers.</summary>
    public abstract int StatCount { get; }

    /// <summary><paramref name="level"/> brought into 0..<see cref="HighestLevel"/>, so a lookup never leaves the lists.</summary>
    public int ClampLevel(int level) => Math.Clamp(level, 0, Math.Max(0, HighestLevel));
}

/// <summary>An item config whose strength at each level is a <typeparamref name="T"/>.</summary>
public abstract class ItemConfig<T> : ItemConfig
{
    public List<T> itemLevelStats = new();

    public override int StatCount => itemLevelStats.Count;

    /// <summary>The strength at <paramref name="level"/>, clamped into the levels there are.</summary>
    public T StatAt(int level) => itemLevelStats.Count == 0 ? default : itemLevelStats[Math.Min(ClampLevel(level), itemLevelStats.Count - 1)];
}

/// <summary>The coin: its strength is the multiplier of the coin's base drop weight.</summary>
public sealed class CoinConfig : ItemConfig<float> { }

/// <summary>The shield granted by a shield pickup at each level.</summary>
public sealed class ShieldConfig : ItemConfig<ShieldFeature> { }

/// <summary>The speed boost granted by a shoes pickup at each level.</summary>
public sealed class ShoesConfig : ItemConfig<ShoesFeature> { }

/// <summary>How many enemies one lightning strike may break at each level.</summary>
public sealed class LightningConfig : ItemConfig<int> { }
