using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// One glyph of a font at one pixel size. <see cref="Offset"/> runs from the pen at the top of the
/// line to the top-left of the glyph's picture, y down, in pixels of the atlas size; <see cref="Source"/>
/// is the picture in the atlas texture, in texture pixels from its top-left.
/// </summary>
public readonly struct Glyph
{
    public readonly Rect Source;
    public readonly Vector2 Offset;
    public readonly Vector2 Size;
    public readonly float Advance;

    public Glyph(Rect source, Vector2 offset, Vector2 size, float advance)
    {
        Source = source; Offset = offset; Size = size; Advance = advance;
    }
}

/// <summary>
/// The glyphs of a font rasterised at one pixel size, with the texture holding their pictures.
/// Text is crisp when drawn at the size the atlas was made for; the renderer makes one atlas per
/// font and size that the interface asks for. Without a window, <see cref="Fallback"/> gives fixed
/// metrics of the same shape, so headless layout is deterministic and needs no font files.
/// </summary>
public sealed class FontAtlas
{
    private const int DirectCount = 256;
    private readonly Glyph[] direct = new Glyph[DirectCount];
    private readonly bool[] present = new bool[DirectCount];
    private readonly Dictionary<int, Glyph> others = new();
    private Glyph missing;
    private bool fallbackAll;
    // While the real glyphs of a size are made, the built-in font's draw in their place.
    private FontAtlas standIn;

    public FontAtlas(int pixelSize, float lineHeight, Texture texture)
    {
        PixelSize = Math.Max(1, pixelSize);
        LineHeight = lineHeight > 0 ? lineHeight : PixelSize;
        Texture = texture;
    }

    /// <summary>The size the glyphs were made at, in pixels.</summary>
    public int PixelSize { get; }

    /// <summary>Distance between the tops of two lines, in pixels of <see cref="PixelSize"/>.</summary>
    public float LineHeight { get; }

    /// <summary>The texture the glyphs are cut from; null for metrics-only atlases (headless).</summary>
    public Texture Texture { get; }

    public int GlyphCount { get; private set; }

    public void Add(int codepoint, Glyph glyph)
    {
        if ((uint)codepoint < DirectCount)
        {
            if (!present[codepoint]) GlyphCount++;
            direct[codepoint] = glyph;
            present[codepoint] = true;
        }
        else
        {
            if (!others.ContainsKey(codepoint)) GlyphCount++;
            others[codepoint] = glyph;
        }
        if (codepoint == '?') missing = glyph;
    }

    /// <summary>
    /// Set on an atlas made with only the characters asked for so far (a large size): it is told of
    /// each character asked for that it lacks, and the window makes the size again with it.
    /// </summary>
    internal GlyphAsks Asks { get; init; }

    /// <summary>
    /// The glyph of a character; characters the font lacks draw as its '?'. On an atlas made with
    /// the characters asked for, one not made yet is asked for and draws blank ('?' wide) until the
    /// size is made again with it, a frame or two later.
    /// </summary>
    public Glyph Get(int codepoint)
    {
        if ((uint)codepoint < DirectCount)
        {
            if (present[codepoint]) return direct[codepoint];
        }
        else if (others.TryGetValue(codepoint, out var g)) return g;
        return Asks == null ? missing : Lacking(codepoint);
    }

    private Glyph Lacking(int codepoint)
    {
        if (!DrawnCharacters.Draws(codepoint)) return missing;
        Asks.Add(codepoint);
        if (standIn != null) return standIn.Get(codepoint);
        return new Glyph(default, default, Vector2.Zero, missing.Advance);
    }

    /// <summary>
    /// The built-in font's glyphs (<paramref name="look"/>) standing in for a size whose real ones
    /// are still to be made: every character drawn with it is asked for in <paramref name="asks"/>.
    /// </summary>
    internal static FontAtlas StandIn(FontAtlas look, GlyphAsks asks) =>
        new(look.PixelSize, look.LineHeight, look.Texture) { standIn = look, missing = look.missing, Asks = asks };

    /// <summary>True for a stand-in made by <see cref="StandIn"/>.</summary>
    internal bool IsStandIn => standIn != null;

    public bool Has(int codepoint) =>
        (uint)codepoint < DirectCount ? present[codepoint] : others.ContainsKey(codepoint);

    /// <summary>The width of one line of text in pixels of <see cref="PixelSize"/> (no line breaks considered).</summary>
    public float Measure(ReadOnlySpan<char> text)
    {
        float width = 0;
        for (int i = 0; i < text.Length; i++) width += Get(Codepoints.At(text, ref i)).Advance;
        return width;
    }

    // ---- metrics without a font ------------------------------------------------------

    /// <summary>Every character advances this share of the size in the fallback metrics.</summary>
    public const float FallbackAdvance = 0.6f;

    private static readonly Dictionary<int, FontAtlas> fallbacks = new();

    /// <summary>
    /// Fixed metrics: every character is <see cref="FallbackAdvance"/> of the size wide and lines are
    /// the size apart. The same for every font, on every machine.
    /// </summary>
    public static FontAtlas Fallback(int pixelSize)
    {
        pixelSize = Math.Max(1, pixelSize);
        lock (fallbacks)
        {
            if (fallbacks.TryGetValue(pixelSize, out var atlas)) return atlas;
            atlas = new FontAtlas(pixelSize, pixelSize, null);
            float advance = pixelSize * FallbackAdvance;
            var ink = new Vector2(advance * 0.8f, pixelSize * 0.7f);
            for (int c = 32; c < 127; c++)
                atlas.Add(c, new Glyph(default, new Vector2(advance * 0.1f, pixelSize * 0.15f), c == ' ' ? Vector2.Zero : ink, advance));
            atlas.missing = atlas.Get('?');
            atlas.fallbackAll = true;
            fallbacks[pixelSize] = atlas;
            return atlas;
        }
    }

    /// <summary>True for the fixed metrics of <see cref="Fallback"/>.</summary>
    public bool IsFallback => fallbackAll;
}

/// <summary>Reads characters as code points, pairing surrogates.</summary>
internal static class Codepoints
{
    /// <summary>The code point at <paramref name="i"/>; moves <paramref name="i"/> past the low half of a pair.</summary>
    public static int At(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }
}
