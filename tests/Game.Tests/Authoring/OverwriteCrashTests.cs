/*
 * Starts a child process that keeps rewriting the middle pattern of a three-pattern file, kills it
 * after a random delay, and checks that the file is one complete version. The child first prints
 * the versions it will write, then the line "writing"; RunUntilKilled returns those versions, and
 * the test adds them to the set of allowed contents. ChildDll finds the child's program, which
 * must have been built beforehand.
 */
using System.Diagnostics;
using System.Reflection;
using Skitter.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Game.Tests.Authoring;

/// <summary>A process killed (SIGKILL) while it overwrites a pattern leaves the old file or the new one, never a broken one.</summary>
public sealed class OverwriteCrashTests : IDisposable
{
    private const string One = "{\"levelNumber\":1,\"time\":0,\"enemies\":[]}";
    /// <summary>
    /// The pattern the child replaces; One and Three around it have to come through unchanged.
    /// </summary>
    private const string Two = "{\"levelNumber\":2,\"time\":5,\"enemies\":[{\"id\":0,\"position\":{\"x\":0,\"y\":0,\"z\":0},\"rotation\":{\"x\":0,\"y\":0,\"z\":0,\"w\":1},\"scale\":{\"x\":1,\"y\":1,\"z\":1}}]}";
    private const string Three = "{\"levelNumber\":3,\"time\":9,\"enemies\":[]}";

    private readonly ITestOutputHelper output;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-overwrite-crash-" + Guid.NewGuid().ToString("N"));

    public OverwriteCrashTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [SkippableFact]
    public void A_killed_overwrite_leaves_the_old_file_or_the_new_one()
    {
        Skitter.Platform.Tests.CannotRun.Unless(!OperatingSystem.IsWindows(), "Process.Kill is not SIGKILL on Windows");
        string file = Path.Combine(folder, "Json", "LevelsData.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, One + ";\n" + Two + ";\n" + Three);
        // Grows over the trials, because the file is not reset between them: a child killed before
        // its first finished write leaves what an earlier trial wrote.
        var whole = new HashSet<string> { File.ReadAllText(file) };
        // A fixed seed repeats the same delays, 5 to 79 ms, though where in a write each kill
        // lands still varies.
        var random = new Random(1234);
        int trials = 30, writes = 0, insideWrite = 0;
        for (int trial = 1; trial <= trials; trial++)
        {
            var versions = RunUntilKilled(random.Next(5, 80));
            foreach (string v in versions) whole.Add(One + ";\n" + v + ";\n" + Three);
            if (Directory.GetFiles(Path.GetDirectoryName(file)!, "*" + AtomicFile.TempSuffix).Length > 0) insideWrite++;
            string now = File.ReadAllText(file);
            Assert.True(whole.Contains(now), $"trial {trial}: the file is neither the old nor a new version:\n{now}");
            Assert.Equal(3, LevelPatternReader.ReadAll(now, "after a kill").Count);
            if (now != One + ";\n" + Two + ";\n" + Three) writes++;
        }
        output.WriteLine($"{trials} kills, {insideWrite} inside a write, {writes} found a rewritten file");
        // Without this the test would pass on a file nobody had touched.
        Assert.True(writes > 0, "no kill came after a finished overwrite: the child never wrote");
    }

    /// <summary>Starts the child, lets it write for a moment after it says so, kills it; returns the versions it announced.</summary>
    private List<string> RunUntilKilled(int milliseconds)
    {
        // Standard input is held open for the child's life: it ends when this closes, so it never outlives this process.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(ChildDll());
        psi.ArgumentList.Add("loop");
        psi.ArgumentList.Add(folder);
        using var child = Process.Start(psi)!;
        var versions = new List<string>();
        try
        {
            // Reading ends at "writing", or at null if the child quits early; the count check then
            // catches missing versions.
            for (string line = child.StandardOutput.ReadLine(); line != null && line != "writing"; line = child.StandardOutput.ReadLine())
                versions.Add(line);
            Assert.Equal(2, versions.Count);
            Thread.Sleep(milliseconds);
        }
        finally
        {
            // In the finally, so a failed check leaves no child running; the wait ensures it has
            // ended before the caller reads the file.
            child.Kill();
            child.WaitForExit();
        }
        return versions;
    }

    /// <summary>
    /// Climbs from the test's output folder to the one holding Skitter.sln, then takes the child
    /// built with the same configuration and the same output folder name.
    /// </summary>
    private static string ChildDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string configuration = typeof(OverwriteCrashTests).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? output.Parent!.Name;
        for (var dir = output; dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Skitter.sln"))) continue;
            string dll = Path.Combine(dir.FullName, "tests", "LevelChild", "bin", configuration, output.Name, "Skitter.LevelChild.dll");
            Assert.True(File.Exists(dll), $"{dll} is missing: build Skitter.sln first");
            return dll;
        }
        throw new InvalidOperationException($"no Skitter.sln above {output.FullName}");
    }
}
