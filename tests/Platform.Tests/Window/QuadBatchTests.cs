using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// The renderer gathers quads and draws them at the end of the picture, one call per run of a
/// texture: whatever the batching, the picture must keep the order of the draw list.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class QuadBatchTests : WindowTest
{
    static readonly Color Red = Color.Hex("#e04f3a"), Blue = Color.Hex("#2f9be0"), Green = Color.Hex("#6cc04a"), Yellow = Color.Hex("#f2c230");

    public QuadBatchTests(ITestOutputHelper output) : base(output, "skitter-batch") { }

    [SkippableFact]
    public void MoreQuadsThanOneBatchHoldsAndRunsOfDifferentTexturesDrawInTheOrderOfTheList()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        float unit = 1f / t.Camera.PixelsPerUnit;
        // 9,000 red squares of 10 px in a grid over the top of the screen: more than one batch holds.
        const int squares = 9000, columns = 100;
        var first = new Vector2(-540 + 5, 960 - 5) * unit;
        Vector2 Cell(int i) => first + new Vector2(i % columns * 10, -(i / columns) * 10) * unit;
        for (int i = 0; i < squares; i++) t.Shape(Cell(i), new Vector2(8, 8) * unit, "#e04f3a");
        // Over the last of them, drawn after it in the list: blue.
        t.Shape(Cell(squares - 1), new Vector2(8, 8) * unit, "#2f9be0", order: 1);

        // Low on the screen, three textures in turn, each over the last: an image of its own
        // (too large for an atlas page), a plain square, an atlas image of two bands.
        string big = Path.Combine(dir, "big.png"), bands = Path.Combine(dir, "bands.png");
        Png.WriteBands(big, 300, 300, Green);
        Png.WriteBands(bands, 64, 32, Red, Blue);
        var low = new Vector2(0, -5);
        t.Sprite(new Texture("Sprites/big", big, 300, 300), low, 1f, order: 2);
        t.Shape(low, new Vector2(200, 200) * unit, "#f2c230", order: 3);
        t.Sprite(new Texture("Sprites/bands", bands, 64, 32), low, 1f, order: 4);
        string shot = Path.Combine(dir, "batch.png");

        Assert.Equal(0, WindowHost.Screenshot(t.Scene, shot, frames: 2));

        using var png = new Png(shot);
        void Expect(Vector2 world, Color colour, string what)
        {
            var c = png.AtScreen(t.ScreenOf(world));
            Assert.True(Png.Near(c, colour), $"{what}: expected {colour}, found {Png.Describe(c)}");
        }
        Expect(Cell(0), Red, "the first square");
        Expect(Cell(8191), Red, "the last square of the first batch");
        Expect(Cell(8192), Red, "the first square of the next batch");
        Expect(Cell(squares - 1), Blue, "the square drawn over the last one");
        Expect(low + new Vector2(-130, 0) * unit, Green, "the own-texture image around the rest");
        Expect(low + new Vector2(-80, 0) * unit, Yellow, "the plain square over it");
        Expect(low + new Vector2(-16, 0) * unit, Red, "the atlas image's left band on top");
        Expect(low + new Vector2(16, 0) * unit, Blue, "its right band");
    }

    [SkippableFact]
    public void AWorldPictureIsTheCameraViewScaledOntoItsTargetAndTheCameraIsGivenBack()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        t.Shape(new Vector2(-2, 5), new Vector2(1, 1), "#e04f3a");
        t.Shape(new Vector2(2, -4), new Vector2(2, 2), "#2f9be0");
        using var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, Audio = false, Resizable = false, RememberPlacement = false });
        host.RunFrame(t.Scene);
        var pictures = new WindowWorldPictures(t.Scene, () => host.Renderer);

        // The whole view at a tenth of the virtual screen, then the window goes on drawing as before.
        string file = Path.Combine(dir, "world.png");
        File.WriteAllBytes(file, pictures.RenderPng(Vector2.Zero, t.Camera.OrthographicSize, 108, 192, 0));
        Assert.Equal(Vector2.Zero, t.Camera.Entity.Position);
        host.RunFrame(t.Scene);

        using var png = new Png(file);
        Assert.Equal((108, 192), (png.Width, png.Height));
        void Expect(Vector2 world, Color colour, string what)
        {
            var p = t.ScreenOf(world) / 10f;
            var c = png.At((int)p.X, png.Height - 1 - (int)p.Y);
            Assert.True(Png.Near(c, colour), $"{what}: expected {colour}, found {Png.Describe(c)}");
        }
        Expect(new Vector2(-2, 5), Red, "the red square high on the left");
        Expect(new Vector2(2, -4), Blue, "the blue square low on the right");
        Expect(new Vector2(2, 5), TestScene.Sand, "sand where nothing is");
    }
}
