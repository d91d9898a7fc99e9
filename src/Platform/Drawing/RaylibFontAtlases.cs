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
/// Sizes up to <see cref="EveryCharacterMaxSize"/> (running text, names, lists) are made with every
/// character the interface draws at once. Larger ones (titles, big numbers) are made with only the
/// characters asked for (<see cref="GlyphAsks"/>), which keeps their atlases a fraction of the size
/// to upload and to hold: a character they lack is asked for by the draw that meets it, and the
/// size is made again with it from the next frame's start, the old atlas drawing meanwhile.
/// The window host starts ahead (<see cref="Ask"/>, <see cref="StartAsked"/>) the sizes its first
/// frames will draw, with the characters their labels show, found as the scene was built.
/// </summary>
internal sealed class RaylibFontAtlases : IDisposable
{
    public const int MinPixelSize = 4;
    public const int MaxPixelSize = 400;

    /// <summary>The largest size made with every character at once; larger ones are made with the characters asked for.</summary>
    public const int EveryCharacterMaxSize = 48;

    // Printable ASCII and Latin-1, and the few symbols an arcade interface writes.
    private static readonly int[] Codepoints = DrawnCharacters.All();

    // One font at one size: what draws now, and what is being made.
    private sealed class Size
    {
        public FontAtlas Atlas;     // the real glyphs, or the built-in font's standing in; null till first drawn
        public FontRasterJob Job;   // glyphs being made (the first time, or again with more characters)
        public GlyphAsks Asks;      // null when made with every character, or when it cannot grow (the file did not load)
    }

    private readonly Dictionary<(Font font, int size), Size> sizes = new();
    private readonly List<RFont> loaded = new();
    private readonly HashSet<Font> warned = new();
    private readonly Dictionary<int, FontAtlas> builtInSizes = new();
    private readonly FontFileBytes fileBytes = new();
    // Textures of atlases made again: the frame that replaced them may have drawn with them already.
    private readonly List<Texture> replaced = new();
    // Textures of atlases rasterised here (not the library's fonts, not the built-in one): those an atlas made again replaces.
    private readonly HashSet<Texture> made = new();

