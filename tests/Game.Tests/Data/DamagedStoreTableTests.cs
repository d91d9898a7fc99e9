/*
 * Starts the game without a display on a table of damaged settings files and checks what it
 * recovers, keeps and writes back. MainFiles gives each damaged file with the coins and best score
 * still readable in it, and Cases turns each name into one run with a backup and one without. The
 * theory writes the files, then starts and quits the game twice: the first start must recover the
 * values, the second must find a store it has no complaint about. Log lines arrive through a
 * static event, attached in the constructor and detached in Dispose.
 */
using System.Text;
using System.Text.Json;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Data;

/// <summary>
/// Several dozen damaged saves, each with a good backup beside it and without: the game starts every
/// time, takes the backup's coins and best where the main file's record is lost, and leaves a store
/// that loads at least as well as the one it found, with the damaged original kept.
/// </summary>
public sealed class DamagedStoreTableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each gets a folder of its own and cannot read
    /// another case's save.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-damaged-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> warnings = new();

    public DamagedStoreTableTests() => Log.Written += Capture;

    public void Dispose()
    {
        Log.Written -= Capture;
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Info lines are left out, so that an ordinary note cannot satisfy the check that damage was
    /// reported.
    /// </summary>
    private void Capture(LogLevel level, string message) { if (level != LogLevel.Info) lock (warnings) warnings.Add(message); }

    /// <summary>
    /// The two records differ in coins and best score, so a result shows which file it came from.
    /// The backup's best, 9000, is higher on purpose for the test: where 7002 is still readable it
    /// must win, so taking the greater value would fail.
    /// </summary>
    private const string MainRecord = "{\"coin\":701,\"collectCoins\":903,\"bestScore\":7002,\"shopItem\":[0,1,0,0]}";
    private const string BackupRecord = "{\"coin\":500,\"collectCoins\":800,\"bestScore\":9000,\"shopItem\":[1,2,0,0]}";

    /// <summary>A store file as the game writes it, holding <paramref name="player"/> as the record's text.</summary>
    private static string Store(string player, string ints = "\"RateUs\": 0", string extraStrings = "") =>
        "{\n  \"version\": 1,\n  \"ints\": { " + ints + " },\n  \"strings\": { \"Player\": " + Quote(player) + extraStrings + " }\n}\n";

    /// <summary>A JSON string as a person (or the game) writes it: only quotes and backslashes escaped.</summary>
    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    /// <summary>
    /// Writes no byte order mark, so the cases that need one add it themselves.
    /// </summary>
    private static byte[] U(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>(case, main file bytes, coins and best the main file still holds: null where they are lost).</summary>
    public static IEnumerable<(string name, byte[] main, int? coin, int? best)> MainFiles()
    {
        // Many cases below are edits of this text. Replace returns its input unchanged when it
        // finds nothing, so a change to the spacing in Store could turn such a case into an
        // undamaged file.
        string good = Store(MainRecord);
        // The whole file damaged.
        yield return ("empty file", Array.Empty<byte>(), null, null);
        yield return ("only white space", U("   \n\t "), null, null);
        yield return ("only a byte order mark", new byte[] { 0xEF, 0xBB, 0xBF }, null, null);
        yield return ("zero bytes", new byte[4096], null, null);
        yield return ("binary garbage", Garbage(1), null, null);
        // Ends after "best" in the middle of the Player string, so the record's text is never
        // closed.
        yield return ("cut inside the record", U(good[..(good.IndexOf("bestScore", StringComparison.Ordinal) + 4)]), null, null);
        // Drops only the final line break and the outer closing brace. The Player string is
        // complete, so its values still count as held.
        yield return ("cut after the record", U(good[..(good.LastIndexOf('}') - 1)]), 701, 7002);
        yield return ("top level is an array", U("[" + good + "]"), null, null);
        yield return ("top level is a string", U(Quote(good)), null, null);
        yield return ("a store's shape with nothing in it", U("{\"version\":1}"), null, null);
        yield return ("some other JSON file", U("{\"foo\":{}}"), null, null);
        yield return ("text after the object", U(good + "{"), 701, 7002);
        yield return ("deep nesting", U("{\"x\":" + new string('[', 5000) + new string(']', 5000) + "}"), null, null);
        // The search starts at index 2 to pass over the outer brace and finds the one that opens
        // the ints table.
        yield return ("one bit flipped in a brace", Flip(good, good.IndexOf('{', 2)), null, null);
        yield return ("a number past 64 bits in another key", U(Store(MainRecord, "\"RateUs\": 1e400")), 701, 7002);
        yield return ("a newer version", U(good.Replace("\"version\": 1", "\"version\": 7")), 701, 7002);
        yield return ("version as text", U(good.Replace("\"version\": 1", "\"version\": \"1\"")), 701, 7002);
        yield return ("UTF-16 with a mark", Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(good)).ToArray(), 701, 7002);
        // GetBytes adds no mark, so here the encoding has to be recognised from the bytes alone.
        yield return ("UTF-16 big-endian", Encoding.BigEndianUnicode.GetBytes(good), 701, 7002);
        // The letter x occurs nowhere else in this text, so just one byte changes. 0xC3 opens a
        // two-byte sequence, and the closing quote after it cannot complete one.
        yield return ("invalid UTF-8 in another value", U(Store(MainRecord, extraStrings: ", \"name\": \"x\"")).Select(b => b == (byte)'x' ? (byte)0xC3 : b).ToArray(), 701, 7002);
        yield return ("a lone surrogate in another key", U(Store(MainRecord, "\"\\ud800\": 3")), 701, 7002);
        // Replaces the name of the coin member inside the quoted record. The escape belongs to the
        // outer string here, so the surrogate is already in the record's text once that is
        // decoded. Coins are lost with their name; the best score is not.
        yield return ("a lone surrogate in the record's value", U(good.Replace("\\\"coin\\\"", "\\\"\\ud800\\\"")), null, 7002);
        // The later of two equal keys counts, so 702 is expected and not 701.
        yield return ("the record given twice", U(Store(MainRecord, extraStrings: ", \"Player\": " + Quote(MainRecord.Replace("701", "702")))), 702, 7002);
        yield return ("the record as a number", U(good.Replace(Quote(MainRecord), "12")), null, null);
        yield return ("the record as an object", U(good.Replace(Quote(MainRecord), MainRecord)), null, null);
        yield return ("strings table is an array", U(good.Replace("\"strings\": {", "\"strings\": [").Replace(" }\n}", " ]\n}")), null, null);
        // The file is sound, the record in it is not.
        yield return ("record empty", U(Store("")), null, null);
        yield return ("record not JSON", U(Store("coins: 700")), null, null);
        // The cut falls right after 903, so both coin members look complete. A record that never
        // closes still counts as lost altogether, hence null and not 701.
        yield return ("record cut short", U(Store(MainRecord[..30])), null, null);
        yield return ("record is an array", U(Store("[700, 7000]")), null, null);
        // Quote doubles the backslash, so this escape belongs to the record's own JSON and is met
        // only when the record is parsed.
        yield return ("record with a lone surrogate key", U(Store("{\"\\udc00\":1," + MainRecord[1..])), 701, 7002);
        yield return ("record with a lone surrogate value", U(Store(MainRecord.Replace("[0,1,0,0]", "\"\\ud800\""))), 701, 7002);
        yield return ("record with coins as text", U(Store(MainRecord.Replace("701", "\"701\""))), 701, 7002);
        yield return ("record with coins unreadable", U(Store(MainRecord.Replace("701", "\"lots\""))), null, 7002);
        yield return ("record with best as an object", U(Store(MainRecord.Replace("7002", "{}"))), 701, null);
        yield return ("record with best missing", U(Store("{\"coin\":701,\"collectCoins\":903,\"shopItem\":[0,1,0,0]}")), 701, null);
        // The two large numbers are treated differently: 1e400 is beyond the range of a double and
        // counts as lost, while 1e30 is readable and is capped at MaxAmount.
        yield return ("record with huge numbers", U(Store(MainRecord.Replace("701,", "1e400,").Replace("7002", "1e30"))), null, PlayerRecordReader.MaxAmount);
        // A negative amount was read, so it becomes 0 and the backup's 500 is not taken.
        yield return ("record with negative coins", U(Store(MainRecord.Replace("701", "-701"))), 0, 7002);
        yield return ("record given twice inside", U(Store("{\"coin\":1," + MainRecord[1..])), 701, 7002);
        yield return ("record deeply nested", U(Store("{\"coin\":" + new string('[', 100) + new string(']', 100) + "}")), null, null);
        yield return ("record huge and unreadable", U(Store("{\"coin\": \"" + new string('x', 200_000))), null, null);
    }

    private static byte[] Garbage(int seed)
    {
        // The fixed seed gives the same bytes on each call. MainFiles runs afresh for each case,
        // and the test later compares files with these bytes.
        var bytes = new byte[2000];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Flip(string text, int at)
    {
        var bytes = U(text);
        // In the one case that uses it, '{' is 0x7B and becomes 0x73, the letter s, so the ints
        // table no longer opens.
        bytes[at] ^= 0x08;
        return bytes;
    }

    public static IEnumerable<object[]> Cases()
    {
        // Only the name and the flag become test data. The theory looks the bytes up again by name
        // with Single, which throws if two cases share one.
        foreach (var (name, _, _, _) in MainFiles())
        {
            yield return new object[] { name, true };
            yield return new object[] { name, false };
        }
    }

    private (int coin, int best) StartGameAndQuit()
    {
        var scene = GameApp.Create(new CommandLine { Seed = 1, DataDir = folder });
        try
        {
            var host = new HeadlessHost { FrameLength = 1f / 60f };
            host.Run(scene, 20);
            Assert.NotNull(DataManager.Instance);
            // Read while the scene is still alive; the finally block quits and disposes only after
            // both values are taken.
            return (DataManager.GetCoin(), DataManager.GetBestScore());
        }
        finally
        {
            scene.NotifyQuit();
            scene.Dispose();
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_restores_what_was_lost_and_leaves_a_store_no_worse(string name, bool withBackup)
    {
        var (_, main, coin, best) = MainFiles().Single(c => c.name == name);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "settings.json"), main);
        if (withBackup) File.WriteAllText(Path.Combine(folder, "settings.json.bak"), Store(BackupRecord));

        var first = StartGameAndQuit();
        // Null falls back to the backup's value, or to 0 without one, separately for each number.
        // With the best score missing, the result is 701 and 9000 with a backup, 701 and 0
        // without.
        Assert.Equal(coin ?? (withBackup ? 500 : 0), first.coin);
        Assert.Equal(best ?? (withBackup ? 9000 : 0), first.best);
        Assert.NotEmpty(warnings);   // nothing damaged is taken silently

        // What was found damaged is kept: the file's bytes beside the store, or the record's text in it.
        var store = new SettingsStore(folder);
        // Looks at all files in the folder, whatever their names, so a settings.json left
        // untouched counts as kept too.
        bool fileKept = Directory.GetFiles(folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(main));
        bool recordKept = Directory.GetFiles(folder).Any(f => f.Contains(".Player-")) ||
                          store.HasKey(DataManager.UNREADABLE_PLAYER_PREF) || store.HasKey(DataManager.ORIGINAL_PLAYER_PREF);
        Assert.True(fileKept || recordKept, $"{name}: the damaged original was not kept");

        // The store left behind loads whole, with the same record, at the next start.
        lock (warnings) warnings.Clear();
        // Works only on what the first start left on disk. The list was cleared just before, so
        // the check below judges this start alone.
        var second = StartGameAndQuit();
        Assert.Equal(first, second);
        lock (warnings) Assert.DoesNotContain(warnings, w => w.Contains("damaged") || w.Contains("could not be read") || w.Contains("corrected"));
    }
}
