using Raylib_cs;
using Color = Raylib_cs.Color;   // the pixels read back from a screenshot
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// Items as a player sees them, in the real window: pickups on the sand, the shield ring and the
/// speed trail round the beetle, and the shop opened from home with the keyboard.
/// </summary>
public sealed class ItemWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-item-window-" + Guid.NewGuid().ToString("N"));

    public ItemWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private string Shot(string name, string script, params string[] args) => GameProcess.Screenshot(dir, name, script, args);

    /// <summary>Sampled pixels matching each test, over the whole picture.</summary>
    private static int[] Count(string png, params Func<Color, bool>[] tests)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.Equal(1080, image.Width);
            Assert.Equal(1920, image.Height);
            var n = new int[tests.Length];
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    for (int i = 0; i < tests.Length; i++) if (tests[i](c)) n[i]++;
                }
            return n;
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static bool Near(Color c, int r, int g, int b, int tolerance = 14) =>
        Math.Abs(c.R - r) <= tolerance && Math.Abs(c.G - g) <= tolerance && Math.Abs(c.B - b) <= tolerance;

    [SkippableFact]
    public void Pickups_lie_on_the_sand_and_the_shield_ring_and_speed_trail_show_round_the_beetle()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        // The developer keys drop a pickup above the beetle; walking up takes it.
        var png = Shot("power", "6.3 tap D2\n6.4 hold Up\n6.8 release Up\n6.8 tap D3\n6.9 hold Up\n7.3 release Up\n" +
                                "7.3 hold Left\n7.5 tap D1\n7.7 tap D4\n7.9 release Left\n7.9 hold Down\n",
                       "--autostart", "--dev", "--frames", "498", "--seed", "4");
        var n = Count(png,
            c => Near(c, 0x15, 0x77, 0xc9, 24) || Near(c, 0x3a, 0xd0, 0xff, 24),   // the ring's rim
            c => Near(c, 0xff, 0xd2, 0x3f, 8) || Near(c, 0xff, 0x9a, 0x1f, 10),   // the bolt
            c => Math.Abs(c.R - c.G) < 40 && c.B > c.R + 10 && c.G > 120 && c.A > 0 && c.B < 230);   // teal-grey trail copies
        // A round without them shows none of the rim, a couple of bolt-coloured pixels and a few trail-like ones.
        Assert.True(n[0] > 25, $"the shield ring's rim shows in only {n[0]} sampled pixels");
        Assert.True(n[1] > 20, $"the lightning pickup shows in only {n[1]} sampled pixels");
        Assert.True(n[2] > 100, $"the speed trail shows in only {n[2]} sampled pixels");
    }

    [SkippableFact]
    public void Tab_and_Enter_on_the_home_screen_open_the_shop_with_a_row_for_each_item()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        var png = Shot("shop", "1.0 tap Tab\n1.3 tap Enter\n", "--frames", "150");
        var n = Count(png,
            c => Near(c, 0xff, 0x8a, 0x3d, 12) || Near(c, 0xbd, 0xb5, 0xa8, 8),   // buy buttons, pressable or not
            c => Near(c, 0x3a, 0x9b, 0xea, 12),                                    // the shield's blue
            c => Near(c, 0x4c, 0xc3, 0x4a, 12),                                    // the shoe's green
            c => Near(c, 0xff, 0xd2, 0x3f, 8));                                    // the bolt
        Assert.True(n[0] > 4 * 1500, $"four buy buttons should show; their colours cover {n[0]} sampled pixels");
        Assert.True(n[1] > 500 && n[2] > 500 && n[3] > 300, $"the item pictures: shield {n[1]}, shoes {n[2]}, lightning {n[3]}");
    }
}
