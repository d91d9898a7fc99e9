using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// A font rasterised at one size without a graphics context: the glyphs' metrics and the atlas
/// picture in memory, waiting for upload. Rasterising a large size takes milliseconds (the home
/// screen's sizes together about 25 ms), so the window host has it done on the scene-build thread
/// while OpenGL starts, as the library's own font loading would do on the main thread at first draw.
/// </summary>
internal readonly unsafe struct RaylibFontRaster
{
    // The library's own padding round each glyph picture, as its font loading uses.
    public const int Padding = 4;

    public readonly GlyphInfo* Glyphs;
    public readonly Rectangle* Recs;
    public readonly int GlyphCount;
    public readonly int BaseSize;
    public readonly Image Atlas;

    private RaylibFontRaster(GlyphInfo* glyphs, Rectangle* recs, int count, int baseSize, Image atlas)
    {
        Glyphs = glyphs; Recs = recs; GlyphCount = count; BaseSize = baseSize; Atlas = atlas;
    }

    public bool IsEmpty => Glyphs == null;

    /// <summary>Rasterises <paramref name="fileData"/> (a TTF or OTF file's bytes) at <paramref name="pixelSize"/>; empty when it does not read as a font.</summary>
    public static RaylibFontRaster Make(byte[] fileData, int pixelSize, int[] codepoints)
    {
        if (fileData == null || fileData.Length == 0) return default;
        GlyphInfo* glyphs;
        fixed (byte* data = fileData)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, fileData.Length, pixelSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (recs != null) Raylib.MemFree(recs);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            return default;
        }
        return new RaylibFontRaster(glyphs, recs, codepoints.Length, pixelSize, atlas);
    }

    /// <summary>The library's font record over these glyphs, with <paramref name="texture"/> as its picture.</summary>
    public Raylib_cs.Font AsFont(Texture2D texture) => new()
    {
        BaseSize = BaseSize,
        GlyphCount = GlyphCount,
        GlyphPadding = Padding,
        Texture = texture,
        Recs = Recs,
        Glyphs = Glyphs,
    };

    /// <summary>Frees the glyph data (not the atlas picture, which the upload takes over).</summary>
    public void FreeGlyphs()
    {
        if (Glyphs != null) Raylib.UnloadFontData(Glyphs, GlyphCount);
        if (Recs != null) Raylib.MemFree(Recs);
    }
}
