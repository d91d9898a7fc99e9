/*
 * Pins down how LevelPatternReader turns level text, a run of JSON objects split by semicolons,
 * into patterns. ReadAll must keep the readable pieces in file order and log what it gives up,
 * while Read and TryRead take one piece and report to their caller. The class hooks itself to the
 * static Log.Written when it is built, so what a read logs gathers in one list that the tests
 * compare after the call; Dispose unhooks it. P and E write most of the input text, and the last
 * test goes through real files in a temporary folder.
 */
using System.Globalization;
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

public sealed class LevelPatternReaderTests : IDisposable
{
    /// <summary>
    /// Serves both as the resource name to load and as the label that ReadAll puts, with a colon,
    /// in front of its warnings. It has no extension, while the file on disk is LevelsData.json.
    /// </summary>
    private const string Source = "Json/LevelsData";
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so the list starts empty and
    /// one row's warnings cannot count against the next.
    /// </summary>
    private readonly List<string> warnings = new();

    /// <summary>
    /// The event is static and outlives this instance, so the hook needs its removal in Dispose;
    /// otherwise messages of later tests would still be added here.
    /// </summary>
    public LevelPatternReaderTests() { Log.Written += Capture; }

    public void Dispose() { Log.Written -= Capture; }

    /// <summary>
    /// Only Info is dropped. Tests that demand an exact number of warnings therefore also fail on a
    /// message of any other level.
    /// </summary>
    private void Capture(LogLevel level, string text) { if (level != LogLevel.Info) warnings.Add(text); }

    // A pattern as the authoring tool writes it, and one enemy of it.
    private static string P(int number, string enemies = "", float? time = null) =>
        $"{{\"levelNumber\":{number},\"time\":{(time ?? number * 2).ToString(CultureInfo.InvariantCulture)},\"enemies\":[{enemies}]}}";

    /// <summary>
    /// The invariant culture keeps the decimal point: where the local format has a comma, 1.5 would
    /// come out as 1,5 and break the JSON. Rotation is the identity and scale is one, so a row that
    /// uses E can only draw warnings through its id or place.
    /// </summary>
    private static string E(int id, float x = 1, float y = 2) =>
        $"{{\"id\":{id},\"position\":{{\"x\":{x.ToString(CultureInfo.InvariantCulture)},\"y\":{y.ToString(CultureInfo.InvariantCulture)},\"z\":0}}," +
        "\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"scale\":{\"x\":1,\"y\":1,\"z\":1}}";

    private static readonly string Three = P(1, E(0)) + ";\n" + P(2, E(1) + "," + E(2)) + ";\n" + P(3, E(3));

