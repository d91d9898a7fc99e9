/*
 * Lists the parsers to be fuzzed, each paired with valid inputs to mutate and a delegate that
 * feeds it one mutated input. Readers.All loads or builds the seeds up front and returns the list;
 * a caller then passes bytes and a ResourceStore to Read. A delegate catches only the exception
 * type its parser uses for bad data, so anything else escapes to the caller.
 */
using System.Text;
using Skitter.Platform;

namespace Skitter.Fuzz;

/// <summary>
/// One reader of outside text under fuzzing: its real inputs (the seeds of the mutations) and a call
/// that reads one input. The call returns normally for anything the reader handles, its own data
/// error included; every other exception is a finding.
/// </summary>
internal sealed record Reader(string Name, byte[][] Seeds, Action<byte[], ResourceStore> Read);

internal static class Readers
{
    /// <summary>
    /// Seed files are read while the list is built, so a missing folder or file under resources
    /// throws here, before any fuzzing.
    /// </summary>
    public static List<Reader> All(string resources)
    {
        // Sorted by ordinal name because GetFiles promises no order; a seed then keeps its index
        // from one run or machine to the next.
        byte[][] Files(string folder) =>
            Directory.GetFiles(Path.Combine(resources, folder), "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        // Invalid UTF-8 becomes replacement characters instead of throwing, so mutated bytes still
        // reach the parser as text.
        string Text(byte[] b) => Encoding.UTF8.GetString(b);

        var record = "{\n  \"coin\": 120,\n  \"collectCoins\": 340,\n  \"bestScore\": 5600,\n  \"shopItem\": [\n    1,\n    0,\n    2,\n    0\n  ]\n}";
        // The player record sits inside the store as a string, so its quotes and line breaks need
        // escaping, and the second string adds multi-byte characters.
        var storeSeed = SettingsFile.Write(new() { ["RateUs"] = 0, ["isMusicOn"] = 1 }, new() { ["Player"] = record, ["name"] = "Zoë 日本" });

        // Entries without a try (store, player record, level patterns, window placement) have no
        // permitted exception: their parsers must cope with any input by returning.
        return new List<Reader>
        {
            new("store", new[] { storeSeed }, (b, _) =>
            {
                var read = SettingsFile.Read(b);
                // What the game would write from what it read must load back whole and equal.
                var again = SettingsFile.Read(SettingsFile.Write(read.Ints, read.Strings));
                // Thrown on purpose, and not caught here, so a failed round trip is reported just
                // like a crash in the parser.
                if (!again.Intact || again.Count != read.Count) throw new InvalidDataException("what was written from a read did not load back whole: " + again.Summary());
            }),
            new("player record", new[] { Encoding.UTF8.GetBytes(record) }, (b, _) => PlayerRecordReader.ReadRecord(Text(b))),
            new("level patterns", new[] { File.ReadAllBytes(Path.Combine(resources, "Json", "LevelsData.json")) }, (b, _) => LevelPatternReader.ReadAll(Text(b), "fuzz")),
            new("templates", Files("Templates"), (b, store) =>
            {
                try { Template.Parse(Text(b), "Templates/Fuzz", store); }
                catch (TemplateException) { }
            }),
            new("dialogs", Files("Dialogs"), (b, store) =>
            {
                // Same parser as the templates, but with dialog files as seeds and a path under
                // Dialogs.
                try { Template.Parse(Text(b), "Dialogs/Fuzz", store); }
                catch (TemplateException) { }
            }),
            new("scenes", Files("Scenes"), (b, store) =>
            {
                try { EntityFileParser.ReadScene(DataFile.ForText(store, "Scenes/Fuzz"), Text(b)); }
                catch (TemplateException) { }
            }),
            new("items", new[] { File.ReadAllBytes(Path.Combine(resources, "Json", "ItemsData.json")) }, (b, _) =>
            {
                try { ItemConfigReader.Read(Text(b), "Json/ItemsData.json", null, null, new List<string>()); }
                catch (ItemDataException) { }
            }),
            new("replay", new[] { Encoding.UTF8.GetBytes("skitter-replay 1\nversion 1.0.0\nseed 42\nautostart 1\ndev 0\nvideo Ready\nsettings " +
                Convert.ToBase64String(storeSeed) + "\nframes 90\n1 focus 1 0\n3 key 32 1\n4 key 32 0\n5 stick 0.5 -0.25\n8 pointer 540 700 1\n") }, (b, _) =>
            {
                // The replay seed carries the store seed as base64 in its settings line, so
                // mutations can also damage a file nested in another.
                try { ReplayFile.Parse(Text(b), "fuzz.replay"); }
                catch (FormatException) { }
            }),
            new("script", new[] { Encoding.UTF8.GetBytes("0.5 hold Right\n2.0 release Right # a comment\n2.0 touch 540 700\n2.2 drag 700 700\n3.0 lift\n3.0 stick 0.7 -0.7\n4.0 tap Escape\n4.5 wheel -1\n5.0 type 12.5\n") }, (b, _) =>
            {
                // The seed holds a trailing comment and a variety of commands, giving mutations
                // many branches to start from.
                try { InputScript.Parse(Text(b), "fuzz.txt"); }
                catch (FormatException) { }
            }),
            new("window placement", new[] { Encoding.UTF8.GetBytes("100,-20,540,960,0") }, (b, store) => WindowPlacement.TryParse(Text(b), out _)),
            new("animations", Files("Animations"), (b, store) =>
            {
                // The mutated text is passed in beside a made-up name, so no file of that name has
                // to exist.
                try { AnimationReader.Read(store, "Animations/Fuzz", "Animations/Fuzz.json", null, Text(b)); }
                catch (AnimationDataException) { }
            }),
        };
    }
}
