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
    public static List<Reader> All(string resources)
    {
        byte[][] Files(string folder) =>
            Directory.GetFiles(Path.Combine(resources, folder), "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        string Text(byte[] b) => Encoding.UTF8.GetString(b);

        var record = "{\n  \"coin\": 120,\n  \"collectCoins\": 340,\n  \"bestScore\": 5600,\n  \"shopItem\": [\n    1,\n    0,\n    2,\n    0\n  ]\n}";
        var storeSeed = SettingsFile.Write(new() { ["RateUs"] = 0, ["isMusicOn"] = 1 }, new() { ["Player"] = record, ["name"] = "Zoë 日本" });

        return new List<Reader>
        {
            new("store", new[] { storeSeed }, (b, _) =>
            {
                var read = SettingsFile.Read(b);
                // What the game would write from what it read must load back whole and equal.
                var again = SettingsFile.Read(SettingsFile.Write(read.Ints, read.Strings));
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
                try { Template.Parse(Text(b), "Dialogs/Fuzz", store); }
                catch (TemplateException) { }
            }),
            new("scenes", Files("Scenes"), (b, store) =>
            {
                try { EntityFileParser.ReadScene(DataFile.ForText(store, "Scenes/Fuzz"), Text(b)); }
                catch (TemplateException) { }
            }),
            new("animations", Files("Animations"), (b, store) =>
            {
                try { AnimationReader.Read(store, "Animations/Fuzz", "Animations/Fuzz.json", null, Text(b)); }
                catch (AnimationDataException) { }
            }),
        };
    }
}
