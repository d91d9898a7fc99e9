using Raylib_cs;
using Color = Raylib_cs.Color;   // the pixels read back from a screenshot
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The game in its window (under a virtual display in the test run): what a player sees.</summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-window-" + Guid.NewGuid().ToString("N"));

    public GameWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [SkippableFact]
    public void A_scripted_walk_shows_the_character_in_the_arena_with_footprints_behind_it()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        var script = Path.Combine(dir, "walk.txt");
        File.WriteAllText(script, "6.2 hold Left\n6.8 release Left\n6.8 hold Up\n7.6 release Up\n");
        var shot = Path.Combine(dir, "walk.png");
        var r = GameProcess.Run("--autostart", "--frames", "500", "--script", script, "--screenshot", shot, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1080, image.Width);
            Assert.Equal(1920, image.Height);
            // The shell's teal and the footprints' brown, counted over the picture.
            int shell = 0, prints = 0;
            long sx = 0, sy = 0;
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (Near(c, 0x1c, 0xb5, 0xa3, 12)) { shell++; sx += x; sy += y; }
                    else if (c.R < 200 && c.R > c.B + 35 && c.G > c.B + 15 && c.R - c.G < 60 && c.R > 120) prints++;
                }
            Assert.True(shell > 150, $"the character's shell shows in only {shell} sampled pixels");
            // It walked left and up from the middle: its picture sits in the upper left, inside the arena.
            long cx = sx / shell, cy = sy / shell;
            Assert.InRange(cx, 40, 530);
            Assert.InRange(cy, 200, 940);
            Assert.True(prints > 20, $"footprints show in only {prints} sampled pixels");
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static bool Near(Color c, int r, int g, int b, int tolerance) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;
}
