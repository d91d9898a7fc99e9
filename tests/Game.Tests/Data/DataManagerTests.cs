using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Data;

/// <summary>The player's record through a real settings file in a temp folder.</summary>
public sealed class DataManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-data-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();
    private Scene scene;

    public DataManagerTests()
    {
        Log.Written += Capture;
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        scene?.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private void Capture(LogLevel level, string message) { if (level != LogLevel.Info) warnings.Add(message); }

    /// <summary>Starts a run on the folder's save: a fresh scene with the data service in it.</summary>
    private DataManager StartRun(Action<SettingsStore> before = null)
    {
        scene?.Settings?.Save();
        scene?.Dispose();
        var store = new SettingsStore(folder);
        before?.Invoke(store);
        store.Save();
        store = new SettingsStore(folder);
        scene = new Scene(1) { Settings = store };
        return scene.CreateEntity("DataManager").AddComponent<DataManager>();
    }

    [Fact]
    public void First_run_starts_from_a_new_record_and_writes_nothing()
    {
        var data = StartRun();
        Assert.Equal(0, DataManager.GetBestScore());
        Assert.Equal(0, DataManager.GetCoin());
        Assert.Equal(new[] { 0, 0, 0, 0 }, data.player.shopItem);
        Assert.True(data.CanShowingRateUs());
        Assert.False(scene.Settings.IsDirty);
        Assert.False(File.Exists(scene.Settings.FilePath));
    }

    [Fact]
    public void Coins_best_score_and_levels_survive_a_restart()
    {
        StartRun();
        DataManager.AddCoin(30);
        Assert.True(DataManager.SetBestScore(120));
        Assert.False(DataManager.SetBestScore(120));
        DataManager.BuyOrUpgrade(2, 10);
        var data = StartRun();
        Assert.Equal(20, DataManager.GetCoin());
        Assert.Equal(30, DataManager.GetCollectCoins());
        Assert.Equal(120, DataManager.GetBestScore());
        Assert.Equal(1, DataManager.GetItemLevel(2));
        string text = data.Scene.Settings.GetString(DataManager.PLAYER_PREF);
        Assert.Contains("\n", text); // stored pretty-printed
        Assert.True(text.IndexOf("\"coin\"") < text.IndexOf("\"collectCoins\"") && text.IndexOf("\"bestScore\"") < text.IndexOf("\"shopItem\""));
    }

    [Fact]
    public void A_purchase_with_exactly_enough_coins_spends_them_and_posts_items_then_coins()
    {
        StartRun();
        var bus = scene.CreateEntity("Bus").AddComponent<EventDispatcher>();
        var order = new List<EventID>();
        bus.RegisterListener(EventID.SyncItems, _ => order.Add(EventID.SyncItems));
        bus.RegisterListener(EventID.SyncCoin, _ => order.Add(EventID.SyncCoin));
        DataManager.AddCoin(50);
        DataManager.BuyOrUpgrade(1, 50);
        Assert.Equal(0, DataManager.GetCoin());
        Assert.Equal(50, DataManager.GetCollectCoins());
        Assert.Equal(1, DataManager.GetItemLevel(1));
        Assert.Equal(new[] { EventID.SyncItems, EventID.SyncCoin }, order);
    }

    [Theory]
    [InlineData(0, 60)]    // not enough coins
    [InlineData(4, 10)]    // no such item
    [InlineData(-1, 10)]   // no such item
    [InlineData(1, -5)]    // a negative price would mint coins
    public void A_refused_purchase_changes_nothing_and_posts_nothing(int id, int price)
    {
        StartRun();
        var bus = scene.CreateEntity("Bus").AddComponent<EventDispatcher>();
        int posts = 0;
        bus.RegisterListener(EventID.SyncItems, _ => posts++);
        DataManager.AddCoin(50);
        var before = Utility.SerializeJSON(DataManager.Instance.player, false);
        DataManager.BuyOrUpgrade(id, price);
        Assert.Equal(before, Utility.SerializeJSON(DataManager.Instance.player, false));
        Assert.Equal(0, posts);
        Assert.Equal(0, DataManager.GetItemLevel(id));
    }

    [Theory]
    [InlineData("{\"coin\":5}", 5, 0, 0, new[] { 0, 0, 0, 0 })]
    [InlineData("{\"coin\":5,\"collectCoins\":9,\"bestScore\":7,\"shopItem\":[1,2],\"extra\":true}", 5, 9, 7, new[] { 1, 2, 0, 0 })]
    [InlineData("{\"coin\":1,\"collectCoins\":1,\"bestScore\":1,\"shopItem\":[1,2,3,4,5,6]}", 1, 1, 1, new[] { 1, 2, 3, 4 })]
    [InlineData("{\"coin\":-40,\"collectCoins\":-1,\"bestScore\":-3,\"shopItem\":[-2,0,0,0]}", 0, 0, 0, new[] { 0, 0, 0, 0 })]
    [InlineData("{\"coin\":1e40,\"collectCoins\":99999999999,\"bestScore\":2147483648,\"shopItem\":[5000,0,0,0]}", 999999999, 999999999, 999999999, new[] { 1000, 0, 0, 0 })]
    [InlineData("{\"coin\":\"12\",\"collectCoins\":null,\"bestScore\":3.9,\"shopItem\":{\"a\":1}}", 0, 0, 3, new[] { 0, 0, 0, 0 })]
    public void A_stored_record_is_completed_or_clamped_to_a_sound_one(string stored, int coin, int collect, int best, int[] items)
    {
        var data = StartRun(s => s.SetString(DataManager.PLAYER_PREF, stored));
        Assert.Equal(coin, data.player.coin);
        Assert.Equal(collect, data.player.collectCoins);
        Assert.Equal(best, data.player.bestScore);
        Assert.Equal(items, data.player.shopItem);
        Assert.Contains(warnings, w => w.Contains("corrected"));
    }

    [Theory]
    [InlineData("{\"coin\": 12, \"best")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void An_unreadable_record_is_kept_aside_and_never_wiped_by_the_next_save(string stored)
    {
        var data = StartRun(s => s.SetString(DataManager.PLAYER_PREF, stored));
        Assert.Equal(0, data.player.coin);
        Assert.Contains(warnings, w => w.Contains(DataManager.UNREADABLE_PLAYER_PREF));
        DataManager.AddCoin(3);
        StartRun();
        Assert.Equal(3, DataManager.GetCoin());
        Assert.Equal(stored, scene.Settings.GetString(DataManager.UNREADABLE_PLAYER_PREF));
    }

    [Fact]
    public void Remind_later_lasts_for_the_run_and_never_show_lasts_for_good()
    {
        var data = StartRun();
        data.MakeLater();
        Assert.False(data.CanShowingRateUs());
        data = StartRun(); // the store held 2 until this start
        Assert.True(data.CanShowingRateUs());
        Assert.Equal(0, scene.Settings.GetInt(DataManager.RATEUS_PREF, -1));
        data.MakeNeverShow();
        data = StartRun();
        Assert.False(data.CanShowingRateUs());
        data = StartRun();
        Assert.False(data.CanShowingRateUs());
    }

    [Fact]
    public void Relays_answer_zero_and_do_nothing_without_the_service()
    {
        scene = new Scene(1);
        scene.NotifyQuit(); // the accessor then yields none and creates nothing
        Assert.Equal(0, DataManager.GetCoin());
        Assert.False(DataManager.SetBestScore(10));
        DataManager.AddCoin(5);
        DataManager.BuyOrUpgrade(0, 0);
        Assert.Equal(0, DataManager.GetItemLevel(0));
    }
}