    /// <summary>
    /// Asks for a size, with the characters of <paramref name="text"/> (a label it will draw) when it
    /// is made with the characters asked for; <see cref="StartAsked"/> then starts it.
    /// </summary>
    public void Ask(Font font, int pixelSize, ReadOnlySpan<char> text)
    {
        var size = Find(font ?? Font.Default, Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize));
        size.Asks?.Add(text);
    }

    /// <summary>
    /// The atlas of a font at a size; while that size is still being rasterised, the built-in font's
    /// (for this frame only: the first frame after it is done gets the real one). Never waits.
    /// </summary>
    public FontAtlas Get(Font font, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        var size = Find(font, pixelSize);
        if (size.Job != null && size.Job.IsDone) TakeMade(font, pixelSize, size);
        // Until then, the built-in font (only the window's thread may touch the library's own font).
        return size.Atlas ??= size.Asks != null ? FontAtlas.StandIn(BuiltIn(pixelSize), size.Asks) : BuiltIn(pixelSize);
    }

    /// <summary>
    /// Starts making again every size asked for characters it lacks (and every new one made with
    /// the characters asked for): at a frame's start, once the last frame's draws have asked.
    /// </summary>
    public void StartAsked()
    {
        foreach (var ((font, pixelSize), size) in sizes)
            if (size.Job == null && size.Asks != null && size.Asks.HasNew) size.Job = Start(font, pixelSize, size.Asks.Take());
    }

    /// <summary>Waits until every size asked for so far is rasterised (before a last frame or a screenshot, which must show the real fonts).</summary>
    public void WaitForPending()
    {
        // Until nothing is asked for: a size made meanwhile may lack characters asked for while it was being made.
        for (bool waited = true; waited;)
        {
            StartAsked();
            waited = false;
            foreach (var ((font, pixelSize), size) in sizes)
            {
                if (size.Job == null) continue;
                size.Job.Wait();
                TakeMade(font, pixelSize, size);
                waited = true;
            }
        }
    }

    /// <summary>Moves the textures of atlases made again into <paramref name="into"/>: the caller frees them once no frame draws with them.</summary>
    public void TakeReplaced(List<Texture> into)
    {
        into.AddRange(replaced);
        replaced.Clear();
    }

    private Size Find(Font font, int pixelSize)
    {
        var key = (font, pixelSize);
        if (sizes.TryGetValue(key, out var size)) return size;
        size = new Size();
        // Made with the characters asked for: started by the next StartAsked, once this frame's draws have asked.
        if (pixelSize > EveryCharacterMaxSize) size.Asks = new GlyphAsks();
        else size.Job = Start(font, pixelSize, Codepoints);
        sizes[key] = size;
        return size;
    }

    private FontRasterJob Start(Font font, int pixelSize, int[] codepoints) => FontRasterJob.Start(font, pixelSize, fileBytes, codepoints);

    // A size rasterised: its picture waits in the texture's handle for the first draw to upload it.
    private void TakeMade(Font font, int pixelSize, Size size)
    {
        var raster = size.Job.Result;
        size.Job = null;
        if (raster == null)
        {
            // Not rasterised (a file missing or unreadable): the library tries the file itself and says why it fails.
            size.Asks = null;
            size.Atlas = Load(font, pixelSize) ?? BuiltIn(pixelSize);
            return;
        }
        var picture = raster.Atlas;
        var texture = new Texture($"font:{font.Name}@{pixelSize}", null, picture.Width, picture.Height)
        {
            NativeHandle = new RaylibTextureHandle { Decoded = picture, HasDecoded = true },
        };
        made.Add(texture);
        Replace(size.Atlas);
        size.Atlas = Build(raster.Glyphs, texture, pixelSize, raster.BaseSize, RaylibFontRaster.Padding, 1f, 0f, size.Asks);
    }

    // An atlas made again: its texture is freed once no frame can be drawing with it.
    private void Replace(FontAtlas atlas)
    {
        if (atlas?.Texture != null && made.Remove(atlas.Texture)) replaced.Add(atlas.Texture);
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
        return Build(GlyphPlace.Of(native), Wrap(native, $"font:{font.Name}@{pixelSize}"), pixelSize, native.BaseSize, native.GlyphPadding, 1f, 0f, null);
    }

    /// <summary>The library's own small bitmap font, scaled up to the size asked for (never unloaded: the library owns it).</summary>
    private FontAtlas BuiltIn(int pixelSize)
    {
        if (builtInSizes.TryGetValue(pixelSize, out var atlas)) return atlas;
        var native = Raylib.GetFontDefault();
        float scale = pixelSize / (float)Math.Max(1, native.BaseSize);
        // The library spaces its built-in glyphs by a tenth of the size.
        atlas = Build(GlyphPlace.Of(native), Wrap(native, $"font:built-in@{pixelSize}"), pixelSize, native.BaseSize, native.GlyphPadding, scale, pixelSize / 10f, null);
        builtInSizes[pixelSize] = atlas;
        return atlas;
    }

    private static Texture Wrap(RFont native, string name) =>
        new(name, null, native.Texture.Width, native.Texture.Height) { NativeHandle = new RaylibTextureHandle { Texture = native.Texture } };

    private static FontAtlas Build(GlyphPlace[] glyphs, Texture texture, int pixelSize, int baseSize, float pad, float scale, float spacing, GlyphAsks asks)
    {
        var atlas = new FontAtlas(pixelSize, baseSize * scale, texture) { Asks = asks };
        foreach (var place in glyphs)
        {
            var rec = place.Rec;
            // The padding round each picture is drawn too, so bilinear edges fade out instead of being cut.
            var source = new Rect(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            var offset = new Vector2(place.OffsetX - pad, place.OffsetY - pad) * scale;
            var size = new Vector2(source.Width, source.Height) * scale;
            if (rec.Width <= 0 || rec.Height <= 0) size = Vector2.Zero;
            float advance = (place.AdvanceX != 0 ? place.AdvanceX : rec.Width) * scale + spacing;
            atlas.Add(place.Codepoint, new Glyph(source, offset, size, advance));
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var native in loaded) Raylib.UnloadFont(native);
        loaded.Clear();
        foreach (var size in sizes.Values)
        {
            size.Job?.Discard();
            ForgetPicture(size.Atlas?.Texture);
        }
        foreach (var texture in replaced) ForgetPicture(texture);
        replaced.Clear();
        made.Clear();
        sizes.Clear();
        builtInSizes.Clear();
    }

    // A picture made ahead that no frame uploaded is still in memory; an uploaded one is the renderer's to free.
    private static void ForgetPicture(Texture texture)
    {
        if (texture == null) return;
        if (texture.NativeHandle is RaylibTextureHandle { HasDecoded: true } pending) Raylib.UnloadImage(pending.Decoded);
        texture.NativeHandle = null;
    }
}
