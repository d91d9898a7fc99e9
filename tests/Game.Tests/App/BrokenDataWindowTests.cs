using System.Diagnostics;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// A window run does not hold its first frame (nor any frame) for the check of the screens it shows
/// later, but broken data still stops it, named.
/// </summary>
public sealed class BrokenDataWindowTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), "skitter-broken-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(copy, true); } catch (IOException) { } }

    [SkippableFact]
    public void A_broken_dialog_stops_a_window_run_after_its_first_frame_naming_the_file()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        // The built game beside its own copy of the resources: the program's files are linked, the
        // program itself copied (the runtime finds the resources beside the real file of the program).
        string built = Path.GetDirectoryName(GameProcess.GameDll);
        Directory.CreateDirectory(copy);
        foreach (string entry in Directory.EnumerateFileSystemEntries(built))
        {
            string name = Path.GetFileName(entry), to = Path.Combine(copy, name);
            if (name == "resources") CopyFolder(entry, to);
            else if (name.StartsWith("Skitter.", StringComparison.Ordinal) && !name.StartsWith("Skitter.Platform", StringComparison.Ordinal) && !name.StartsWith("Skitter.Shared", StringComparison.Ordinal)) File.Copy(entry, to);
            else File.CreateSymbolicLink(to, entry);
        }
        File.WriteAllText(Path.Combine(copy, "resources", "Dialogs", "LoseDialog.json"), "{ broken");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(copy, "Skitter.dll"), "--frames", "60", "--data-dir", Path.Combine(copy, "data") }) psi.ArgumentList.Add(a);
        psi.Environment["SKITTER_FRAME_STAMP"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");

        Assert.Equal(3, p.ExitCode);
        Assert.Contains("the game's data is broken", stderr.Result);
        Assert.Contains("Dialogs/LoseDialog.json", stderr.Result);
        // The first frame was shown without waiting for the check.
        Assert.Contains("first frame presented at", stdout.Result);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            File.Copy(file, target);
        }
    }
}