    /// <summary>
    /// (case, text, level numbers expected in order, one fragment per warning expected, in order).
    /// A warning fragment names the piece's index and what was wrong with it.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Texts => new()
    {
        { "one object, no separator", P(1, E(0)), "1", new string[0] },
        { "three appended", Three, "1,2,3", new string[0] },
        { "white space and CRLF around objects", "\n\t " + P(1) + " \r\n;\r\n\n" + P(2) + "\n", "1,2", new string[0] },
        { "byte order mark", "\uFEFF" + P(1), "1", new string[0] },
        { "final separator gives a silent empty piece", P(1) + ";\n" + P(2) + ";", "1,2", new string[0] },
        { "empty pieces between", ";;" + P(1) + ";  ;\n;" + P(2), "1,2", new string[0] },
        { "same level number twice stays two patterns in file order", P(5, time: 1) + ";" + P(5, E(1), 2) + ";" + P(4, time: 3), "5,5,4", new string[0] },
        { "extra keys at every level", "{\"levelNumber\":1,\"name\":\"a\",\"tags\":[1,{\"k\":[]}],\"time\":2,\"enemies\":[" +
            "{\"id\":1,\"hp\":3,\"position\":{\"x\":1,\"y\":2,\"z\":0,\"q\":9},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1,\"v\":null},\"scale\":{\"x\":1,\"y\":1,\"z\":1}}]," +
            "\"after\":true}", "1", new string[0] },
        { "keys in another order", "{\"enemies\":[],\"time\":1,\"levelNumber\":7}", "7", new string[0] },
        { "keys differ in case are extras", "{\"LevelNumber\":7,\"levelnumber\":8}", "0", new string[0] },
        { "missing keys take defaults", "{}" + ";" + "{\"levelNumber\":2,\"enemies\":[{}]}", "0,2", new string[0] },
        { "only separators and white space", " ;\n; ;", "", new[] { "no level patterns" } },
        { "empty text", "", "", new[] { "missing or empty" } },
        { "missing file", null, "", new[] { "missing or empty" } },
        { "broken piece between good ones", P(1) + ";\n{\"levelNumber\":2,\"time\":;\n" + P(3), "1,3", new[] { "index 1 (line 2) is not a valid pattern" } },
        { "syntax error placed by file line and column", "{}; {\"a\":,}", "0", new[] { "index 1 (line 1) is not a valid pattern and is skipped: ',' is an invalid start of a value. (line 1, column 10)" } },
        { "syntax error on a later line of its piece", "{};\n\n  {\n\"a\":,}", "0", new[] { "index 1 (line 3) is not a valid pattern and is skipped: ',' is an invalid start of a value. (line 4, column 5)" } },
        { "not json", P(1) + ";hello", "1", new[] { "index 1 (line 1) is not a valid pattern" } },
        { "two objects in one piece", P(1) + P(2) + ";" + P(3), "3", new[] { "index 0" } },
        { "an array, not an object", "[" + P(1) + "]", "", new[] { "expected a pattern object", "none of its 1 pieces" } },
        { "comment", "/* first */" + P(1), "", new[] { "index 0", "none of its 1 pieces" } },
        { "trailing comma", "{\"levelNumber\":1,}", "", new[] { "index 0", "none" } },
        { "time as a string", "{\"levelNumber\":1,\"time\":\"5\"}" + ";" + P(2), "2", new[] { "time is a string, not a number" } },
        { "level number with a fraction", "{\"levelNumber\":1.5}" + ";" + P(2), "2", new[] { "levelNumber is not a whole number" } },
        { "level number too large", "{\"levelNumber\":3000000000}" + ";" + P(2), "2", new[] { "levelNumber is not a whole number" } },
        { "enemies as an object", "{\"enemies\":{}}" + ";" + P(2), "2", new[] { "enemies is an object, not an array" } },
        { "enemies null", "{\"enemies\":null}" + ";" + P(2), "2", new[] { "enemies is null, not an array" } },
        { "enemy not an object", "{\"enemies\":[3]}" + ";" + P(2), "2", new[] { "enemies[0] is a number, not an object" } },
        { "position as an array", P(1, "{\"id\":0,\"position\":[1,2,0]}") + ";" + P(2), "2", new[] { "enemies[0].position is an array" } },
        { "coordinate as a string", P(1, E(0) + ",{\"id\":0,\"position\":{\"x\":\"1\"}}") + ";" + P(2), "2", new[] { "enemies[1].position.x is a string" } },
        { "coordinate beyond a float", P(1, "{\"rotation\":{\"w\":1e39}}") + ";" + P(2), "2", new[] { "enemies[0].rotation.w is out of range" } },
        { "nesting deeper than any pattern needs", "{\"x\":" + new string('[', 40) + new string(']', 40) + "};" + P(2), "2", new[] { "index 0" } },
        { "unknown id drops only that enemy", P(1, E(0) + "," + E(7) + "," + E(3)) + ";\n" + P(2), "1,2", new[] { "index 0 (line 1): enemies[1] has unknown enemy id 7" } },
        { "negative, fractional and text ids", P(1, E(-1) + ",{\"id\":1.5},{\"id\":\"2\"},{\"id\":{\"a\":1}}," + E(2)), "1",
            new[] { "enemy id -1", "enemy id 1.5", "enemy id \"2\"", "enemy id an object" } },
        { "truncated in the last object", Three[..^40], "1,2", new[] { "index 2 (line 3) is not a valid pattern" } },
        { "a lone surrogate as a key spoils only its piece", P(1) + ";{\"\\ud800\":1};" + P(2), "1,2", new[] { "index 1 (line 1) is not a valid pattern and is skipped: line 1, column 2: a member name holds an escape that is not text" } },
        { "a lone surrogate in a skipped value", P(1) + ";{\"levelNumber\":3,\"time\":3,\"note\":\"\\udc00\"};" + P(2), "1,3,2", new string[0] },
        { "negative time is kept", P(1, time: 0) + ";" + P(2, time: -2) + ";" + P(3), "1,2,3", new string[0] },
        { "time going back is kept", P(1, time: 5) + ";\n" + P(2, time: 3) + ";\n" + P(3, time: 5), "1,2,3", new string[0] },
        { "equal times are one moment", P(1, time: 4) + ";" + P(2, time: 4), "1,2", new string[0] },
        { "time past a float", "{\"levelNumber\":1,\"time\":1e39};" + P(2), "2", new[] { "time is out of range" } },
        { "an enemy far outside the arena", P(1, E(0, 1e6f, 0) + "," + E(1)) + ";" + P(2), "1,2", new[] { "enemies[0] is placed at (1000000, 0), far outside the arena" } },
        { "zero and negative scale", P(1, "{\"id\":0,\"scale\":{\"x\":0,\"y\":1,\"z\":1}},{\"id\":1,\"scale\":{\"x\":1,\"y\":-1,\"z\":1}}," + E(2)), "1", new[] { "enemies[0] has scale (0, 1), which is not positive", "enemies[1] has scale (1, -1)" } },
        { "no enemy of a pattern can play", P(1, E(0, 0, 500)) + ";" + P(2), "1,2", new[] { "far outside the arena", "none of its 1 enemies can play" } },
        { "binary garbage", "\u0000\u00ff\u0001{\u0012;\uFFFD\uD800}}];\u0007\"", "", new[] { "index 0", "index 1", "index 2", "none of its 3 pieces" } },
    };

