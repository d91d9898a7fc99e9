/*
 * Feeds hostile or broken text to the readers of player records, level patterns, templates and
 * animations, and fails if anything but a reader's own data exception comes out. ReadEverywhere
 * holds the text readers and serves both tests: one goes through the fixed Inputs, the other
 * through random edits of real resource files. Animations are loaded from a file, so only the
 * first test covers them, through a temporary resource root. Both switch the static Log.Enabled
 * off around the readers and put the former value back.
 */
using System.Text;
using CsCheck;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Data;

/// <summary>
/// Inputs that once escaped a reader of outside text (found by trying the game as an attacker and
/// by tools/fuzz), against every reader; and generated damage to the real files. A reader may refuse
/// an input with its own data error; nothing else may escape it.
/// </summary>
public sealed class ReaderRegressionTests
{
    /// <summary>
    /// The backslashes are doubled, so the texts carry the JSON escape and not a real surrogate
    /// character. The parser accepts the six characters as syntax, and trouble can come only later,
    /// when the string is decoded.
    /// </summary>
    public static TheoryData<string, string> Inputs => new()
    {
        { "a lone high surrogate as a key", "{\"\\ud800\":1}" },
        { "a lone low surrogate as a key", "{\"\\udfff\":{\"x\":1}}" },
        { "a lone surrogate as a value", "{\"coin\":\"\\ud800\",\"name\":\"\\udbff\"}" },
        { "a surrogate pair cut in two", "{\"name\":\"\\ud83d\\u0041\"}" },
        { "a lone surrogate in an array", "[\"\\ud800\"]" },
        { "a lone surrogate as the whole text", "\"\\udc00\"" },
        { "a lone surrogate in a pattern's key", "{\"levelNumber\":1,\"\\ud800\":2,\"enemies\":[]}" },
        { "a lone surrogate in an enemy", "{\"enemies\":[{\"id\":0,\"\\udfff\":{}}]}" },
        { "a lone surrogate in a component type", "{\"name\":\"A\",\"components\":[{\"type\":\"\\ud800\"}]}" },
        { "a lone surrogate in a reference", "{\"name\":\"A\",\"components\":[{\"type\":\"SpriteRenderer\",\"Sprite\":{\"image\":\"\\ud800\"}}]}" },
        { "a lone surrogate in an animation clip", "{\"parameters\":{},\"clips\":[{\"name\":\"\\ud800\",\"frames\":[\"\\udfff\"],\"fps\":8}],\"default\":\"\\ud800\"}" },
        { "numbers past every type", "{\"coin\":1e400,\"levelNumber\":1e400,\"time\":-1e400,\"fps\":1e400}" },
        { "deep nesting", "{\"a\":" + new string('[', 10_000) + new string(']', 10_000) + "}" },
        { "a store of the wrong shape", "{\"version\":1,\"ints\":[],\"strings\":7}" },
    };

    /// <summary>Every reader; each returns normally or throws its own data error for <paramref name="text"/>.</summary>
    private static void ReadEverywhere(string text)
    {
        // This call and the next stand outside any try: these two readers have no exception they
        // may throw, so they must return for every text.
        PlayerRecordReader.ReadRecord(text);
        LevelPatternReader.ReadAll(text, "regression");
        var store = new ResourceStore(ResourceStore.DefaultRoot());
        // Parsed under a template path and again under a dialog path, each in its own try, so a
        // refusal of the first does not skip the second.
        try { Template.Parse(text, "Templates/Regression", store); } catch (TemplateException) { }
        try { Template.Parse(text, "Dialogs/Regression", store); } catch (TemplateException) { }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void No_reader_lets_an_exception_escape(string _, string text)
    {
        bool was = Log.Enabled;
        Log.Enabled = false;
        try { ReadEverywhere(text); }
        finally { Log.Enabled = was; }

        // Animation files, through the loader the game uses.
        string root = Path.Combine(Path.GetTempPath(), "skitter-anim-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Animations"));
            File.WriteAllText(Path.Combine(root, "Animations", "A.json"), text);
            // The name is given without .json, although the file written above has it.
            try { AnimationController.Load(new ResourceStore(root), "Animations/A"); }
            catch (AnimationDataException) { }
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void Generated_damage_to_the_shipped_files_never_escapes_a_reader()
    {
        string resources = ResourceStore.DefaultRoot();
        var seeds = new[] { "Json/LevelsData.json", "Dialogs/HomeDialog.json", "Templates/Player.json" }
            .Select(f => File.ReadAllText(Path.Combine(resources, f))).ToArray();
        var tokens = new[] { "\\ud800", "\\udfff", "1e400", "\"", "{", "]", ",", "null", "-0", "\\" };
        var damaged = Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Double[0, 1], Gen.Int[0, tokens.Length - 1], Gen.Int[0, 2], (s, where, t, how) =>
        {
            string seed = seeds[s];
            // Scales the fraction to the seed's length, so one generator fits all files. The
            // result may equal the length, which Insert, the slice and Remove all accept. Near the
            // end Math.Min shortens the removal: at 995 of 1000 characters, five are taken and not
            // seven.
            int at = (int)(where * seed.Length);
            return how switch
            {
                0 => seed.Insert(at, tokens[t]),
                1 => seed[..at],
                _ => seed.Remove(at, Math.Min(seed.Length - at, 7)),
            };
        });
        bool was = Log.Enabled;
        Log.Enabled = false;
        // The log is switched once around all 400 samples and not inside ReadEverywhere, since
        // CsCheck runs samples on several threads and the flag is shared.
        try { damaged.Sample(ReadEverywhere, iter: 400); }
        finally { Log.Enabled = was; }
    }
}
