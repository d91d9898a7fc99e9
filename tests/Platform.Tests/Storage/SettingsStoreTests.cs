/*
 * Checks SettingsStore against real files in a temporary folder: what it saves, what it reads
 * back, and how it recovers from damaged, missing or half-written files. A test typically plants
 * files or saves through one store, then builds another over the same folder to stand for the next
 * run. Loading happens in the constructor, so planted files must be in place before the store is
 * built, and a WarningCapture must be open before the step whose warnings it should catch. The
 * largest theory pairs the DamagedFiles table with the Backup states. The last test covers the
 * default folder on Linux instead of a store.
 */
using System.Text;
using System.Text.Json;
using Xunit;

namespace Skitter.Platform.Tests.Storage;

public class SettingsStoreTests
{
    [Fact]
    public void ValuesSurviveIntoTheNextRunAndReadingWritesNothing()
    {
        using var temp = new TempFolder(create: false);
        var first = new SettingsStore(temp.Path);
        Assert.False(Directory.Exists(temp.Path)); // the folder waits for the first save

        // The two ends of the int range would show any narrowing or rounding on the way through
        // the JSON text.
        first.SetInt("best", int.MaxValue);
        first.SetInt("low", int.MinValue);
        first.SetInt("Best", 3); // keys are case-sensitive
        first.SetString("name", "Zoë \"the\" 日本\nline two \\ end");
        first.SetString("empty", "");
        Assert.True(first.IsDirty);
        first.Save();
        Assert.False(first.IsDirty);

        // Names and write time are taken before the second store loads. If loading created,
        // renamed or rewrote anything, one of the two comparisons below would differ.
        string[] before = temp.Names();
        DateTime written = File.GetLastWriteTimeUtc(first.FilePath);
        var second = new SettingsStore(temp.Path);
        Assert.Equal(before, temp.Names());
        Assert.Equal(written, File.GetLastWriteTimeUtc(first.FilePath));
        Assert.False(second.IsDirty);

        Assert.Equal(int.MaxValue, second.GetInt("best"));
        Assert.Equal(int.MinValue, second.GetInt("low"));
        Assert.Equal(3, second.GetInt("Best"));
        Assert.Equal("Zoë \"the\" 日本\nline two \\ end", second.GetString("name"));
        Assert.True(second.HasKey("empty"));
        // A stored empty string counts as present, so the caller's default must not replace it.
        Assert.Equal("", second.GetString("empty", "def"));
        Assert.False(second.HasKey("BEST"));
        Assert.Equal(-1, second.GetInt("missing", -1));

        // A person can read and edit the file: plain indented JSON of the documented shape, text unescaped.
        string text = File.ReadAllText(first.FilePath, Encoding.UTF8);
        Assert.Contains("日本", text);
        // Looks for a newline followed by exactly two spaces, which pins the indent of the first
        // level as well as the line break.
        Assert.Contains("\n  \"ints\"", text);
        using var json = JsonDocument.Parse(text);
        Assert.Equal(1, json.RootElement.GetProperty("version").GetInt32());
        // The three are "best", "low" and "Best"; a table that ignored case would hold two. The
        // strings are "name" and "empty".
        Assert.Equal(3, json.RootElement.GetProperty("ints").EnumerateObject().Count());
        Assert.Equal(2, json.RootElement.GetProperty("strings").EnumerateObject().Count());
    }

