/*
 * Starts the game in a real window, lets a bot play, sends SIGTERM and checks that the process
 * ends in an orderly way. The evidence is exit code 0, a trace in which each line parses as JSON,
 * and a settings file that mentions the window. It needs a display and the kill command.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The game in its window asked to end by the system (SIGTERM), as a session's logout does.</summary>
public sealed class TerminateWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-terminate-" + Guid.NewGuid().ToString("N"));

    public TerminateWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [SkippableFact]
    public void Asked_to_end_it_finishes_its_frame_keeps_the_windows_place_closes_its_trace_and_exits_0()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        string trace = Path.Combine(dir, "trace.jsonl");
        // No frame or round limit is given, so the signal is what should end the run.
        using var game = GameProcess.Start(null, null, "--autostart", "--bot", "--data-dir", dir, "--trace", trace, "--trace-all");
        // Both streams are read while the game runs, so a full pipe cannot stall it.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        Thread.Sleep(10_000);              // a round under way, tracing every frame
        if (game.HasExited) Assert.Fail($"the game ended by itself, exit {game.ExitCode}: {stderr.Result}");
        // Process.Kill would send SIGKILL on Unix, which a program cannot handle, so the kill
        // command delivers SIGTERM instead.
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })) kill.WaitForExit();
        if (!game.WaitForExit(20_000)) { game.Kill(true); Assert.Fail("the game did not end after SIGTERM"); }
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");

        var lines = File.ReadAllLines(trace);
        Assert.NotEmpty(lines);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();   // no line cut short
        string settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("\"window\"", settings);
        _ = stdout.Result;
    }
}
