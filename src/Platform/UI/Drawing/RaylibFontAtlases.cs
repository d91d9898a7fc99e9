using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Skitter.Platform;

/// <summary>
/// The window renderer's font atlases: one per font and pixel size, rasterised from the font file
/// at exactly that size so glyphs land one texel to one pixel. A font whose file is missing or does
/// not load is drawn with the library's built-in font, scaled, after one warning.
/// </summary>
internal sealed class RaylibFontAtlases : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 400;

    // Printable ASCII and Latin-1, and the few symbols an arcade interface writes.
    private static readonly int[] Codepoints = MakeCodepoints();

    private readonly Dictionary<(Font, int), FontAtlas> atlases = new();
    private readonly List<RFont> loaded = new();
    private readonly HashSet<Font> warned = new();
    private readonly Dictionary<int, FontAtlas> builtInSizes = new();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6 });
        return list.ToArray();
    }

    public FontAtlas Get(Font font, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (atlases.TryGetValue((font, pixelSize), out var atlas)) return atlas;
        atlas = Load(font, pixelSize) ?? BuiltIn(pixelSize);
        atlases[(font, pixelSize)] = atlas;
        return atlas;
    }

    private FontAtlas Load(Font font, int pixelSize)
    {
        string file = font.File;
        if (file == null) return null;
        var native = Raylib.LoadFontEx(file, pixelSize, Codepoints, Codepoints.Length);
        // A file that does not read gives no font, or (in some library versions) the built-in one, which is not ours to unload.
        if (native.Texture.Id == 0 || native.GlyphCount == 0 || native.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (warned.Add(font)) Log.Warning($"font '{font.Name}' ({file}) did not load: text is drawn with the built-in font");
            return null;
        }
        loaded.Add(native);
        Raylib.SetTextureFilter(native.Texture, TextureFilter.Bilinear);
        return Convert(native, $"font:{font.Name}@{pixelSize}", pixelSize, 1f, 0f);
    }

    /// <summary>The library's own small bitmap font, scaled up to the size asked for (never unloaded: the library owns it).</summary>
    private FontAtlas BuiltIn(int pixelSize)
    {
        if (builtInSizes.TryGetValue(pixelSize, out var atlas)) return atlas;
        var native = Raylib.GetFontDefault();
        float scale = pixelSize / (float)Math.Max(1, native.BaseSize);
        // The library spaces its built-in glyphs by a tenth of the size.
        atlas = Convert(native, $"font:built-in@{pixelSize}", pixelSize, scale, pixelSize / 10f);
        builtInSizes[pixelSize] = atlas;
        return atlas;
    }

    private static unsafe FontAtlas Convert(RFont native, string name, int pixelSize, float scale, float spacing)
    {
        var texture = new Texture(name, null, native.Texture.Width, native.Texture.Height)
        {
            NativeHandle = new RaylibTextureHandle { Texture = native.Texture },
        };
        var atlas = new FontAtlas(pixelSize, native.BaseSize * scale, texture);
        float pad = native.GlyphPadding;
        for (int i = 0; i < native.GlyphCount; i++)
        {
            var info = native.Glyphs[i];
            var rec = native.Recs[i];
            // The padding round each picture is drawn too, so bilinear edges fade out instead of being cut.
            var source = new Rect(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var offset = new Vector2(info.OffsetX - pad, info.OffsetY - pad) * scale;
            var size = new Vector2(source.Width, source.Height) * scale;
            if (rec.Width <= 0 || rec.Height <= 0) size = Vector2.Zero;
            float advance = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width) * scale + spacing;
            atlas.Add(info.Value, new Glyph(source, offset, size, advance));
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var native in loaded) Raylib.UnloadFont(native);
        loaded.Clear();
        foreach (var atlas in atlases.Values) if (atlas.Texture != null) atlas.Texture.NativeHandle = null;
        atlases.Clear();
        builtInSizes.Clear();
    }
}
