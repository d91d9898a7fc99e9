/*
 * Checks that the level pattern writer produces one exact text layout, loses nothing when the
 * reader takes that text back, and refuses numbers that JSON cannot express. Pattern and Enemy
 * build the input; WriteAll joins the pieces that Write makes one at a time. The round trip splits
 * on the reader's own Separator and compares floats by their bits, so the two classes are tested
 * against each other.
 */
using System.Globalization;
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

public sealed class LevelPatternWriterTests
{
    /// <summary>
    /// Leaving out the enemies gives an empty array through params, hence a pattern with an empty
    /// list and not a null one.
    /// </summary>
    private static LevelData Pattern(int number, float time, params EnemyData[] enemies)
    {
        var p = new LevelData { levelNumber = number, time = time };
        p.enemies.AddRange(enemies);
        return p;
    }

    private static EnemyData Enemy(EnemyID id, Vector3 position, Quaternion rotation, Vector3 scale) =>
        new() { id = id, position = position, rotation = rotation, scale = scale };

    [Fact]
    public void Writes_the_file_layout_exactly_whatever_the_culture()
    {
        var patterns = new[]
        {
            Pattern(1, 0, Enemy(EnemyID.Red, new Vector3(-1.5f, 2, 0), Quaternion.Identity, Vector3.One)),
            Pattern(2, 4.25f),
        };
        var culture = CultureInfo.CurrentCulture;
        // German formatting uses a decimal comma, so a writer that followed the culture would turn
        // 4.25 into 4,25 and break the JSON. The finally block restores the old culture even if
        // writing throws.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        string text;
        try { text = LevelPatternWriter.WriteAll(patterns); }
        finally { CultureInfo.CurrentCulture = culture; }

        // Whole numbers carry no decimal point, and ";\n" stands between pieces but not after the
        // last.
        Assert.Equal(
            "{\"levelNumber\":1,\"time\":0,\"enemies\":[{\"id\":1,\"position\":{\"x\":-1.5,\"y\":2,\"z\":0}," +
            "\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"scale\":{\"x\":1,\"y\":1,\"z\":1}}]};\n" +
            "{\"levelNumber\":2,\"time\":4.25,\"enemies\":[]}",
            text);
        Assert.Equal("", LevelPatternWriter.WriteAll(Array.Empty<LevelData>()));
        // The JSON holds no semicolon of its own, so the text up to the first one is exactly the
        // first piece.
        Assert.Equal(text[..text.IndexOf(';')], LevelPatternWriter.Write(patterns[0]));
    }

    [Fact]
    public void Every_value_survives_writing_and_reading_back_bit_for_bit()
    {
        // These are values that careless formatting loses: negative zero, the smallest and largest
        // floats, and fractions that need all their digits.
        var awkward = new[] { 0.1f, -0f, 1e-7f, float.Epsilon, float.MaxValue, -float.MaxValue, 123456.789f, 1f / 3 };
        var patterns = new List<LevelData>();
        for (int i = 0; i < awkward.Length; i++)
        {
            // Pairing each value with the one three places on, wrapping round, mixes magnitudes in
            // one enemy: i = 0 gives 0.1 with float.Epsilon, and i = 6 gives 123456.789 with -0.
            float a = awkward[i], b = awkward[(i + 3) % awkward.Length];
            // Level numbers start at the lowest int, and the last pattern below uses the highest,
            // so both ends of the range are covered.
            patterns.Add(Pattern(int.MinValue + i, a,
                Enemy((EnemyID)(i % 4), new Vector3(a, b, -a), new Quaternion(b, a, -b, a), new Vector3(b, -a, b)),
                Enemy(EnemyID.Ghost, new Vector3(b, 0, a), default, default)));
        }
        patterns.Add(Pattern(int.MaxValue, 1));

        var warnings = new List<string>();
        // Every level is recorded here, Info included, so the round trip has to be entirely
        // silent.
        void Capture(LogLevel level, string text) => warnings.Add(text);
        Log.Written += Capture;
        List<LevelData> back;
        // Piece by piece, as the authoring tool reads its file back: the format keeps every value,
        // even those the game would not play (times going back, far-away places).
        try { back = LevelPatternWriter.WriteAll(patterns).Split(LevelPatternReader.Separator).Select(LevelPatternReader.Read).ToList(); }
        finally { Log.Written -= Capture; }

        Assert.Empty(warnings);
        Assert.Equal(patterns.Count, back.Count);
        for (int i = 0; i < patterns.Count; i++)
        {
            Assert.Equal(patterns[i].levelNumber, back[i].levelNumber);
            AssertSameBits(patterns[i].time, back[i].time);
            Assert.Equal(patterns[i].enemies.Count, back[i].enemies.Count);
            for (int k = 0; k < patterns[i].enemies.Count; k++)
            {
                EnemyData w = patterns[i].enemies[k], r = back[i].enemies[k];
                Assert.Equal(w.id, r.id);
                foreach (var (x, y) in new[]
                {
                    (w.position.X, r.position.X), (w.position.Y, r.position.Y), (w.position.Z, r.position.Z),
                    (w.rotation.X, r.rotation.X), (w.rotation.Y, r.rotation.Y), (w.rotation.Z, r.rotation.Z), (w.rotation.W, r.rotation.W),
                    (w.scale.X, r.scale.X), (w.scale.Y, r.scale.Y), (w.scale.Z, r.scale.Z),
                })
                    AssertSameBits(x, y);
            }
        }
    }

    /// <summary>
    /// Plain equality would accept 0 for -0, whose bits differ in the sign; comparing bits catches
    /// that. The R format prints enough digits to tell neighbouring floats apart.
    /// </summary>
    private static void AssertSameBits(float expected, float actual) =>
        Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(actual), $"wrote {expected:R}, read {actual:R}");

    /// <summary>
    /// For infinity the expected message stops after "time is", leaving open how the value itself
    /// is spelled.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, "time is NaN")]
    [InlineData(float.PositiveInfinity, "time is")]
    public void A_value_json_cannot_hold_is_refused_with_its_place(float time, string message)
    {
        // The index counts from 0 in the list and is not the level number: the bad pattern has
        // number 2 and index 1.
        var error = Assert.Throws<ArgumentException>(() => LevelPatternWriter.WriteAll(new[] { Pattern(1, 0), Pattern(2, time) }));
        Assert.Contains("pattern at index 1: " + message, error.Message);

        var enemy = Enemy(EnemyID.Crab, new Vector3(0, time, 0), Quaternion.Identity, Vector3.One);
        // Both entries hold the bad coordinate, and the message must name the first of them.
        error = Assert.Throws<ArgumentException>(() => LevelPatternWriter.WriteAll(new[] { Pattern(1, 0, enemy, enemy) }));
        Assert.Contains("enemies[0].position", error.Message);
    }
}
