using Raylib_cs;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// The interface as a player sees it, in the real window under the test run's virtual display:
/// the home screen, the play bar during a round and the game-over summary, each checked for its
/// text where the labels are (light letters with their dark outline, or dark letters on a panel).
/// </summary>
public sealed class InterfaceWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-ui-window-" + Guid.NewGuid().ToString("N"));

    public InterfaceWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private string Shot(string name, params string[] args) => GameProcess.Screenshot(dir, name, null, args);

    /// <summary>Counts light and ink pixels in a box given from the picture's top-left corner.</summary>
    internal static (int light, int ink) Count(string png, int x0, int y0, int x1, int y1)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1080, image.Width);
            Assert.Equal(1920, image.Height);
            int light = 0, ink = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 235 && c.G > 235 && c.B > 235) light++;
                    else if (c.R < 70 && c.G < 60 && c.B < 50) ink++;
                }
            return (light, ink);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void Home_play_bar_and_summary_show_their_text()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        string home = null, play = null, lose = null;
        var script = Path.Combine(dir, "speed.txt");
        File.WriteAllText(script, "0.1 tap A\n");   // developer double speed: the first crab ends the round sooner
        // The three windows share one virtual display and take the focus from each other; a script
        // (even an empty one) counts as a focused window, so none of them pauses for it.
        var still = Path.Combine(dir, "still.txt");
        File.WriteAllText(still, "# no input\n");
        Parallel.Invoke(
            () => home = Shot("home", "--script", still, "--frames", "60", "--seed", "1"),
            () => play = Shot("play", "--script", still, "--autostart", "--frames", "400", "--seed", "1"),
            () => lose = Shot("lose", "--autostart", "--dev", "--script", script, "--frames", "760", "--seed", "1"));

        var title = Count(home, 140, 300, 940, 525);          // "SKITTER" on the ribbon
        Assert.True(title.light > 1500 && title.ink > 500, $"home title: {title}");
        var best = Count(home, 300, 820, 780, 970);           // the best score on the panel
        Assert.True(best.ink > 300, $"home best score: {best}");

        var score = Count(play, 240, 175, 840, 325);          // the round's score at the top
        Assert.True(score.light > 200 && score.ink > 200, $"play bar score: {score}");
        var pause = Count(play, 820, 110, 970, 260);          // the pause button's glyph
        Assert.True(pause.light > 200, $"pause button: {pause}");

        var banner = Count(lose, 140, 240, 940, 455);         // "GAME OVER" on the ribbon
        Assert.True(banner.light > 1000 && banner.ink > 300, $"summary title: {banner}");
        var total = Count(lose, 240, 653, 840, 803);          // the round's score counted up on the panel
        Assert.True(total.ink > 300, $"summary score: {total}");
    }
}
