using Skitter.Platform;

namespace Skitter.Data;

/// <summary>
/// Owns what the game keeps between runs: coins, coins ever collected, best score, item levels and
/// the rating prompt's flag. Read once at creation; every change is written through to the store.
/// </summary>
public class DataManager : MonoSingleton<DataManager>
{
    public const string PLAYER_PREF = "Player";
    public const string RATEUS_PREF = "RateUs";

    /// <summary>Where an unreadable stored record is kept, so a later save never wipes what could be recovered.</summary>
    public const string UNREADABLE_PLAYER_PREF = "Player.unreadable";

    /// <summary>Where the stored text of a record that had to be corrected is kept.</summary>
    public const string ORIGINAL_PLAYER_PREF = "Player.original";

    public PlayerJSON player;
    public int rateUs;

    private SettingsStore store;
    private int[] itemLevelLimits;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        store = Scene.Settings;
        if (store == null) Log.Warning("DataManager: no settings store; the player's record is kept in memory only");
        player = LoadPlayer();
        rateUs = LoadRateUs();
    }

    private PlayerJSON LoadPlayer()
    {
        if (store == null || !store.HasKey(PLAYER_PREF)) return new PlayerJSON();
        string text = store.GetString(PLAYER_PREF, "");
        var read = PlayerRecordReader.ReadRecord(text);
        if (read.Record == null)
        {
            // Kept aside first, so no later save can wipe it; and the file that holds it must not
            // become the backup, which may hold the last readable record.
            string where = KeepAside(UNREADABLE_PLAYER_PREF, text);
            store.KeepBackupAsIs();
            var backup = ReadBackupRecord();
            if (backup != null)
            {
                Log.Warning($"DataManager: the stored player record could not be read; its text is kept {where}; " +
                            $"using the backup's record (coins {backup.coin}, best score {backup.bestScore})");
                store.SetString(PLAYER_PREF, Serialize(backup));
                return backup;
            }
            Log.Warning($"DataManager: the stored player record could not be read; its text is kept {where}; no readable backup, a new record is used");
            // Stored now, so the next start reads a record instead of finding the same damage again.
            var fresh = new PlayerJSON();
            store.SetString(PLAYER_PREF, Serialize(fresh));
            return fresh;
        }
        var record = read.Record;
        if (read.Notes.Count == 0) return record;
        string filled = read.Lost.Count > 0 ? FillFromBackup(record, read.Lost) : "";
        if (!read.Changed && filled.Length == 0)
        {
            Log.Warning("DataManager: stored player record completed: " + string.Join("; ", read.Notes));
            return record;
        }
        // A correction that changes what was stored keeps the stored text, as an unreadable one is
        // kept; the mended record is stored now, and the file that held the damaged one must not
        // become the backup, which may hold what was taken from it.
        string kept = KeepAside(ORIGINAL_PLAYER_PREF, text);
        Log.Warning($"DataManager: stored player record corrected: {string.Join("; ", read.Notes)}; the original text is kept {kept}{filled}");
        if (filled.Length > 0) store.KeepBackupAsIs();
        store.SetString(PLAYER_PREF, Serialize(record));
        return record;
    }

    /// <summary>The backup file's player record, when it has one that reads.</summary>
    private PlayerJSON ReadBackupRecord()
    {
        string text = store.ReadBackupString(PLAYER_PREF);
        return text == null ? null : PlayerRecordReader.ReadRecord(text).Record;
    }

    /// <summary>Takes the values the stored record lost from the backup's record, where that one has them.</summary>
    private string FillFromBackup(PlayerJSON record, HashSet<string> lost)
    {
        string text = store.ReadBackupString(PLAYER_PREF);
        if (text == null) return "";
        var backup = PlayerRecordReader.ReadRecord(text);
        if (backup.Record == null) return "";
        var taken = new List<string>();
        void Take(string field, ref int into, int from)
        {
            if (!lost.Contains(field) || backup.Lost.Contains(field)) return;
            into = from;
            taken.Add(field);
        }
        Take("coin", ref record.coin, backup.Record.coin);
        Take("collectCoins", ref record.collectCoins, backup.Record.collectCoins);
        Take("bestScore", ref record.bestScore, backup.Record.bestScore);
        for (int i = 0; i < record.shopItem.Length && i < backup.Record.shopItem.Length; i++)
            Take($"shopItem[{i}]", ref record.shopItem[i], backup.Record.shopItem[i]);
        return taken.Count == 0 ? "" : $"; {string.Join(", ", taken)} taken from the backup's record";
    }

    /// <summary>
    /// Keeps a stored text that the game is about to replace. Short text stays in the store under a
    /// free key; long text goes to a file of its own beside it (escaped, it could push the store past
    /// the size its loader accepts), and the key says where. Returns where, for the warning.
    /// </summary>
    private string KeepAside(string prefix, string text)
    {
        string key = FreeSideKey(prefix);
        if (text.Length > InlineAsideLimit)
        {
            string file = store.KeepAside(PLAYER_PREF, text);
            if (file != null)
            {
                store.SetString(key, "kept in the file " + file);
                return $"in the file {file}";
            }
        }
        store.SetString(key, text);
        return $"under '{key}'";
    }

    /// <summary>Longest text kept inline under a side key (a real record is a few hundred characters).</summary>
    public const int InlineAsideLimit = 64 * 1024;

    private string FreeSideKey(string prefix)
    {
        string key = prefix;
        for (int n = 2; store.HasKey(key); n++) key = prefix + "." + n;
        return key;
    }

    private static string Serialize(PlayerJSON record) => Utility.SerializeJSON(record, true);

    private int LoadRateUs()
    {
        int flag = store?.GetInt(RATEUS_PREF, 0) ?? 0;
        if (flag is < 0 or > 2)
        {
            Log.Warning($"DataManager: stored rating flag {flag} is not one of 0, 1, 2; using 0");
            flag = 0;
        }
        // "Remind me later" lasts for one run only.
        if (flag == 2)
        {
            flag = 0;
            store.SetInt(RATEUS_PREF, 0);
        }
        return flag;
    }

    // ---- static relays ---------------------------------------------------------------

    public static int GetBestScore() => Instance is { } i ? i._GetBestScore() : 0;
    public static bool SetBestScore(int newScore) => Instance is { } i && i._SetBestScore(newScore);
    public static int GetCoin() => Instance is { } i ? i._GetCoin() : 0;
    public static void AddCoin(int coin) { if (Instance is { } i) i._AddCoin(coin); }
    /// <summary>The level a round plays an item at: the bought one, or the daily challenge's fixed one.</summary>
    public static int GetItemLevel(int id) => DailyChallenge.LevelOr(id, Instance is { } i ? i._GetItemLevel(id) : 0);
    public static void BuyOrUpgrade(int id, int price) { if (Instance is { } i) i._BuyOrUpgrade(id, price); }
    public static int GetCollectCoins() => Instance is { } i ? i._GetCollectCoints() : 0;

    // ---- instance operations ---------------------------------------------------------

    public int _GetBestScore() => player.bestScore;

    public bool _SetBestScore(int newScore)
    {
        if (newScore <= player.bestScore) return false;
        player.bestScore = Math.Min(newScore, PlayerRecordReader.MaxAmount);
        SavePlayer();
        return true;
    }

    public int _GetCoin() => player.coin;

    public void _AddCoin(int coin)
    {
        // Spending goes through purchases; a negative credit would lower the lifetime total.
        if (coin <= 0) { if (coin < 0) Log.Warning($"DataManager: refused to credit {coin} coins"); return; }
        player.coin = SaturatingAdd(player.coin, coin);
        player.collectCoins = SaturatingAdd(player.collectCoins, coin);
        SavePlayer();
    }

    public int _GetItemLevel(int id) => id >= 0 && id < player.shopItem.Length ? player.shopItem[id] : 0;

    public void _BuyOrUpgrade(int id, int price)
    {
        if (id < 0 || id >= player.shopItem.Length)
        {
            Log.Warning($"DataManager: refused purchase of unknown item {id}");
            return;
        }
        if (price < 0)
        {
            Log.Warning($"DataManager: refused purchase of item {id} at a negative price {price}");
            return;
        }
        if (player.coin < price) return;
        if (player.shopItem[id] >= LevelLimit(id)) return;
        player.coin -= price;
        player.shopItem[id] += 1;
        SavePlayer();
        this.PostEvent(EventID.SyncItems);
        this.PostEvent(EventID.SyncCoin);
    }

    /// <summary>
    /// Keeps the levels the item configuration describes (0..<paramref name="highest"/>[i]) as the
    /// purchase limits. The stored levels stay as they are: every reader brings a level into the
    /// configuration's range where it uses it, so a short or broken item file never costs the player
    /// the upgrades they bought (a file mended later finds them again).
    /// </summary>
    public void UseItemLevelLimits(int[] highest)
    {
        itemLevelLimits = highest;
        bool outside = false;
        for (int i = 0; i < player.shopItem.Length; i++)
            outside |= player.shopItem[i] < 0 || player.shopItem[i] > LevelLimit(i);
        if (!outside) return;
        var limits = new int[player.shopItem.Length];
        for (int i = 0; i < limits.Length; i++) limits[i] = LevelLimit(i);
        Log.Warning($"DataManager: stored item levels [{string.Join(", ", player.shopItem)}] go past the highest levels the item configuration describes " +
                    $"[{string.Join(", ", limits)}]; those are used, and the stored levels are kept");
    }

    private int LevelLimit(int id) =>
        itemLevelLimits != null && id < itemLevelLimits.Length ? Math.Max(0, itemLevelLimits[id]) : PlayerRecordReader.MaxItemLevel;

    public int _GetCollectCoints() => player.collectCoins;

    private readonly PlayerRecordText recordText = new();

    public void SavePlayer()
    {
        store?.SetText(PLAYER_PREF, recordText.Of(player));
    }

    public bool CanShowingRateUs() => rateUs == 0;

    public void MakeLater()
    {
        rateUs = 2;
        store?.SetInt(RATEUS_PREF, 2);
    }

    public void MakeNeverShow()
    {
        rateUs = 1;
        store?.SetInt(RATEUS_PREF, 1);
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min((long)a + b, PlayerRecordReader.MaxAmount);
}