    /// <summary>
    /// Two kinds of loss run through the rows. A piece with broken syntax or a wrongly typed field
    /// is lost whole, while an unplayable enemy costs only itself, and its pattern stays in the
    /// list even when no enemy is left. Reported lines and columns count from 1 in the whole text,
    /// not in the piece: in "{}; {"a":,}" the second piece starts at column 5 and the stray comma
    /// is at column 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void Reads_the_good_patterns_and_warns_about_the_rest(string name, string text, string numbers, string[] expectedWarnings)
    {
        var patterns = LevelPatternReader.ReadAll(text, Source);

        // Joining the numbers checks count, order and duplicates at once: 5,5,4 must not be sorted
        // or merged. An empty list joins to an empty string, which differs from the "0" of one
        // pattern without a number.
        Assert.True(numbers == string.Join(",", patterns.Select(p => p.levelNumber)), $"{name}: read {string.Join(",", patterns.Select(p => p.levelNumber))}");
        // The count comes first so that an unexpected extra warning fails the row, and so that the
        // loop below can index both lists alike.
        Assert.True(expectedWarnings.Length == warnings.Count, $"{name}: warnings were\n{string.Join("\n", warnings)}");
        for (int i = 0; i < expectedWarnings.Length; i++)
        {
            // Matched by position, so a warning about a piece must come before the closing one
            // that says none of the pieces could be used.
            Assert.Contains(expectedWarnings[i], warnings[i]);
            Assert.StartsWith(Source + ":", warnings[i]);
        }
    }

