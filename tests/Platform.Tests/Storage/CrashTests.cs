/*
 * Runs a separately built saving program as a real process and checks that killing it during saves
 * leaves a whole record, and that it ends by itself once its input pipe closes. Both tests find
 * the program through SaveChildDll, so it has to be built beforehand. The kill trials happen
 * inside CrashTrials.Run and only their result is judged here, while the second test drives the
 * child directly over redirected pipes.
 */
using System.Reflection;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Storage;

public class SettingsCrashTests
{
    readonly ITestOutputHelper _output;

    public SettingsCrashTests(ITestOutputHelper output) => _output = output;

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]   // kills inside the background writer's work, as the game saves
    public void AProcessKilledWhileSavingAlwaysLeavesAWholeRecord(bool background)
    {
        CannotRun.Unless(!OperatingSystem.IsWindows(), "Process.Kill is not SIGKILL on Windows");
        using var temp = new TempFolder();
        var result = CrashTrials.Run(SaveChildDll(), temp.Path, trials: 60, seed: 1234, background);

        // Written before the asserts, so the counts are in the output even when one of them fails.
        _output.WriteLine($"{result.Trials} trials, {result.Unreadable} unreadable, {result.KillsInsideSave} kills inside a save, " +
            $"{result.LastCounter} saves, {result.Elapsed.TotalSeconds:F1} s");
        Assert.Empty(result.Problems);
        Assert.Equal(0, result.Unreadable);
        Assert.Equal(60, result.Trials);
        // Guards against a hollow pass: a child that hardly saved would leave nothing to tear.
        // Sixty trials ask for at least 60 saves, one per trial on average.
        Assert.True(result.LastCounter >= 60, $"the saving process completed only {result.LastCounter} saves");
    }

    [Fact]
    public void TheSavingChildEndsWhenItsParentGoes()
    {
        using var temp = new TempFolder();
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(SaveChildDll());
        start.ArgumentList.Add("loop-background");
        start.ArgumentList.Add(temp.Path);
        using var child = System.Diagnostics.Process.Start(start);
        try
        {
            // Blocks until the child says it is writing, so the pipe closes on a working saver; a
            // child that dies early gives null and fails here.
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            // What a parent's death does to the child's end of the pipe.
            child.StandardInput.Close();
            Assert.True(child.WaitForExit(10_000), "the saving child went on after its parent was gone");
        }
        finally
        {
            // A failed assert must not leave a process saving into a folder about to be cleaned
            // up.
            if (!child.HasExited) child.Kill();
        }
    }

    /// <summary>
    /// The SaveChild program as built beside this test assembly's configuration
    /// (tests/SaveChild/bin/&lt;configuration&gt;/&lt;framework&gt;/), found from the repository root.
    /// </summary>
    static string SaveChildDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name;
        // The configuration picks the matching build of the child; the parent folder's name, as in
        // bin/Debug/net8.0, serves only when the attribute is absent.
        string configuration = typeof(SettingsCrashTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? output.Parent.Name;
        for (var dir = output; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Skitter.sln"))) continue;
            string dll = Path.Combine(dir.FullName, "tests", "SaveChild", "bin", configuration, framework, "Skitter.SaveChild.dll");
            Assert.True(File.Exists(dll), $"{dll} is missing: build Skitter.sln (or tests/SaveChild) first");
            return dll;
        }
        throw new InvalidOperationException($"no Skitter.sln above {output.FullName}");
    }
}
