using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>
/// The game's frames are 1/60 s whatever the display does: the same round drawn as a 144 Hz, a 60 Hz
/// and a 24 Hz display would draw it (interpolated pictures in between) ends in the same state as
/// one never drawn at all.
/// </summary>
public sealed class DisplayRateTests
{
    private sealed class NoScreen : IRenderer
    {
        public Vector2 ScreenSize => Screen.Size;
        public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawQuad(Texture texture, in Quad quad, Color color) { }
        public FontAtlas GetFontAtlas(Font font, int pixelSize) => FontAtlas.Fallback(pixelSize);
    }

    private const string Walk = "6.2 hold Right\n7.0 hold Up\n7.6 release Right\n8.0 touch 540 900\n8.1 drag 380 760\n9.5 lift\n9.5 stick 0.5 -0.9\n";

    private static ulong Round(int displayHz)
    {
        using var g = new GameFixture(11);
        var script = InputScript.Parse(Walk, "walk");
        var host = new HeadlessHost { Script = (f, input) => script.Apply(f, FrameClock.GameFrameLength, input) };
        if (displayHz > 0)
        {
            host.Renderer = new NoScreen();
            host.DisplayFrameLength = 1f / displayHz;
        }
        Assert.Equal(900, host.Run(g.Scene, 900));
        return SceneHash.Compute(g.Scene);
    }

    [Fact]
    public void A_round_ends_alike_at_every_display_rate()
    {
        ulong undrawn = Round(0);
        Assert.Equal(undrawn, Round(144));
        Assert.Equal(undrawn, Round(60));
        Assert.Equal(undrawn, Round(24));
    }
}
