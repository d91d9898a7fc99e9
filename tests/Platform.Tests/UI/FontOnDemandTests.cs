using System.Numerics;
using Skitter.Platform.Tests.Window;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.UI;

/// <summary>
/// Large font sizes are made with only the characters asked for, and made again when a draw asks
/// for one they lack; every size's glyphs are packed so that none is left out and none overlaps.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class FontOnDemandTests : WindowTest
{
    public FontOnDemandTests(ITestOutputHelper output) : base(output, "skitter-font-on-demand") { }

    [SkippableFact]
    public void ALargeSizeHoldsWhatWasAskedForAndIsMadeAgainWithACharacterItLacks()
    {
        NeedsDisplay.Check();
        CannotRun.Unless(Font.Bold.File != null, "no font file on this machine");
        using var host = new WindowHost(new WindowOptions { Width = 270, Height = 480, Audio = false, Resizable = false, RememberPlacement = false });
        var renderer = host.Renderer;

        // First drawn with the built-in font, which learns what the frame writes.
        var standIn = renderer.GetFontAtlas(Font.Bold, 150);
        Assert.StartsWith("font:built-in", standIn.Texture.Path);
        foreach (char c in "SKITTER") standIn.Get(c);
        renderer.ResetCounters();   // the next frame's start
        var atlas = Next(renderer, standIn);
        Assert.Equal("font:DejaVu Sans:bold@150", atlas.Texture.Path);
        Assert.True("SKITER0123456789?".All(c => atlas.Has(c)), "asked for, or always made");
        Assert.False(atlas.Has('Q'));
        // Every character at this size takes a picture of 2,048 x 2,048.
        Assert.True(atlas.Texture.Width * atlas.Texture.Height <= 2048 * 2048 / 16, $"{atlas.Texture.Width} x {atlas.Texture.Height}");

        // A character it lacks draws blank, as wide as '?', while the size is made again.
        var q = atlas.Get('Q');
        Assert.Equal(Vector2.Zero, q.Size);
        Assert.Equal(atlas.Get('?').Advance, q.Advance);
        renderer.ResetCounters();
        var grown = Next(renderer, atlas);
        Assert.True("SKITERQ".All(c => grown.Has(c)));
        renderer.DrawQuad(grown.Texture, new Rect(0, 0, 1, 1), Vector2.Zero, Vector2.One, 0f, Color.White);   // uploaded
        renderer.ResetCounters();
        Assert.Null(atlas.Texture.NativeHandle);   // the old picture is let go

        // A character no interface font draws is not asked for: nothing is made again.
        Assert.Equal(grown.Get('?').Advance, grown.Get(0x4E2D).Advance);
        renderer.ResetCounters();
        Thread.Sleep(200);
        Assert.Same(grown, renderer.GetFontAtlas(Font.Bold, 150));
    }

    // The atlas made after `before`, once its rasteriser is done (a few milliseconds on its own thread).
    private static FontAtlas Next(RaylibRenderer renderer, FontAtlas before)
    {
        var atlas = before;
        for (int i = 0; i < 400 && atlas == before; i++)
        {
            Thread.Sleep(10);
            atlas = renderer.GetFontAtlas(Font.Bold, 150);
        }
        Assert.NotSame(before, atlas);
        return atlas;
    }

    [SkippableTheory]
    [InlineData(84, "SHOP")]        // a few wide capitals: the library's own packing left the last two out
    [InlineData(150, "SKITTER")]
    [InlineData(40, null)]          // every character
    [InlineData(400, null)]         // every character at the largest size
    public void EveryGlyphHasAPlaceOfItsOwnInsideThePicture(int pixelSize, string text)
    {
        CannotRun.Unless(Font.Bold.File != null, "no font file on this machine");
        int[] codepoints;
        if (text == null) codepoints = DrawnCharacters.All();
        else
        {
            var asks = new GlyphAsks();
            asks.Add(text);
            codepoints = asks.Take();
        }
        var raster = RaylibFontRaster.Make(File.ReadAllBytes(Font.Bold.File), pixelSize, codepoints);
        Assert.NotNull(raster);
        try
        {
            var atlas = raster.Atlas;
            var inked = raster.Glyphs.Where(g => g.Codepoint > ' ' && g.Codepoint != 0xA0 && g.Codepoint != 0xAD).ToList();
            Assert.All(inked, g => Assert.True(g.Rec.Width > 0 && g.Rec.Height > 0, $"U+{g.Codepoint:X4} has no place"));
            int pad = RaylibFontRaster.Padding;
            foreach (var g in inked)
            {
                Assert.True(g.Rec.X >= pad && g.Rec.Y >= pad && g.Rec.X + g.Rec.Width + pad <= atlas.Width && g.Rec.Y + g.Rec.Height + pad <= atlas.Height,
                    $"U+{g.Codepoint:X4} at {g.Rec.X},{g.Rec.Y} {g.Rec.Width}x{g.Rec.Height} reaches out of {atlas.Width}x{atlas.Height}");
            }
            // Padded places never overlap: smooth filtering at one glyph's edge never reaches another.
            for (int i = 0; i < inked.Count; i++)
                for (int j = i + 1; j < inked.Count; j++)
                {
                    var a = inked[i].Rec;
                    var b = inked[j].Rec;
                    bool apart = a.X + a.Width + 2 * pad <= b.X || b.X + b.Width + 2 * pad <= a.X || a.Y + a.Height + 2 * pad <= b.Y || b.Y + b.Height + 2 * pad <= a.Y;
                    Assert.True(apart, $"U+{inked[i].Codepoint:X4} and U+{inked[j].Codepoint:X4} overlap");
                }
        }
        finally { Raylib_cs.Raylib.UnloadImage(raster.Atlas); }
    }

    [Fact]
    public void AsksNameEachDrawableCharacterOnceAndSayWhenThereIsANewOne()
    {
        var asks = new GlyphAsks();
        Assert.True(asks.HasNew);   // a new size is made as soon as it is asked for
        var first = asks.Take();
        Assert.Contains('0', first.Select(c => (char)c));
        Assert.False(asks.HasNew);
        asks.Add("PLAY 0");
        Assert.True(asks.HasNew);
        var second = asks.Take();
        Assert.Equal(first.Length + 5, second.Length);   // P, L, A, Y and the space; the 0 was there
        asks.Add("PLAY\u4E2D");   // known ones, and one no interface font draws
        Assert.False(asks.HasNew);
    }
}
