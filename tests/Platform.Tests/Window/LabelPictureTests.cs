using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// An outlined, shadowed label over a panel, drawn as the window draws it: once into a picture of
/// its own, then as that one quad. The window's pixels are held against the same label drawn glyph
/// by glyph (every outline copy on the screen), and the picture is drawn afresh exactly when what
/// it shows changes.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LabelPictureTests : WindowTest
{
    public LabelPictureTests(ITestOutputHelper output) : base(output, "skitter-label-picture") { }

    private sealed class Board
    {
        public readonly TestScene World = new();
        public readonly UILabel Label;

        public Board()
        {
            var scene = World.Scene;
            var canvas = scene.CreateEntity("Canvas").AddComponent<UICanvas>();
            var panel = scene.CreateEntity("Panel", canvas.Entity);
            panel.AddComponent<UIRect>().Pin(new Vector2(0.5f, 0.5f), new Vector2(900, 700));
            panel.AddComponent<UIImage>().Color = Color.Hex("#2f9be0");
            var e = scene.CreateEntity("Label", panel);
            e.AddComponent<UIRect>().Pin(new Vector2(0.5f, 0.5f), new Vector2(860, 300), new Vector2(13, 7));
            Label = e.AddComponent<UILabel>();
            Label.Text = "WAVE 12\nkeep going";
            Label.Font = Font.Bold;
            Label.FontSize = 110;
            Label.Color = Color.Hex("#fff4c2");
            Label.OutlineWidth = 8;
            Label.OutlineColor = Color.Hex("#2b2118d8");
            Label.ShadowOffset = new Vector2(6, -9);
            Label.ShadowColor = Color.Hex("#ffffff70");   // a pale glow: where it shows alone, a wrong blend shows
        }
    }

    private static WindowHost Window(int width, int height) =>
        new(new WindowOptions { Width = width, Height = height, Audio = false, Resizable = false, RememberPlacement = false });

    // The window's pixels against the same frame with the label drawn glyph by glyph.
    private void AssertLooksAsDrawnGlyphByGlyph(WindowHost host, Scene scene, string when)
    {
        var kept = host.Redraw(scene, read: true);
        host.Renderer.Pictures = false;
        var direct = host.Redraw(scene, read: true);
        host.Renderer.Pictures = true;
        Assert.NotNull(kept);
        int inked = 0, far = 0, largest = 0;
        for (int i = 0; i < direct.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(direct[i + k] - kept[i + k]));
            largest = Math.Max(largest, d);
            if (d > 32) far++;
            if (Math.Abs(direct[i] - 0x2b) < 24 && Math.Abs(direct[i + 1] - 0x21) < 24 && Math.Abs(direct[i + 2] - 0x18) < 24) inked++;   // the outline's pixels
        }
        output.WriteLine($"{when}: {far} pixels differ by more than 32 of 255 (largest {largest}), {inked} outline pixels");
        Assert.True(inked > 150, $"{when}: the label drawn glyph by glyph shows no outline ({inked} dark pixels)");
        // Only the rounding of edge pixels may differ: a picture drawn flipped, shifted or blended
        // wrongly differs over thousands of pixels, by far more.
        Assert.True(far * 100 <= inked, $"{when}: {far} pixels differ by more than 32 of 255 (largest {largest}) against {inked} outline pixels");
    }

    [SkippableTheory]
    [InlineData(540, 960)]   // half the virtual screen: the picture is drawn at half size
    [InlineData(400, 480)]   // letterboxed, a quarter size
    public void AnOutlinedLabelLooksAsItsGlyphsDrawnOneByOneAndIsDrawnAfreshOnlyWhenItsTextChanges(int width, int height)
    {
        NeedsDisplay.Check();
        var board = new Board();
        var scene = board.World.Scene;
        var label = board.Label;
        using var host = Window(width, height);
        host.RunFrame(scene);
        host.Renderer.WaitForFonts();
        for (int i = 0; i < 3; i++) host.RunFrame(scene);
        AssertLooksAsDrawnGlyphByGlyph(host, scene, "standing");
        int drawn = host.Renderer.PicturesDrawn;

        // A fade, a whole-pixel move and a punch of scale draw the picture kept, and the frames show them.
        int kept = host.KeptFrames;
        label.Color = label.Color.WithAlpha(0.5f);
        host.RunFrame(scene);
        label.Rect.AnchoredPosition += new Vector2(20, -40);
        host.RunFrame(scene);
        label.Entity.LocalScale = new Vector2(1.2f, 1.2f);
        host.RunFrame(scene);
        label.Entity.LocalScale = Vector2.One;
        label.Color = label.Color.WithAlpha(1f);
        host.RunFrame(scene);
        Assert.Equal(drawn, host.Renderer.PicturesDrawn);
        Assert.Equal(kept, host.KeptFrames);
        AssertLooksAsDrawnGlyphByGlyph(host, scene, "moved");

        // New text: drawn afresh once, and the frame is drawn, not kept as the one on screen.
        label.Text = "WAVE 13\nkeep going";
        host.RunFrame(scene);
        Assert.Equal(drawn + 1, host.Renderer.PicturesDrawn);
        Assert.Equal(kept, host.KeptFrames);
        host.RunFrame(scene);
        Assert.Equal(drawn + 1, host.Renderer.PicturesDrawn);
        AssertLooksAsDrawnGlyphByGlyph(host, scene, "with new text");
        kept = host.KeptFrames;

        // A picture drawn afresh every frame (a colour that keeps changing, the quad the same) swaps
        // between its two textures: each frame shows its own and none is taken for the one before.
        for (int n = 0; n < 4; n++)
        {
            label.Color = new Color(1f, 0.6f + 0.1f * n, 0.4f, 1f);
            host.RunFrame(scene);
        }
        Assert.Equal(kept, host.KeptFrames);
        label.SetNumber(17);
        host.RunFrame(scene);
        AssertLooksAsDrawnGlyphByGlyph(host, scene, "counting");

        // Hidden long enough, the picture's textures are let go; shown again, it is drawn afresh.
        label.Entity.SetActive(false);
        for (int i = 0; i < 130; i++) host.RunFrame(scene);
        drawn = host.Renderer.PicturesDrawn;
        label.Entity.SetActive(true);
        host.RunFrame(scene);
        Assert.Equal(drawn + 1, host.Renderer.PicturesDrawn);
        AssertLooksAsDrawnGlyphByGlyph(host, scene, "shown again");
    }

    /// <summary>Moves the label by a fraction of a pixel in the last frame, so the screenshot's pass finds it come to rest there.</summary>
    private sealed class LastFrameNudge : Component, IUpdate
    {
        public UILabel Label;
        public int At;
        private int frame;

        public void Update()
        {
            if (++frame == At) Label.Rect.AnchoredPosition += new Vector2(0.37f, 0.41f);
        }
    }

    [SkippableFact]
    public void APictureFirstDrawnAfreshInsideTheScreenshotLeavesTheScreenshotItsTarget()
    {
        NeedsDisplay.Check();
        var board = new Board();
        var scene = board.World.Scene;
        const int frames = 40;
        var nudge = scene.CreateEntity("nudge").AddComponent<LastFrameNudge>();
        nudge.Label = board.Label;
        nudge.At = frames;
        string file = Path.Combine(dir, "shot.png");
        Assert.Equal(0, WindowHost.Screenshot(scene, file, frames, new WindowOptions { Width = 270, Height = 480, Audio = false, Resizable = false, RememberPlacement = false }));
        using var png = new Png(file);
        // The sand round the panel, the panel itself and the label's text are all in the picture.
        var sand = png.AtScreen(new Vector2(40, 40));
        var panel = png.AtScreen(new Vector2(540 - 430, 960 + 330));
        Assert.True(Png.Near(sand, TestScene.Sand, 6), $"the sand at the corner is {Png.Describe(sand)}");
        Assert.True(Png.Near(panel, Color.Hex("#2f9be0"), 6), $"the panel is {Png.Describe(panel)}");
        int text = 0;
        for (int x = 200; x < 880; x++)
            if (Png.Near(png.AtScreen(new Vector2(x, 960 + 7 + 40)), Color.Hex("#fff4c2"), 24)) text++;
        Assert.True(text > 20, $"the label's text shows in {text} pixels of a row through it");
    }
}
