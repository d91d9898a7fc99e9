using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>Small images share atlas pages; each must still draw its own pixels, and only its own.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class SpriteAtlasTests : IDisposable
{
    static readonly Color[] Colours = { Color.Hex("#e04f3a"), Color.Hex("#2f9be0"), Color.Hex("#6cc04a") };

    readonly ITestOutputHelper output;
    readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-atlas-" + Guid.NewGuid().ToString("N")[..8]);

    public SpriteAtlasTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void ImagesOverSeveralPagesDrawTheirOwnColoursAndMagnifiedEdgesTakeNothingFromTheirNeighbours()
    {
        NeedsDisplay.Check();
        // 200 px images: 25 fit on a 1024 px page with their borders, so 30 spill onto a second page.
        const int count = 30, side = 200;
        var textures = new Texture[count];
        for (int i = 0; i < count; i++)
        {
            string file = Path.Combine(dir, $"solid{i}.png");
            Png.WriteBands(file, side, side, Colours[i % 3]);
            textures[i] = new Texture($"Sprites/solid{i}", file, side, side);
        }
        var t = new TestScene();
        var places = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            places[i] = new Vector2(-3f + (i % 6) * 1.2f, 7f - (i / 6) * 1.2f);
            t.Sprite(textures[i], places[i], 0.5f);
        }
        // The first image, its packing neighbour being the second (another colour), drawn at twice its size.
        var big = new Vector2(0, -4.5f);
        t.Sprite(textures[0], big, 2f, order: 2);
        string shot = Path.Combine(dir, "atlas.png");

        Assert.Equal(0, WindowHost.Screenshot(t.Scene, shot, frames: 2));

        using var png = new Png(shot);
        for (int i = 0; i < count; i++)
        {
            var c = png.AtScreen(t.ScreenOf(places[i]));
            Assert.True(Png.Near(c, Colours[i % 3]), $"image {i}: expected {Colours[i % 3]}, found {Png.Describe(c)}");
        }
        // 400 px wide about its centre: the outermost columns are sampled right at the image's rim.
        var centre = t.ScreenOf(big);
        foreach (float dx in new[] { -199.5f, 199.5f })
        foreach (float dy in new[] { -199.5f, 0f, 199.5f })
        {
            var c = png.AtScreen(centre + new Vector2(dx, dy));
            Assert.True(Png.Near(c, Colours[0], 4), $"rim of the magnified image at {dx},{dy}: found {Png.Describe(c)}");
        }
    }
}
