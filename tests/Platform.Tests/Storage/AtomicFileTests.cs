using Xunit;

namespace Skitter.Platform.Tests.Storage;

/// <summary>A whole-file replacement: a new file renamed over the old, never the old file rewritten.</summary>
public sealed class AtomicFileTests
{
    [Fact]
    public void The_old_file_is_replaced_not_rewritten_and_leftovers_of_a_cut_write_go()
    {
        using var temp = new TempFolder();
        string file = Path.Combine(temp.Path, "data.json");
        File.WriteAllText(file, "old");
        // A second name for the old file shows whether its bytes were written over.
        string other = Path.Combine(temp.Path, "other-name");
        using (var ln = System.Diagnostics.Process.Start("ln", new[] { file, other })!) ln.WaitForExit();
        string leftover = file + ".99999" + AtomicFile.TempSuffix;
        File.WriteAllText(leftover, "half");

        AtomicFile.Write(file, "new"u8.ToArray());

        Assert.Equal("new", File.ReadAllText(file));
        Assert.Equal("old", File.ReadAllText(other));
        Assert.False(File.Exists(leftover));
        Assert.Equal(2, Directory.GetFiles(temp.Path).Length);
    }
}
