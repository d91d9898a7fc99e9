/*
 * Builds the game inside the test process with GameApp.Create, on a private copy of the shipped
 * resources. One test damages a single file in that copy and expects a DataFileException that
 * names the file and the fault; the other leaves the copy whole and expects the start to succeed.
 * xUnit makes a new instance for each case, so every case starts from an undamaged copy.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>Broken data anywhere the game can show it stops the start, naming the file and the place.</summary>
public sealed class StartupCheckTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "skitter-startcheck-" + Guid.NewGuid().ToString("N"));

    public StartupCheckTests()
    {
        // The shipped resources, copied so one file can be broken.
        string shipped = ResourceStore.DefaultRoot();
        foreach (string file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(root, "resources", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(file, to);
        }
    }

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>
    /// Each row gives the file to damage, the kind of damage, and words the error must contain.
    /// </summary>
    public static TheoryData<string, string, string> Breaks => new()
    {
        { "Dialogs/LoseDialog.json", "cut", "malformed JSON" },
        { "Dialogs/SettingDialog.json", "surrogate", "not text" },
        { "Templates/Blast.json", "component", "Nonexistent" },
        { "Animations/Ghost.json", "cut", "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_dialog_template_or_animation_stops_the_start(string file, string how, string says)
    {
        string path = Path.Combine(root, "resources", file);
        string text = File.ReadAllText(path);
        // The offsets 9 and 15 are the lengths of the searched texts, so the insertion lands right
        // behind them: a lone surrogate at the start of the first name, or an unknown component at
        // the head of the first list. A text that is not found gives -1 and would put the
        // insertion at index 8 or 14, so the shipped files must keep this exact spacing.
        File.WriteAllText(path, how switch
        {
            "cut" => text[..(text.Length / 2)],
            "surrogate" => text.Insert(text.IndexOf("\"name\": \"", StringComparison.Ordinal) + 9, "\\ud800"),
            _ => text.Insert(text.IndexOf("\"components\": [", StringComparison.Ordinal) + 15, "{ \"type\": \"Nonexistent\" },"),
        });
        var options = new CommandLine { Seed = 1, DataDir = Path.Combine(root, "data") };
        var ex = Assert.ThrowsAny<DataFileException>(() => GameApp.Create(options, new ResourceStore(Path.Combine(root, "resources"))));
        Assert.Contains(file, ex.Message);   // a template used by the scene fails through it, naming both
        Assert.Contains(says, ex.Message);
        Assert.Null(DataManager.Instance);   // nothing of the half-built game is left running
    }

    [Fact]
    public void The_shipped_data_passes_the_check()
    {
        var scene = GameApp.Create(new CommandLine { Seed = 1, DataDir = Path.Combine(root, "data") }, new ResourceStore(Path.Combine(root, "resources")));
        try
        {
            // The minimum counts guard against a check that passes because it found no files to
            // look at.
            Assert.True(ResourceCheck.Templates(scene.Resources, "Dialogs") >= 4);
            Assert.True(ResourceCheck.Animations(scene.Resources, "Animations") >= 5);
        }
        finally { scene.Dispose(); }
    }
}
