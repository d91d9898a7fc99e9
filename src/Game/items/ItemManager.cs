using System.Numerics;
using Skitter.Platform;

namespace Skitter.Items;

/// <summary>
/// Decides what a destroyed enemy leaves behind and keeps the four items' shop levels and strengths.
/// The base drop table is scene data (one pickup template per item, in <see cref="Item"/> order,
/// each weight an absolute chance); the table in use is rebuilt from the bought levels at the
/// start of every round and after every purchase. Pickups still on the ground go back to the pool
/// when a round ends.
/// </summary>
public sealed class ItemManager : MonoSingleton<ItemManager>, IOnEnable, IOnDisable, IStart
{
    /// <summary>The item configuration's text resource.</summary>
    public string configFile = "Json/ItemsData";
    public ObjectPercentageTable itemsPercentTable = new();
    public ObjectPercentageTable currentItems = new();
    public List<ItemConfig> itemConfigs = new();

    private Action<object> onRebuild, onEndRound;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        itemConfigs = LoadConfigs(Scene, configFile);
    }

    void IStart.Start()
    {
        // The stored levels are checked here, once every service has been created.
        var highest = new int[PlayerJSON.ItemCount];
        for (int i = 0; i < highest.Length; i++) highest[i] = i < itemConfigs.Count ? itemConfigs[i].HighestLevel : 0;
        DataManager.Instance?.UseItemLevelLimits(highest);
        Rebuild();
    }

    /// <summary>
    /// The configuration, or an empty list with an error naming the file: the shop is then empty and
    /// pickups (which drop as the scene's table says) give their default strengths.
    /// </summary>
    public static List<ItemConfig> LoadConfigs(Scene scene, string path)
    {
        string full = scene.Resources.FindFile(path, new[] { ".json" });
        var problems = new List<string>();
        try
        {
            var configs = ItemConfigReader.Read(scene.Resources.LoadText(path), path + ".json", full, scene.Resources.LoadTexture, problems);
            foreach (var p in problems) Log.Error("ItemManager: " + p);
            return configs;
        }
        catch (ItemDataException ex)
        {
            Log.Error("ItemManager: " + ex.Message + "; the shop is empty and pickups give their default strengths; the stored item levels are kept");
            return new List<ItemConfig>();
        }
    }

    void IOnEnable.OnEnable()
    {
        onRebuild ??= _ => Rebuild();
        onEndRound ??= _ => ClearPickups();
        this.RegisterListener(EventID.SyncItems, onRebuild);
        this.RegisterListener(EventID.StartRound, onRebuild);
        this.RegisterListener(EventID.EndRound, onEndRound);
    }

    void IOnDisable.OnDisable()
    {
        this.RemoveListener(EventID.SyncItems, onRebuild);
        this.RemoveListener(EventID.StartRound, onRebuild);
        this.RemoveListener(EventID.EndRound, onEndRound);
    }

    private void Rebuild()
    {
        ResetCurrentItems();
        PercentageChanges();
    }

    /// <summary>The table in use becomes a copy of the base table, entry by entry (the entries are reused).</summary>
    public void ResetCurrentItems()
    {
        var from = itemsPercentTable.table;
        var to = currentItems.table;
        while (to.Count > from.Count) to.RemoveAt(to.Count - 1);
        for (int i = 0; i < from.Count; i++)
        {
            if (i == to.Count) to.Add(new ObjectPercentage());
            to[i].key = from[i].key;
            to[i].percentage = from[i].percentage;
        }
    }

    /// <summary>The coin's weight follows its bought level; the other weights stay as the base table has them.</summary>
    public void PercentageChanges()
    {
        if (currentItems.table.Count == 0 || itemsPercentTable.table.Count == 0) return;
        float multiplier = Config(Item.Coin) is CoinConfig coin ? coin.StatAt(DataManager.GetItemLevel((int)Item.Coin)) : 1f;
        currentItems.table[0].percentage = itemsPercentTable.table[0].percentage * multiplier;
    }

    public ItemConfig Config(Item id) => (int)id < itemConfigs.Count ? itemConfigs[(int)id] : null;

    /// <summary>The bought level of <paramref name="id"/>, inside the levels its configuration has.</summary>
    public int LevelOf(Item id)
    {
        int stored = DataManager.GetItemLevel((int)id);
        return Config(id) is { } c ? c.ClampLevel(stored) : 0;
    }

    public static void Spawn(Vector2 position) => Instance?._Spawn(position);

    public static int GetLightningCount() => Instance is { } i ? i._GetLightningCount() : 0;

    /// <summary>The shield a shield pickup grants now; a short one when there is no configuration.</summary>
    public static ShieldFeature GetShieldParams() =>
        Instance is { } i && i.Config(Item.Shield) is ShieldConfig c ? c.StatAt(i.LevelOf(Item.Shield)) : new ShieldFeature(3f, true);

    /// <summary>The boost a shoes pickup grants now; a mild one when there is no configuration.</summary>
    public static ShoesFeature GetShoesParams() =>
        Instance is { } i && i.Config(Item.Shoes) is ShoesConfig c ? c.StatAt(i.LevelOf(Item.Shoes)) : new ShoesFeature(3f, 1.3f);

    public void _Spawn(Vector2 position)
    {
        float r = Scene.Random.Range(0f, 1f);
        var template = currentItems.GetObject(r);
        if (template == null) return;
        ObjectPool.Spawn(template, Reachable(position), 0f);
    }

    /// <summary>A kill at the arena's edge leaves its pickup where the player can walk.</summary>
    private static Vector2 Reachable(Vector2 p)
    {
        var b = RoundManager.RoundBounds;
        if (b.Size.X <= 1.2f || b.Size.Y <= 1.2f) return p;
        return new Vector2(Math.Clamp(p.X, b.Min.X + 0.6f, b.Max.X - 0.6f), Math.Clamp(p.Y, b.Min.Y + 0.6f, b.Max.Y - 0.6f));
    }

    /// <summary>Enemies one strike may break; one when there is no configuration, so the pickup still does something.</summary>
    public int _GetLightningCount() => Config(Item.Lightning) is LightningConfig c ? c.StatAt(LevelOf(Item.Lightning)) : 1;

    /// <summary>Every pickup of every kind still on the ground goes back to the pool.</summary>
    public void ClearPickups()
    {
        var table = currentItems.table;
        for (int i = 0; i < table.Count; i++) ObjectPool.DespawnAllPrefab(table[i].key);
    }
}