    [Fact]
    public void Reads_every_field_and_keeps_enemy_order()
    {
        // The three enemies leave out more and more: the first has all its fields, the second only
        // an id and one scale axis, the third only one position axis.
        string text = "{\"levelNumber\":12,\"time\":3.25,\"enemies\":[" +
                      "{\"id\":3,\"position\":{\"x\":-4.5,\"y\":8.25,\"z\":0.5},\"rotation\":{\"x\":0.1,\"y\":0.2,\"z\":0.3,\"w\":0.9},\"scale\":{\"x\":2,\"y\":3,\"z\":4}}," +
                      "{\"id\":2,\"scale\":{\"y\":5}}," +
                      "{\"position\":{\"y\":1E1}}]}";

        var p = Assert.Single(LevelPatternReader.ReadAll(text, Source));

        Assert.Equal(12, p.levelNumber);
        Assert.Equal(3.25f, p.time);
        // Ids 3 and 2 are Bomber and Ghost. The third enemy has no id, and the default of 0 makes
        // it a Crab.
        Assert.Equal(new[] { EnemyID.Bomber, EnemyID.Ghost, EnemyID.Crab }, p.enemies.Select(e => e.id));
        Assert.Equal(new Vector3(-4.5f, 8.25f, 0.5f), p.enemies[0].position);
        // The squares of these four add up to 0.95, not 1, so the test also holds the reader to
        // returning a rotation as written, without normalizing it.
        Assert.Equal(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f), p.enemies[0].rotation);
        Assert.Equal(new Vector3(2, 3, 4), p.enemies[0].scale);
        // Left out means zero, rotation included: the spawner has to cope with an all-zero rotation.
        Assert.Equal(new Vector3(0, 5, 0), p.enemies[1].scale);
        Assert.Equal(default, p.enemies[1].rotation);
        // Exponent notation is valid JSON, so 1E1 must read as 10.
        Assert.Equal(new Vector3(0, 10, 0), p.enemies[2].position);
        // The second enemy ends up with a scale of zero on x and z, yet no warning is expected,
        // because those axes were left out. The table's zero scale is written out and does draw
        // one.
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_single_piece_reads_or_says_why_not()
    {
        // The leading newline shows that white space before the object is accepted here too.
        Assert.Equal(4, LevelPatternReader.Read("\n" + P(4, E(1))).levelNumber);

        // Read has no other way to report a bad piece than to throw, and the message must name the
        // field and the type found.
        var error = Assert.Throws<FormatException>(() => LevelPatternReader.Read("{\"time\":true}"));
        Assert.Contains("time is a boolean", error.Message);
        // A blank piece is an error when asked for by itself, whereas ReadAll passes over blank
        // pieces between separators in silence.
        Assert.False(LevelPatternReader.TryRead("  ", out _, out string reason));
        Assert.Contains("empty", reason);

        // The optional list receives a note for an enemy that was left out. The call still returns
        // true, since the pattern itself could be read: of ids 9 and 0 only the second remains.
        var skipped = new List<string>();
        Assert.True(LevelPatternReader.TryRead(P(1, E(9) + "," + E(0)), out var pattern, out _, skipped));
        Assert.Single(pattern.enemies);
        Assert.Contains("unknown enemy id 9", Assert.Single(skipped));
        Assert.Empty(warnings);   // a single piece reports to its caller, not to the log
    }

    [Fact]
    public void A_missing_or_garbled_file_loads_as_no_patterns_with_a_warning()
    {
        // The random part of the name keeps runs that overlap on one machine out of each other's
        // folder.
        string root = Path.Combine(Path.GetTempPath(), "skitter-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Json"));
        try
        {
            // Only the Json folder exists so far, so this load meets a missing file.
            Assert.Empty(LevelPatternReader.ReadAll(new ResourceStore(root).LoadText(Source), Source));
            Assert.Contains(warnings, w => w.Contains("missing or empty"));

            // Cleared so that the last warning checked below can only come from the garbled file.
            warnings.Clear();
            var bytes = new byte[4096];
            // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
            new Random(5).NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(root, "Json", "LevelsData.json"), bytes);
            var patterns = LevelPatternReader.ReadAll(new ResourceStore(root).LoadText(Source), Source);
            Assert.Empty(patterns);
            // Only the last warning is checked, because how many pieces the random bytes split
            // into is of no interest here.
            Assert.Contains("no waves will play", warnings[^1]);
        }
        finally
        {
            // Runs after a failed assertion as well, and removes the folder with the file in it.
            Directory.Delete(root, true);
        }
    }
}
