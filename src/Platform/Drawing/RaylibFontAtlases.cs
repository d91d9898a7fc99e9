using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Skitter.Platform.Drawing;

/// <summary>
/// The window renderer's font atlases: one per font and pixel size, rasterised from the font file
/// at exactly that size so glyphs land one texel to one pixel. A font whose file is missing or does
/// not load is drawn with the library's built-in font, scaled, after one warning.
/// Rasterising needs no graphics context and takes milliseconds a size, so it runs on threads of
/// its own (<see cref="FontRasterJob"/>), never on the frame's: a size asked for before it is ready
/// is drawn with the built-in font for that frame, and the real one from the first frame after.
/// The window host starts ahead (<see cref="StartAhead"/>) the sizes its first frames will draw, found as the scene was built.
/// </summary>
internal sealed class RaylibFontAtlases : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 400;

    // Printable ASCII and Latin-1, and the few symbols an arcade interface writes.
    private static readonly int[] Codepoints = DrawnCharacters.All();

    private readonly Dictionary<(Font, int), FontAtlas> atlases = new();
    private readonly List<RFont> loaded = new();
    private readonly HashSet<Font> warned = new();
    private readonly Dictionary<int, FontAtlas> builtInSizes = new();
    private readonly List<RaylibFontRaster> rasters = new();
    private readonly FontFileBytes fileBytes = new();
    // Sizes being rasterised: taken up by the first draw that asks after they are done.
    private readonly Dictionary<(Font, int), FontRasterJob> pending = new();

    /// <summary>Starts rasterising these sizes on threads of their own (those the next frames will draw).</summary>
    public void StartAhead(IEnumerable<(Font font, int size)> sizes)
    {
        foreach (var (font, size) in sizes) Start(font, size);
    }

    /// <summary>
    /// The atlas of a font at a size; while that size is still being rasterised, the built-in font's
    /// (for this frame only: the first frame after it is done gets the real one). Never waits.
    /// </summary>
    public FontAtlas Get(Font font, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        var key = (font, pixelSize);
        if (atlases.TryGetValue(key, out var atlas)) return atlas;
        if (!pending.TryGetValue(key, out var job)) job = Start(font, pixelSize);
        if (!job.IsDone) return BuiltIn(pixelSize);
        pending.Remove(key);
        AddAhead(font, pixelSize, job.Result);
        if (atlases.TryGetValue(key, out atlas)) return atlas;
        // Not rasterised (a file missing or unreadable): the library tries the file itself and says why it fails.
        atlas = Load(font, pixelSize) ?? BuiltIn(pixelSize);
        atlases[key] = atlas;
        return atlas;
    }

    /// <summary>Waits until every size asked for so far is rasterised (before a last frame or a screenshot, which must show the real fonts).</summary>
    public void WaitForPending()
    {
        foreach (var job in pending.Values) job.Wait();
    }

    private FontRasterJob Start(Font font, int pixelSize)
    {
        var job = FontRasterJob.Start(font, pixelSize, fileBytes, Codepoints);
        pending[(font, pixelSize)] = job;
        return job;
    }

    // A size rasterised ahead: its picture waits in the texture's handle for the first draw to upload it.
    private void AddAhead(Font font, int pixelSize, RaylibFontRaster raster)
    {
        if (raster.IsEmpty) return;   // left for the window, which tries again and warns
        rasters.Add(raster);
        var picture = raster.Atlas;
        var texture = new Texture($"font:{font.Name}@{pixelSize}", null, picture.Width, picture.Height)
        {
            NativeHandle = new RaylibTextureHandle { Decoded = picture, HasDecoded = true },
        };
        atlases[(font, pixelSize)] = Convert(raster.AsFont(default), texture, pixelSize, 1f, 0f);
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
        return Convert(native, Wrap(native, $"font:{font.Name}@{pixelSize}"), pixelSize, 1f, 0f);
    }

    /// <summary>The library's own small bitmap font, scaled up to the size asked for (never unloaded: the library owns it).</summary>
    private FontAtlas BuiltIn(int pixelSize)
    {
        if (builtInSizes.TryGetValue(pixelSize, out var atlas)) return atlas;
        var native = Raylib.GetFontDefault();
        float scale = pixelSize / (float)Math.Max(1, native.BaseSize);
        // The library spaces its built-in glyphs by a tenth of the size.
        atlas = Convert(native, Wrap(native, $"font:built-in@{pixelSize}"), pixelSize, scale, pixelSize / 10f);
        builtInSizes[pixelSize] = atlas;
        return atlas;
    }

    private static Texture Wrap(RFont native, string name) =>
        new(name, null, native.Texture.Width, native.Texture.Height) { NativeHandle = new RaylibTextureHandle { Texture = native.Texture } };

    private static unsafe FontAtlas Convert(RFont native, Texture texture, int pixelSize, float scale, float spacing)
    {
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
        foreach (var job in pending.Values) job.Discard();
        pending.Clear();
        foreach (var raster in rasters) raster.FreeGlyphs();
        rasters.Clear();
        foreach (var atlas in atlases.Values)
        {
            if (atlas.Texture == null) continue;
            // A picture made ahead that no frame uploaded is still in memory.
            if (atlas.Texture.NativeHandle is RaylibTextureHandle { HasDecoded: true } pending) Raylib.UnloadImage(pending.Decoded);
            atlas.Texture.NativeHandle = null;
        }
        atlases.Clear();
        builtInSizes.Clear();
    }
}

