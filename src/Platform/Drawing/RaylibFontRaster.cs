using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>Where one glyph's picture sits in its atlas picture, and how the pen moves past it (the library's glyph record, kept in managed memory).</summary>
internal readonly struct GlyphPlace
{
    public readonly int Codepoint, OffsetX, OffsetY, AdvanceX;
    public readonly Rectangle Rec;

    public GlyphPlace(int codepoint, int offsetX, int offsetY, int advanceX, Rectangle rec)
    {
        Codepoint = codepoint; OffsetX = offsetX; OffsetY = offsetY; AdvanceX = advanceX; Rec = rec;
    }

    /// <summary>The glyphs of a font the library loaded itself (its built-in one, or one loaded from a file).</summary>
    public static unsafe GlyphPlace[] Of(Raylib_cs.Font native)
    {
        var places = new GlyphPlace[Math.Max(0, native.GlyphCount)];
        for (int i = 0; i < places.Length; i++)
        {
            var info = native.Glyphs[i];
            places[i] = new GlyphPlace(info.Value, info.OffsetX, info.OffsetY, info.AdvanceX, native.Recs[i]);
        }
        return places;
    }
}

/// <summary>
/// A font rasterised at one size without a graphics context: the glyphs' places and the atlas
/// picture in memory, waiting for upload. Rasterising a large size takes milliseconds, so it runs
/// on a thread of its own (<see cref="FontRasterJob"/>). The glyphs are packed here rather than by
/// the library, whose packing guesses the picture's size from the glyphs' total width and, for a
/// few wide capitals, guesses too small and leaves the last ones out; this picture is as small as
/// the glyphs allow, and their own pictures are let go as soon as it holds them.
/// </summary>
internal sealed unsafe class RaylibFontRaster
{
    // Empty texels round each glyph picture, as the library's own font loading leaves, so smooth
    // filtering at a glyph's edge fades out instead of picking up its neighbour.
    public const int Padding = 4;

    public readonly GlyphPlace[] Glyphs;
    public readonly int BaseSize;
    public readonly Image Atlas;

    private RaylibFontRaster(GlyphPlace[] glyphs, int baseSize, Image atlas)
    {
        Glyphs = glyphs; BaseSize = baseSize; Atlas = atlas;
    }

    /// <summary>
    /// Rasterises <paramref name="codepoints"/> of <paramref name="fileData"/> (a TTF or OTF file's
    /// bytes) at <paramref name="pixelSize"/>; null when it does not read as a font.
    /// </summary>
    public static RaylibFontRaster? Make(byte[]? fileData, int pixelSize, int[] codepoints)
    {
        if (fileData == null || fileData.Length == 0 || codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, pixelSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        try
        {
            int count = codepoints.Length;
            var recs = Pack(glyphs, count, out int width, out int height);
            var atlas = Paint(glyphs, recs, width, height);
            if (atlas.Data == null) return null;
            var places = new GlyphPlace[count];
            for (int i = 0; i < count; i++)
                places[i] = new GlyphPlace(glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX, recs[i]);
            return new RaylibFontRaster(places, pixelSize, atlas);
        }
        finally { Raylib.UnloadFontData(glyphs, codepoints.Length); }
    }

    /// <summary>
    /// Places the glyph pictures in rows, tallest first, on the narrowest power-of-two width whose
    /// rows fit within as many texels down as across (or the widest there is).
    /// </summary>
    internal static Rectangle[] Pack(GlyphInfo* glyphs, int count, out int width, out int height)
    {
        var order = new int[count];
        for (int i = 0; i < count; i++) order[i] = i;
        Array.Sort(order, (a, b) => glyphs[b].Image.Height != glyphs[a].Image.Height
            ? glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height) : a.CompareTo(b));
        int widest = 0;
        for (int i = 0; i < count; i++) widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        var recs = new Rectangle[count];
        for (width = 16; ; width *= 2)
        {
            if (width < widest && width < MaxWidth) continue;
            height = Rows(glyphs, order, width, recs);
            if (height <= width || width >= MaxWidth) return recs;
        }
    }

    private const int MaxWidth = 4096;

    // Shelf packing: the height the rows take at this width, the places written into recs.
    private static int Rows(GlyphInfo* glyphs, int[] order, int width, Rectangle[] recs)
    {
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            var image = glyphs[i].Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                recs[i] = default;
                continue;
            }
            int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
            if (x + w > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            recs[i] = new Rectangle(x + Padding, y + Padding, image.Width, image.Height);
            x += w;
            row = Math.Max(row, h);
        }
        return y + row;
    }

    // The atlas picture: white everywhere, each glyph's coverage as its alpha (the library's own font pictures are made so).
    private static Image Paint(GlyphInfo* glyphs, Rectangle[] recs, int width, int height)
    {
        height = Math.Max(1, height);
        int texels = width * height;
        byte* pixels = (byte*)Raylib.MemAlloc((uint)texels * 2);
        if (pixels == null) return default;
        for (int t = 0; t < texels; t++)
        {
            pixels[2 * t] = 255;
            pixels[2 * t + 1] = 0;
        }
        for (int i = 0; i < recs.Length; i++)
        {
            var rec = recs[i];
            if (rec.Width <= 0) continue;
            var image = glyphs[i].Image;
            byte* coverage = (byte*)image.Data;
            int left = (int)rec.X, top = (int)rec.Y;
            for (int y = 0; y < image.Height; y++)
            {
                byte* to = pixels + 2 * ((top + y) * width + left) + 1;
                byte* from = coverage + y * image.Width;
                for (int x = 0; x < image.Width; x++) to[2 * x] = from[x];
            }
        }
        return new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
