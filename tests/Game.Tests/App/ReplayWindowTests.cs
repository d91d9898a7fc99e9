using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>Replays and the window: recorded in it, kept from its game-over screen, played in it and headless alike.</summary>
public sealed class ReplayWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-replay-window-" + Guid.NewGuid().ToString("N"));

    public ReplayWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [SkippableFact]
    public void A_round_recorded_in_the_window_and_kept_from_its_summary_plays_back_alike_in_the_window_and_headless()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        // Nobody steers: the round ends within seconds; at 23 s the mouse clicks the summary's keep button.
        string script = Path.Combine(dir, "click.txt");
        File.WriteAllText(script, "23.0 touch 540 170\n23.1 lift\n");
        string data = Path.Combine(dir, "data"), recorded = Path.Combine(dir, "window.replay");
        string inWindow = ReplayTests.Summary(GameProcess.Run("--autostart", "--seed", "4", "--frames", "1500", "--script", script,
            "--data-dir", data, "--record", recorded), "window run");
        Assert.Contains("\"roundsFinished\":1", inWindow);
        Assert.Equal(inWindow, ReplayTests.Summary(GameProcess.Run("--headless", "--replay", recorded), "headless replay of the window run"));

        var kept = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay");
        Assert.Single(kept);
        string keptHeadless = ReplayTests.Summary(GameProcess.Run("--headless", "--replay", kept[0]), "headless replay of the kept one");
        string keptWindow = ReplayTests.Summary(GameProcess.Run("--replay", kept[0]), "window replay of the kept one");
        Assert.Equal(keptHeadless, keptWindow);
        Assert.Contains("\"roundState\":\"Finish\"", keptWindow);
        Assert.Contains("\"frames\":138", keptWindow);   // it ends at the click, a little after 23 s
    }
}
