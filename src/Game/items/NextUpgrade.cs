using System.Globalization;

namespace Skitter.Items;

/// <summary>
/// The cheapest upgrade the shop offers now and how far the balance is from it: what the game-over
/// summary points the player to ("7 / 10 coins to SHIELD level 1").
/// </summary>
public readonly record struct NextUpgrade(ItemConfig Item, int Level, int Price, int Balance)
{
    /// <summary>The cheapest next level of any item below its top (the first in the list on a tie); null when all are bought.</summary>
    public static NextUpgrade? Find(IReadOnlyList<ItemConfig> items, Func<Item, int> levelOf, int balance)
    {
        NextUpgrade? best = null;
        if (items == null) return null;
        foreach (var item in items)
        {
            if (item == null || item.itemLevels.Count == 0) continue;
            int level = item.ClampLevel(levelOf(item.id));
            if (level >= item.HighestLevel) continue;
            int price = item.itemLevels[level].price;
            if (best == null || price < best.Value.Price) best = new NextUpgrade(item, level + 1, price, balance);
        }
        return best;
    }

    public bool Affordable => Balance >= Price;

    /// <summary>The line of the game-over summary.</summary>
    public override string ToString()
    {
        string what = $"{Item.name} level {Level.ToString(CultureInfo.InvariantCulture)}";
        return Affordable
            ? $"Enough coins for {what}!"
            : $"{Balance.ToString(CultureInfo.InvariantCulture)} / {Price.ToString(CultureInfo.InvariantCulture)} coins to {what}";
    }

    /// <summary>The line for a player who has bought everything, or when no item data is there.</summary>
    public const string AllBought = "Every upgrade bought";
}
