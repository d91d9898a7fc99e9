/*
 * Checks how the player's record is loaded, repaired, changed and saved, using a real settings
 * file in a temp folder. Most tests go through StartRun, which saves and disposes the previous
 * scene and reopens the folder, so calling it twice plays a quit and a restart. WriteStores
 * prepares a main file with a good backup where recovery is tested. The static DataManager calls
 * act on the service of the running scene, while the returned component gives access to the record
 * itself.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Data;

/// <summary>The player's record through a real settings file in a temp folder.</summary>
public sealed class DataManagerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-data-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();
    /// <summary>
    /// Null until a test starts a run. StartRun and Dispose both allow for that, and tests that
    /// build a scene by hand store it here so that it is disposed.
    /// </summary>
    private Scene scene;

    public DataManagerTests()
    {
        Log.Written += Capture;
    }

    public void Dispose()
    {
        Log.Written -= Capture;
        scene?.Dispose();
        // A test that never wrote anything has no folder; the exception for a missing directory is
        // an IOException, so it is covered here.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private void Capture(LogLevel level, string message) { if (level != LogLevel.Info) warnings.Add(message); }

    /// <summary>Starts a run on the folder's save: a fresh scene with the data service in it.</summary>
    private DataManager StartRun(Action<SettingsStore> before = null)
    {
        // Saving comes before disposal and before the folder is reopened; otherwise coins added in
        // the previous run might not be on disk for the next one to read.
        scene?.Settings?.Save();
        scene?.Dispose();
        var store = new SettingsStore(folder);
        // Lets a test plant raw text before the data service exists, so that the service meets it
        // as a stored save.
        before?.Invoke(store);
        store.Save();
        // A second store is opened so that the service reads what reached the disk and not what
        // the first one holds in memory.
        store = new SettingsStore(folder);
        scene = new Scene(1) { Settings = store };
        // Tests read player directly afterwards, so the record has to be loaded by the time
        // AddComponent returns.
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
        // The new record lives in memory only. Starting must not mark the settings as changed, or
        // a mere start would create a file.
        Assert.False(scene.Settings.IsDirty);
        Assert.False(File.Exists(scene.Settings.FilePath));
    }

    [Fact]
    public void Coins_best_score_and_levels_survive_a_restart()
    {
        StartRun();
        DataManager.AddCoin(30);
        Assert.True(DataManager.SetBestScore(120));
        // Equalling the best score is not beating it, so the second call answers false.
        Assert.False(DataManager.SetBestScore(120));
        DataManager.BuyOrUpgrade(2, 10);
        var data = StartRun();
        Assert.Equal(20, DataManager.GetCoin());
        // Spending 10 of 30 leaves 20 coins, while the collected total stays at 30 because
        // purchases do not lower it.
        Assert.Equal(30, DataManager.GetCollectCoins());
        Assert.Equal(120, DataManager.GetBestScore());
        Assert.Equal(1, DataManager.GetItemLevel(2));
        string text = data.Scene.Settings.GetString(DataManager.PLAYER_PREF);
        Assert.Contains("\n", text); // stored pretty-printed
        // Compares the order within two pairs of members only; it does not say how the pairs lie
        // to each other.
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
        // The listeners are already in place here, yet the expected list holds one SyncCoin, the
        // purchase's. Adding coins therefore must not post that event itself.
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
        // The whole record is compared as text, so a change to any serialized member shows, not
        // just to the coins.
        var before = Utility.SerializeJSON(DataManager.Instance.player, false);
        DataManager.BuyOrUpgrade(id, price);
        Assert.Equal(before, Utility.SerializeJSON(DataManager.Instance.player, false));
        Assert.Equal(0, posts);
        // Also asks for the levels of items 4 and -1, which do not exist: the answer is 0 and not
        // an exception.
        Assert.Equal(0, DataManager.GetItemLevel(id));
    }

    /// <summary>
    /// Missing, null or object values become 0, and negative ones rise to 0. Amounts stop at
    /// 999999999 and item levels at 1000. A short item list is filled up, [1,2] to [1,2,0,0], and a
    /// long one is cut to four. The text "12" reads as 12, 3.9 as 3, and the last of two equal keys
    /// counts.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":5}", 5, 0, 0, new[] { 0, 0, 0, 0 })]
    [InlineData("{\"coin\":5,\"collectCoins\":9,\"bestScore\":7,\"shopItem\":[1,2],\"extra\":true}", 5, 9, 7, new[] { 1, 2, 0, 0 })]
    [InlineData("{\"coin\":1,\"collectCoins\":1,\"bestScore\":1,\"shopItem\":[1,2,3,4,5,6]}", 1, 1, 1, new[] { 1, 2, 3, 4 })]
    [InlineData("{\"coin\":-40,\"collectCoins\":-1,\"bestScore\":-3,\"shopItem\":[-2,0,0,0]}", 0, 0, 0, new[] { 0, 0, 0, 0 })]
    [InlineData("{\"coin\":1e40,\"collectCoins\":99999999999,\"bestScore\":2147483648,\"shopItem\":[5000,0,0,0]}", 999999999, 999999999, 999999999, new[] { 1000, 0, 0, 0 })]
    [InlineData("{\"coin\":\"12\",\"collectCoins\":null,\"bestScore\":3.9,\"shopItem\":{\"a\":1}}", 12, 0, 3, new[] { 0, 0, 0, 0 })]
    [InlineData("{\"coin\":5,\"coin\":7,\"collectCoins\":7,\"bestScore\":1,\"shopItem\":[0,0,0,0]}", 7, 7, 1, new[] { 0, 0, 0, 0 })]
    public void A_stored_record_is_completed_or_clamped_to_a_sound_one(string stored, int coin, int collect, int best, int[] items)
    {
        var data = StartRun(s => s.SetString(DataManager.PLAYER_PREF, stored));
        Assert.Equal(coin, data.player.coin);
        Assert.Equal(collect, data.player.collectCoins);
        Assert.Equal(best, data.player.bestScore);
        Assert.Equal(items, data.player.shopItem);
        Assert.Contains(warnings, w => w.Contains("corrected") || w.Contains("completed"));
        // A correction that changed what was stored keeps the stored text; completing a record does not need to.
        if (warnings.Any(w => w.Contains("corrected")))
            Assert.Equal(stored, scene.Settings.GetString(DataManager.ORIGINAL_PLAYER_PREF));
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
        // This restart saves the new record, with its 3 coins, over the player's key. The
        // unreadable text survives only because it was put under a key of its own.
        StartRun();
        Assert.Equal(3, DataManager.GetCoin());
        Assert.Equal(stored, scene.Settings.GetString(DataManager.UNREADABLE_PLAYER_PREF));
    }

    private const string GoodRecord = "{\"coin\":500,\"collectCoins\":800,\"bestScore\":9000,\"shopItem\":[1,2,0,0]}";

    /// <summary>A store whose main file holds <paramref name="player"/> and whose backup holds a good record.</summary>
    private void WriteStores(string player)
    {
        Directory.CreateDirectory(folder);
        var store = new SettingsStore(folder);
        store.SetString(DataManager.PLAYER_PREF, GoodRecord);
        store.Save();
        // Replaces the text in the same store, so that the second Save has a good main file to
        // turn into the backup.
        store.SetString(DataManager.PLAYER_PREF, player);
        store.Save();   // the good record is now the backup
    }

    [Theory]
    [InlineData("{\"coin\": 12, \"best")]
    [InlineData("not json")]
    [InlineData("[\"\\ud800\"]")]
    public void An_unreadable_record_gives_way_to_the_backups_and_the_backup_is_never_replaced_by_defaults(string stored)
    {
        WriteStores(stored);
        // The test holds the very store the service writes to, so it can save step by step and
        // look at the backup after each save.
        var store = new SettingsStore(folder);
        scene = new Scene(1) { Settings = store };
        var data = scene.CreateEntity("DataManager").AddComponent<DataManager>();
        Assert.Equal(500, data.player.coin);
        Assert.Equal(9000, data.player.bestScore);
        Assert.Equal(new[] { 1, 2, 0, 0 }, data.player.shopItem);
        Assert.Equal(stored, store.GetString(DataManager.UNREADABLE_PLAYER_PREF));
        Assert.Contains(warnings, w => w.Contains("using the backup's record"));

        // Saves go on; the backup keeps a readable record at every step, the main file a better one.
        DataManager.AddCoin(1);
        store.Save();
        // The main file now has 501 coins. The unreadable text it replaced must not have moved
        // into the backup, since that would have pushed out the last good record.
        Assert.Equal(500, PlayerRecordReader.ReadRecord(store.ReadBackupString(DataManager.PLAYER_PREF)).Record.coin);
        DataManager.AddCoin(1);
        store.Save();
        // Asks only that the backup is readable: after the second save it may hold a newer record
        // than the 500 one.
        Assert.NotNull(PlayerRecordReader.ReadRecord(store.ReadBackupString(DataManager.PLAYER_PREF)).Record);
        StartRun();
        Assert.Equal(502, DataManager.GetCoin());
        Assert.Equal(9000, DataManager.GetBestScore());
    }

    /// <summary>
    /// The damage sits in a value, in a key, in a deeply nested extra member and in one element of
    /// the item list. In the last case the element at index 1 becomes 0 and its neighbours keep
    /// their levels.
    /// </summary>
    [Theory]
    [InlineData("{\"coin\":1234,\"collectCoins\":1300,\"bestScore\":20,\"shopItem\":[1,0,2,0],\"note\":\"\\ud800\"}")]
    [InlineData("{\"\\udfff\":1,\"coin\":1234,\"collectCoins\":1300,\"bestScore\":20,\"shopItem\":[1,0,2,0]}")]
    [InlineData("{\"coin\":1234,\"collectCoins\":1300,\"deep\":[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]],\"bestScore\":20,\"shopItem\":[1,0,2,0]}")]
    [InlineData("{\"coin\":1234,\"collectCoins\":1300,\"bestScore\":20,\"shopItem\":[1,{\"a\":\"\\udc00\"},2,0]}")]
    public void One_member_that_cannot_be_read_costs_only_itself_even_without_a_backup(string stored)
    {
        var data = StartRun(s => s.SetString(DataManager.PLAYER_PREF, stored));
        Assert.Equal(1234, data.player.coin);
        Assert.Equal(1300, data.player.collectCoins);
        Assert.Equal(20, data.player.bestScore);
        Assert.Equal(new[] { 1, 0, 2, 0 }, data.player.shopItem);
        Assert.Equal(stored, scene.Settings.GetString(DataManager.ORIGINAL_PLAYER_PREF));
        // The record as a whole was readable, so its text is kept under the original key and not
        // under the unreadable one.
        Assert.False(scene.Settings.HasKey(DataManager.UNREADABLE_PLAYER_PREF));
    }

    [Fact]
    public void Values_a_record_lost_are_taken_from_the_backups_record_and_the_original_is_kept()
    {
        // Three things are lost: coin is an object, bestScore is absent, and the item at index 1
        // is text that is no number.
        const string stored = "{\"coin\":{},\"collectCoins\":900,\"shopItem\":[3,\"x\",0,0]}";
        WriteStores(stored);
        var data = StartRun();
        Assert.Equal(500, data.player.coin);          // lost: the backup's
        Assert.Equal(900, data.player.collectCoins);  // read: the main file's, newer
        Assert.Equal(9000, data.player.bestScore);    // missing: the backup's
        // Merged element by element: 3 was read from the main file, 2 replaces the unreadable "x",
        // and the zeros were read as they are.
        Assert.Equal(new[] { 3, 2, 0, 0 }, data.player.shopItem);
        Assert.Equal(stored, scene.Settings.GetString(DataManager.ORIGINAL_PLAYER_PREF));
        Assert.Contains(warnings, w => w.Contains("taken from the backup's record"));
    }

    [Fact]
    public void A_huge_unreadable_record_is_kept_in_a_file_of_its_own_so_the_store_still_loads()
    {
        // Control characters are written escaped, six bytes each: a file just under the store's size
        // limit, which kept inline beside the record the game writes could grow past it.
        string huge = "{\"coin\": \"" + new string('\u0001', 2_700_000);
        // Only the backup this leaves is wanted; the main file is overwritten by hand below.
        WriteStores("to be replaced");
        var file = new SettingsStore(folder).FilePath;
        var text = new System.Text.StringBuilder("{\"version\":1,\"ints\":{},\"strings\":{\"Player\":\"{\\\"coin\\\": \\\"");
        for (int i = 0; i < 2_700_000; i++) text.Append("\\u0001");
        File.WriteAllText(file, text.Append("\"}}").ToString());
        // 2,700,000 escapes of six bytes make 16,200,000 bytes, just under the upper bound of
        // 16,777,216. The check guards the set-up: a smaller file would not bring the store near
        // its limit.
        Assert.InRange(new FileInfo(file).Length, 15_000_000, 16 * 1024 * 1024);
        var data = StartRun();
        Assert.Equal(500, data.player.coin);
        string pointer = scene.Settings.GetString(DataManager.UNREADABLE_PLAYER_PREF);
        Assert.StartsWith("kept in the file ", pointer);
        // What follows the prefix is used as a path as it stands. The file holds the decoded text,
        // so it equals huge and not the escaped form written above.
        Assert.Equal(huge, File.ReadAllText(pointer["kept in the file ".Length..]));
        DataManager.AddCoin(5);
        scene.Settings.Save();
        // A store still marked as changed would mean that the save did not go through.
        Assert.False(scene.Settings.IsDirty);
        warnings.Clear();
        StartRun();
        Assert.Equal(505, DataManager.GetCoin());
        Assert.DoesNotContain(warnings, w => w.Contains("damaged"));
    }

    [Fact]
    public void Remind_later_lasts_for_the_run_and_never_show_lasts_for_good()
    {
        var data = StartRun();
        data.MakeLater();
        Assert.False(data.CanShowingRateUs());
        data = StartRun(); // the store held 2 until this start
        Assert.True(data.CanShowingRateUs());
        // The fallback of -1 tells a stored 0 from a missing key, so the start really wrote the
        // reset value.
        Assert.Equal(0, scene.Settings.GetInt(DataManager.RATEUS_PREF, -1));
        data.MakeNeverShow();
        data = StartRun();
        Assert.False(data.CanShowingRateUs());
        // A second restart, because a start resets "later" in the store: "never" must survive that
        // step more than once.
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
        // This call and the next return nothing; the test passes as long as neither throws without
        // a service.
        DataManager.AddCoin(5);
        DataManager.BuyOrUpgrade(0, 0);
        Assert.Equal(0, DataManager.GetItemLevel(0));
    }
}
