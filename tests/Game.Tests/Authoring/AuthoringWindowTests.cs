using Raylib_cs;
using Skitter.Game.Tests.App;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Authoring;

/// <summary>
/// The authoring mode in its window (under the test run's virtual display), editing a copy of the
/// resources: placing by mouse and saving writes the pattern and its 108×192 picture, which shows
/// the placed enemies where they stand in the game's view.
/// </summary>
public sealed class AuthoringWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-author-window-" + Guid.NewGuid().ToString("N"));

    public AuthoringWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [SkippableFact]
    public void Placing_with_the_mouse_and_saving_writes_the_pattern_and_a_picture_that_shows_it()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        string content = Path.Combine(dir, "resources");
        Copy(ResourceStore.DefaultRoot(), content);
        string patterns = Path.Combine(content, "Json", "LevelsData.json");
        int next = LevelPatternReader.ReadAll(File.ReadAllText(patterns), "copy").Max(p => p.levelNumber) + 1;
        // A crab up left and a red enemy down right of the middle (editor camera: 11.5 units of half-height),
        // the red one dragged there after a click; then S saves.
        var script = Path.Combine(dir, "place.txt");
        File.WriteAllText(script, "0.3 touch 400 1300\n0.4 lift\n0.5 tap D2\n0.6 touch 600 900\n0.7 drag 700 700\n0.8 lift\n1.0 tap S\n");
        var editor = Path.Combine(dir, "editor.png");
        var r = GameProcess.Run("--author", content, "--frames", "90", "--script", script, "--screenshot", editor, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var saved = LevelPatternReader.ReadAll(File.ReadAllText(patterns), "saved");
        var pattern = saved[^1];
        Assert.Equal(next, pattern.levelNumber);
        Assert.Equal(new[] { EnemyID.Crab, EnemyID.Red }, pattern.enemies.Select(e => e.id));

        var picture = Raylib.LoadImage(Path.Combine(content, "Screenshots", next + ".png"));
        try
        {
            Assert.Equal((108, 192), (picture.Width, picture.Height));
            // The game's view is 9 x 16 units: 12 pixels a unit, y down from the top.
            var crab = Centre(picture, c => c.B > c.G + 60 && c.R > c.G + 30 && c.B > 150);
            var red = Centre(picture, c => c.R > 150 && c.R > c.G + 70 && c.R > c.B + 60);
            Assert.True(crab.count > 4, $"the crab shows in only {crab.count} pixels");
            Assert.True(red.count > 4, $"the red enemy shows in only {red.count} pixels");
            Near(54 + pattern.enemies[0].position.X * 12, 96 - pattern.enemies[0].position.Y * 12, crab);
            Near(54 + pattern.enemies[1].position.X * 12, 96 - pattern.enemies[1].position.Y * 12, red);
        }
        finally { Raylib.UnloadImage(picture); }

        var screen = Raylib.LoadImage(editor);
        try
        {
            Assert.Equal((1080, 1920), (screen.Width, screen.Height));
            // The frame of the game's view runs down both sides of the arena, in gold.
            int frame = 0;
            for (int y = 400; y < 1500; y += 10)
                for (int x = 150; x < 175; x++)
                {
                    var c = Raylib.GetImageColor(screen, x, y);
                    if (c.R > 230 && c.G > 180 && c.G < 220 && c.B < 100) { frame++; break; }
                }
            Assert.True(frame > 100, $"the view's frame shows on only {frame} of 110 rows");
        }
        finally { Raylib.UnloadImage(screen); }
    }

    private static (int count, double x, double y) Centre(Image image, Func<Raylib_cs.Color, bool> match)
    {
        int n = 0;
        double sx = 0, sy = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (match(Raylib.GetImageColor(image, x, y))) { n++; sx += x; sy += y; }
        return n == 0 ? (0, -1, -1) : (n, sx / n, sy / n);
    }

    private static void Near(double x, double y, (int count, double x, double y) found)
    {
        Assert.InRange(found.x, x - 6, x + 6);
        Assert.InRange(found.y, y - 6, y + 6);
    }

    private static void Copy(string from, string to)
    {
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
