using System.Diagnostics;

namespace Skitter.Game.Tests.App;

/// <summary>Runs the built game as a child process, as a player or a script would.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string GameDll
    {
        get
        {
            // The tests are built with the same configuration as the game beside them.
            string here = AppContext.BaseDirectory;
            string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            var dir = new DirectoryInfo(here);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Skitter.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("repository root not found above " + here);
            return Path.Combine(dir.FullName, "src", "Game", "bin", config, "net10.0", "Skitter.dll");
        }
    }

    public static Result Run(IDictionary<string, string> env, params string[] args) => RunIn(null, env, args);

    /// <summary>Runs the game with <paramref name="workingDir"/> as its working folder (null: this process's).</summary>
    public static Result RunIn(string workingDir, IDictionary<string, string> env, params string[] args)
    {
        using var p = Start(workingDir, env, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not exit: " + string.Join(' ', args)); }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the game without waiting for it; its output is redirected.</summary>
    public static Process Start(string workingDir, IDictionary<string, string> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        return Process.Start(psi)!;
    }

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>
    /// Runs the game in the window to a screenshot named <paramref name="name"/> in <paramref name="dir"/>,
    /// with a save folder of that name there and, when given, <paramref name="script"/> as its input
    /// script; asserts a clean exit and returns the picture's path.
    /// </summary>
    public static string Screenshot(string dir, string name, string script, params string[] args)
    {
        var all = new List<string>(args);
        if (script != null)
        {
            var file = Path.Combine(dir, name + ".txt");
            File.WriteAllText(file, script);
            all.Add("--script"); all.Add(file);
        }
        var png = Path.Combine(dir, name + ".png");
        all.AddRange(new[] { "--screenshot", png, "--data-dir", Path.Combine(dir, name) });
        var r = Run(all.ToArray());
        Xunit.Assert.True(r.ExitCode == 0, $"{name}: exit {r.ExitCode}: {r.Stderr}");
        return png;
    }
}