    [Fact]
    public void AKeyHoldsWhicheverKindWasSetLast()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        // Setting the other kind must drop the old value. After these two calls GetInt("k", -1)
        // gives -1, because the key now holds only text; "s" checks the opposite direction.
        store.SetInt("k", 5);
        store.SetString("k", "five");
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));
        store.SetString("s", "x");
        store.SetInt("s", 9);
        Assert.Equal("def", store.GetString("s", "def"));
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        // The same answers must come from disk. A key written to both tables would be damage by
        // this format's own rules, as the "key in both tables" case shows.
        var reread = new SettingsStore(temp.Path);
        Assert.Equal("five", reread.GetString("k"));
        Assert.Equal(-1, reread.GetInt("k", -1));
        Assert.Equal(9, reread.GetInt("s"));
        Assert.False(reread.HasKey("gone"));

        reread.DeleteAll();
        // DeleteAll changes only the store in memory, so without this save the next store would
        // still find "k" and "s".
        reread.Save();
        var empty = new SettingsStore(temp.Path);
        Assert.False(empty.HasKey("k") || empty.HasKey("s"));
    }

    [Fact]
    public void OnlyRealChangesMakeTheStoreDirtyAndAutoSaveWritesEachOne()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();

        // Setting the value already held and deleting an absent key are no changes. The save just
        // before is needed, since it makes the store clean and lets a wrong dirty mark show.
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("never-set");
        Assert.False(store.IsDirty);

        // From here a change reaches the disk within the call itself. That is why IsDirty is
        // already false after SetInt, and why a fresh store sees the 2 without any Save.
        store.AutoSave = true;
        store.SetInt("a", 2);
        Assert.False(store.IsDirty);
        Assert.Equal(2, new SettingsStore(temp.Path).GetInt("a"));
        store.DeleteKey("b");
        Assert.False(new SettingsStore(temp.Path).HasKey("b"));
    }

    [Fact]
    public void TheBackupHoldsThePreviousFileAfterASave()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("round", 1);
        store.Save();
        Assert.False(File.Exists(store.BackupPath)); // nothing older to keep yet
        byte[] firstFile = File.ReadAllBytes(store.FilePath);

        store.SetInt("round", 2);
        store.Save();
        // Compared byte for byte: the backup is the first file unchanged, still holding round 1,
        // while the main file holds round 2. The name list below also shows that no temporary file
        // stays behind.
        Assert.Equal(firstFile, File.ReadAllBytes(store.BackupPath));
        Assert.Equal(2, new SettingsStore(temp.Path).GetInt("round"));
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, temp.Names());
    }

    /// <summary>
    /// Public because the public theory below takes it as a parameter.
    /// </summary>
    public enum Backup { None, Good, Damaged }

    /// <summary>
    /// Level 7 appears in no damaged main file (those that give a level give 3, 4 or 6), so the
    /// level a test reads tells which file it came from. "Ada" can come only from this backup.
    /// </summary>
    static readonly byte[] GoodBackup = Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"level\": 7 }, \"strings\": { \"name\": \"Ada\" } }");
    // Cut off after its one value: what reads of it (level 7) is still used.
    static readonly byte[] DamagedBackup = Encoding.UTF8.GetBytes("{ \"ints\": { \"level\": 7 ");

    // What can be found in a settings file after a bad disk, a half-finished copy or a careless edit,
    // a piece of what the warning must say about it, and the level that still reads from it (if any).
    static readonly Dictionary<string, (byte[] Bytes, string Says, int? Level)> DamagedFiles = new()
    {
        ["empty"] = (Array.Empty<byte>(), "empty", null),
        ["truncated"] = (Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ints\": {\n    \"level\": 3,\n    \"be"), "line 5", 3),
        ["binary garbage"] = (BinaryGarbage(), "line 1", null),
        ["top level is an array"] = (Encoding.UTF8.GetBytes("[]"), "the top level is an array", null),
        ["ints is an array"] = (Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": [1, 2], \"strings\": {} }"), "\"ints\" is an array", null),
        ["int is a string"] = (Encoding.UTF8.GetBytes("{\n  \"version\": 1,\n  \"ints\": { \"level\": \"3\" },\n  \"strings\": {}\n}"), "line 3, column 22: ints.\"level\" is the string \"3\"", null),
        ["int is not whole"] = (Encoding.UTF8.GetBytes("{ \"ints\": { \"level\": 1.5 } }"), "the number 1.5", null),
        ["int out of range"] = (Encoding.UTF8.GetBytes("{ \"ints\": { \"level\": 2147483648 } }"), "2147483648", null),
        ["string is a number"] = (Encoding.UTF8.GetBytes("{ \"strings\": { \"name\": 12 } }"), "strings.\"name\" is the number 12", null),
        ["newer version"] = (Encoding.UTF8.GetBytes("{ \"version\": 2, \"ints\": {} }"), "version 2 is newer", null),
        ["huge nesting"] = (Encoding.UTF8.GetBytes("{ \"x\": " + new string('[', 100_000) + new string(']', 100_000) + " }"), "depth", null),
        ["text after the object"] = (Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"level\": 4 }, \"strings\": {} } {"), "after a single JSON value", 4),
        ["invalid UTF-8 in a string"] = (new byte[] { (byte)'{', (byte)'"', (byte)'s', (byte)'t', (byte)'r', (byte)'i', (byte)'n', (byte)'g', (byte)'s', (byte)'"', (byte)':', (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)'}', (byte)'}' }, "UTF-8", null),
        ["key in both tables"] = (Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"a\": 1 }, \"strings\": { \"a\": \"1\" } }"), "\"a\" appears more than once", null),
        ["a lone surrogate as a key"] = (Encoding.UTF8.GetBytes("{ \"version\": 1, \"ints\": { \"\\udc00\": 1, \"level\": 6 }, \"strings\": {} }"), "a key of \"ints\" is not valid text", 6),
        ["a store's shape, nothing in it"] = (Encoding.UTF8.GetBytes("{\"version\":1}"), "no \"ints\" table", null),
        ["some other JSON file"] = (Encoding.UTF8.GetBytes("{\"foo\":{}}"), "not a settings file", null),
    };

    static byte[] BinaryGarbage()
    {
        var bytes = new byte[700];
        new Random(7).NextBytes(bytes);
        bytes[0] = 0xFF;
        return bytes;
    }

    /// <summary>
    /// Pairs the 17 kinds of damage with the 3 backup states, 51 cases in all. Only the name is
    /// passed on, and the test looks the bytes up again, so a new table entry gets its three cases
    /// without further work.
    /// </summary>
    public static IEnumerable<object[]> DamagedCases() =>
        from name in DamagedFiles.Keys
        from backup in new[] { Backup.Good, Backup.None, Backup.Damaged }
        select new object[] { name, backup };

    /// <summary>
    /// Runs one damaged main file with one backup state through load, warning, setting aside, first
    /// save and next load. With "truncated" and a good backup, level is 3 from the main file and
    /// name is "Ada" from the backup. With "empty" and no backup, both fall to the caller's
    /// defaults.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void ADamagedFileIsSetAsideAndWhatReadsOfItThenTheBackupThenTheDefaultsAreUsed(string damage, Backup backup)
    {
        using var temp = new TempFolder();
        var (damaged, says, level) = DamagedFiles[damage];
        File.WriteAllBytes(temp.File("settings.json"), damaged);
        if (backup == Backup.Good) File.WriteAllBytes(temp.File("settings.json.bak"), GoodBackup);
        if (backup == Backup.Damaged) File.WriteAllBytes(temp.File("settings.json.bak"), DamagedBackup);

        // Opened before the store is built, because the constructor does the reading and logs the
        // warning.
        using var warnings = new WarningCapture(temp.Path);
        var store = new SettingsStore(temp.Path);

        // The main file's readable values first (they are newer), then the backup's, then nothing.
        int? expectedLevel = level ?? (backup == Backup.None ? null : 7);
        // No source ever holds -1, so it stands clearly for "not found".
        Assert.Equal(expectedLevel ?? -1, store.GetInt("level", -1));
        Assert.Equal(backup == Backup.Good ? "Ada" : "none", store.GetString("name", "none"));
        // What was gathered exists only in memory at this point, since the main file has been
        // moved aside. The store must count as changed or a save could be skipped.
        Assert.True(store.IsDirty);

        // One warning covers the whole recovery, even when main file and backup are both damaged.
        string warning = Assert.Single(warnings.Lines);
        Assert.Contains(store.FilePath, warning);
        Assert.Contains(says, warning);
        // The wording follows what the backup added. A damaged backup is mentioned for its
        // readable values only if the main file gave no level; with level 3 from "truncated" its 7
        // adds nothing, and the warning speaks of defaults.
        Assert.Contains(backup switch { Backup.Good => "using the backup", Backup.Damaged when level == null => "readable values", _ => "using defaults" }, warning);

        // The damaged bytes are kept, under a name the warning gives; reading made no other file.
        string[] names = temp.Names();
        // The prefix does not match a damaged backup, whose name goes on with ".bak" after
        // "settings.json", so exactly one name must fit.
        string asideMain = Assert.Single(names, n => n.StartsWith("settings.json.damaged-", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(temp.File(asideMain)));
        Assert.Contains(asideMain, warning);
        string[] expected = backup switch
        {
            Backup.Good => new[] { "settings.json.bak", asideMain },
            Backup.None => new[] { asideMain },
            _ => new[] { names.Single(n => n.StartsWith("settings.json.bak.damaged-", StringComparison.Ordinal)), asideMain },
        };
        // Ordinal order matches TempFolder.Names. Order returns a new sequence and leaves the
        // array alone, so expected[0] is still the damaged backup in the check below.
        Assert.Equal(expected.Order(StringComparer.Ordinal), names);
        if (backup == Backup.Damaged)
            Assert.Equal(DamagedBackup, File.ReadAllBytes(temp.File(expected[0])));

        // The first save writes what was gathered, and leaves a good backup as it was.
        store.SetInt("after", 1);
        store.Save();
        // The main file was set aside, so this save has no previous file to turn into a backup,
        // and the good one must stay byte for byte.
        if (backup == Backup.Good) Assert.Equal(GoodBackup, File.ReadAllBytes(store.BackupPath));
        using var later = new WarningCapture(temp.Path);
        var next = new SettingsStore(temp.Path);
        // A silent load proves that the file just written is sound; had the damage been carried
        // into it, this store would warn again.
        Assert.Empty(later.Lines);
        Assert.Equal(1, next.GetInt("after"));
        Assert.Equal(expectedLevel ?? -1, next.GetInt("level", -1));
    }

    [Fact]
    public void AStringWithAnUnreadableCharacterCostsOnlyThatCharacter()
    {
        using var temp = new TempFolder();
        // The value is itself JSON text, as a game might store it. Inside it the escape takes four
        // hex digits, d800, and the b after it is an ordinary letter. Half a surrogate pair is no
        // character, so it alone becomes U+FFFD and the text around it survives.
        File.WriteAllText(temp.File("settings.json"), "{ \"version\": 1, \"ints\": { \"level\": 5 }, \"strings\": { \"Player\": \"{\\\"coin\\\": 1234, \\\"note\\\": \\\"a\\ud800b\\\"}\" } }");
        using var warnings = new WarningCapture(temp.Path);
        var store = new SettingsStore(temp.Path);
        Assert.Equal(5, store.GetInt("level"));
        Assert.Equal("{\"coin\": 1234, \"note\": \"a\uFFFDb\"}", store.GetString("Player"));
        Assert.Contains(warnings.Lines, l => l.Contains("strings.\"Player\"") && l.Contains("U+FFFD") && l.Contains("set aside"));
    }

    [Fact]
    public void OneBadValueSetsAsideTheFileButKeepsEveryGoodKey()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("settings.json"),
            "{ \"version\": 1, \"ints\": { \"coins\": 40, \"huge\": 1e400, \"level\": 3 }, \"strings\": { \"Player\": \"{}\" } }");
        // The backup disagrees on each key it shares with the main file, so a merge in the wrong
        // order would show: coins would read 10 instead of 40, and Player "old" instead of "{}".
        File.WriteAllBytes(temp.File("settings.json.bak"), Encoding.UTF8.GetBytes(
            "{ \"version\": 1, \"ints\": { \"coins\": 10, \"huge\": 5 }, \"strings\": { \"Player\": \"old\" } }"));
        using var warnings = new WarningCapture(temp.Path);
        var store = new SettingsStore(temp.Path);
        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal("{}", store.GetString("Player"));
        Assert.Equal(5, store.GetInt("huge"));   // the one bad value is filled in from the backup
        Assert.Contains("ints.\"huge\" is the number 1e400", Assert.Single(warnings.Lines));
    }

    [Theory]
    [InlineData("utf-16le with mark", true, false)]
    [InlineData("utf-16le", false, false)]
    [InlineData("utf-16be with mark", true, true)]
    public void AFileSavedAsUtf16IsReadAndKeptAside(string _, bool mark, bool bigEndian)
    {
        using var temp = new TempFolder();
        // The first column only names the case. Without a mark GetPreamble is empty, so in the
        // second row the store has to recognise UTF-16 from the text's own bytes.
        var encoding = new UnicodeEncoding(bigEndian, mark);
        var text = "{ \"version\": 1, \"ints\": { \"coins\": 12 }, \"strings\": { \"name\": \"Zoë\" } }";
        // GetBytes never writes the byte order mark, so the preamble has to be put in front by
        // hand.
        File.WriteAllBytes(temp.File("settings.json"), encoding.GetPreamble().Concat(encoding.GetBytes(text)).ToArray());
        using var warnings = new WarningCapture(temp.Path);
        var store = new SettingsStore(temp.Path);
        Assert.Equal(12, store.GetInt("coins"));
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.Contains("UTF-16", Assert.Single(warnings.Lines));
        // All values were readable, yet the file is still set aside.
        Assert.Single(temp.Names(), n => n.Contains(".damaged-"));
    }

    [Fact]
    public void WhatIsWrittenAlwaysLoadsUpToTheSizeLimitAndNothingLargerIsWritten()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("best", 1);
        store.Save();
        // Characters written escaped take six bytes each: the size counted is the written one.
        int overhead = SettingsFile.Write(new() { ["best"] = 1 }, new() { ["big"] = "" }).Length;
        // The division rounds down, leaving at most 5 bytes unused, hence the lower bound of
        // MaxBytes - 6 below. If 20 bytes were left, 3 characters would fit in 18, and a fourth
        // would need 24.
        int fits = (int)(SettingsFile.MaxBytes - overhead) / 6;
        store.SetString("big", new string('\u0001', fits));
        store.Save();
        Assert.False(store.IsDirty);
        Assert.InRange(new FileInfo(store.FilePath).Length, SettingsFile.MaxBytes - 6, SettingsFile.MaxBytes);
        using (var none = new WarningCapture(temp.Path))
        {
            Assert.Equal(fits, new SettingsStore(temp.Path).GetString("big").Length);
            Assert.Empty(none.Lines);
        }

        using var warnings = new WarningCapture(temp.Path);
        // One character more passes the limit by at least one byte. The save must be refused
        // before the main file is touched, with the change kept in memory, so the store stays
        // dirty and SaveProblem is set.
        store.SetString("big", new string('\u0001', fits + 1));
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Contains("more than a settings file may hold", Assert.Single(warnings.Lines));
        Assert.NotNull(store.SaveProblem);
        Assert.Equal(fits, new SettingsStore(temp.Path).GetString("big").Length);  // the last good file stays
    }

    [Fact]
    public void AMissingMainFileIsRestoredFromTheBackup()
    {
        using var temp = new TempFolder();
        File.WriteAllBytes(temp.File("settings.json.bak"), GoodBackup);
        using var warnings = new WarningCapture(temp.Path);

        var store = new SettingsStore(temp.Path);
        Assert.Equal(7, store.GetInt("level"));
        Assert.Contains("missing; using the backup", Assert.Single(warnings.Lines));
        // Loading only reads the backup; the main file comes back with the next save and not
        // before.
        Assert.Equal(new[] { "settings.json.bak" }, temp.Names());

        // The next save puts the main file back without touching the good backup.
        Assert.True(store.IsDirty);
        store.Save();
        Assert.Equal(7, new SettingsStore(temp.Path).GetInt("level"));
        Assert.Equal(GoodBackup, File.ReadAllBytes(store.BackupPath));
    }

    [Fact]
    public void FilesLeftHalfWrittenByACrashAreIgnoredAndReplaced()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("level", 4);
        store.Save();
        // Both leftovers are broken JSON, so reading either would cost the level or raise a
        // warning. The save below must also get rid of them, which the final name list checks.
        File.WriteAllText(temp.File("settings.json.tmp"), "{ \"ints\": { \"lev");
        File.WriteAllText(temp.File("settings.json.bak.tmp"), "{");

        using var warnings = new WarningCapture(temp.Path);
        var next = new SettingsStore(temp.Path);
        Assert.Equal(4, next.GetInt("level"));
        next.SetInt("level", 5);
        next.Save();
        Assert.Empty(warnings.Lines);
        Assert.Equal(5, new SettingsStore(temp.Path).GetInt("level"));
        Assert.Equal(new[] { "settings.json", "settings.json.bak" }, temp.Names());
    }

    [Fact]
    public void AMainFileDamagedWhileTheGameRunsIsSetAsideNotBackedUp()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        // After two saves the backup holds level 1 and the main file level 2. The main file is
        // then broken behind the running store's back.
        byte[] goodBackup = File.ReadAllBytes(store.BackupPath);
        File.WriteAllText(store.FilePath, "{ \"ints\": ");

        using var warnings = new WarningCapture(temp.Path);
        store.SetInt("level", 3);
        // The save has to look at the main file on disk before making it the backup. Otherwise the
        // broken text would replace the only good older copy.
        store.Save();
        Assert.Contains("damaged on disk", Assert.Single(warnings.Lines));
        Assert.Equal(goodBackup, File.ReadAllBytes(store.BackupPath));
        Assert.Equal(3, new SettingsStore(temp.Path).GetInt("level"));
        string aside = Assert.Single(temp.Names(), n => n.Contains(".damaged-"));
        Assert.Equal("{ \"ints\": ", File.ReadAllText(temp.File(aside)));
    }

    [Fact]
    public void SetAsideFilesNeverReplaceOneAnother()
    {
        using var temp = new TempFolder();
        using var warnings = new WarningCapture(temp.Path);
        // Quick enough to share a second, so names must be told apart by their counter.
        for (int i = 0; i < 4; i++)
        {
            File.WriteAllText(temp.File("settings.json"), "broken " + i);
            // Building the store is enough to move the broken file aside, which frees the name
            // settings.json for the next round.
            _ = new SettingsStore(temp.Path);
        }
        // Sorted by content, so the check does not depend on how the set-aside names sort. A file
        // overwritten by a later one would leave fewer than four texts.
        string[] contents = temp.Names().Select(n => File.ReadAllText(temp.File(n))).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2", "broken 3" }, contents);
        Assert.Equal(4, warnings.Lines.Count);
    }

    [Fact]
    public void ASaveThatCannotWriteIsLoggedAndKeepsTheChanges()
    {
        using var temp = new TempFolder();
        // A file where the folder should be: no permission bits involved, so it fails even for root.
        string blocker = temp.File("blocker");
        File.WriteAllText(blocker, "");
        // The store's folder lies inside the temporary folder, so its path contains temp.Path and
        // the capture picks up its warnings.
        var store = new SettingsStore(Path.Combine(blocker, "saves"));
        using var warnings = new WarningCapture(temp.Path);

        store.SetInt("level", 9);
        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(9, store.GetInt("level"));
        Assert.Contains(store.FilePath, Assert.Single(warnings.Lines));

        store.AutoSave = true;
        store.SetInt("level", 10); // fails the same way: not repeated in the log
        Assert.Single(warnings.Lines);

        // With the blocker gone the next save must create the missing folders itself. It writes
        // 10, the value set while saving was failing.
        File.Delete(blocker);
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(10, new SettingsStore(store.Folder).GetInt("level"));
    }

    [Fact]
    public void TextThatCannotBeStoredExactlyIsStoredAsItWillReadBack()
    {
        using var temp = new TempFolder();
        var store = new SettingsStore(temp.Path);
        // After saving, the store in memory gives the same text as the file does, so a game sees
        // no difference between this run and the next.
        store.SetString("name", "ab\uD800c😀"); // a lone surrogate, then a good pair
        store.Save();
        Assert.Equal(store.GetString("name"), new SettingsStore(temp.Path).GetString("name"));
        Assert.Equal("ab\uFFFDc😀", store.GetString("name"));
    }

    /// <summary>
    /// An expected value of null stands for the fallback below the user's home folder. Only the
    /// absolute path is followed, with "skitter" added to it; the relative and the empty one are
    /// ignored.
    /// </summary>
    [SkippableTheory]
    [InlineData("/data/home", "/data/home/skitter")]
    [InlineData("relative/path", null)]
    [InlineData("", null)]
    public void TheDefaultFolderOnLinuxFollowsXdgDataHome(string dataHome, string expected)
    {
        CannotRun.Unless(OperatingSystem.IsLinux(), "the data folder's rules of Linux apply on Linux only");
        // The variable belongs to the whole process, so it is put back in the finally block even
        // when the assertion fails. A saved null removes it again.
        string saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected ?? Path.Combine(home, ".local", "share", "skitter"), DataFolders.Default());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }
}
