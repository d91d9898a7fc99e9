using Xunit;

namespace Skitter.Platform.Tests.Storage;

/// <summary>
/// Something that is not a file where the store keeps one of its files (a folder, a link to
/// nothing, a link that loops, any link where a temporary file goes) is set aside once, like a
/// damaged file, and saving goes on; nothing it leads to is written or lost.
/// </summary>
public class PathObstacleTests
{
    public enum Kind { Folder, DanglingLink, LoopingLink, LinkToAFileElsewhere }

    [Theory]
    [InlineData("settings.json", Kind.Folder)]
    [InlineData("settings.json", Kind.DanglingLink)]
    [InlineData("settings.json", Kind.LoopingLink)]
    [InlineData("settings.json.bak", Kind.Folder)]
    [InlineData("settings.json.bak", Kind.DanglingLink)]
    [InlineData("settings.json.tmp", Kind.Folder)]
    [InlineData("settings.json.tmp", Kind.LoopingLink)]
    [InlineData("settings.json.tmp", Kind.LinkToAFileElsewhere)]
    [InlineData("settings.json.bak.tmp", Kind.Folder)]
    [InlineData("settings.json.bak.tmp", Kind.LinkToAFileElsewhere)]
    public void AnObstacleIsSetAsideOnceAndEverySaveWorks(string name, Kind kind)
    {
        using var temp = new TempFolder();
        using var elsewhere = new TempFolder();
        string outside = elsewhere.File("someone-elses.txt");
        File.WriteAllText(outside, "not the game's");
        var earlier = new SettingsStore(temp.Path);
        earlier.SetInt("best", 1);
        earlier.Save();
        earlier.SetInt("best", 2);
        earlier.Save();   // a backup now exists too

        string path = temp.File(name);
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case Kind.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case Kind.DanglingLink: File.CreateSymbolicLink(path, temp.File("nowhere/x")); break;
            case Kind.LoopingLink: File.CreateSymbolicLink(path, path); break;
            default: File.CreateSymbolicLink(path, outside); break;
        }

        using (var warnings = new WarningCapture(temp.Path))
        {
            var store = new SettingsStore(temp.Path);
            store.SetInt("best", 3);
            store.Save();
            Assert.False(store.IsDirty);
            Assert.Null(store.SaveProblem);
            store.SetInt("best", 4);
            store.Save();
            Assert.False(store.IsDirty);
            Assert.Contains(warnings.Lines, l => l.Contains(name) && l.Contains("set aside"));
        }
        Assert.Equal(4, new SettingsStore(temp.Path).GetInt("best"));
        Assert.Equal("not the game's", File.ReadAllText(outside));
        var aside = Directory.GetFileSystemEntries(temp.Path, name + ".damaged-*");
        Assert.Single(aside);
        if (kind == Kind.Folder) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside[0], "inside.txt")));

        // Gone for good: the next start has nothing to say.
        using var later = new WarningCapture(temp.Path);
        Assert.Equal(4, new SettingsStore(temp.Path).GetInt("best"));
        Assert.Empty(later.Lines);
    }
}
