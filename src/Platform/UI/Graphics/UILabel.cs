using System.Globalization;
using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// Text in an element's rectangle: a system font rasterised at the size it appears on the screen
/// (so it stays crisp), aligned in the rectangle, optionally wrapped or shrunk to fit, with an
/// outline and a shadow that keep it readable over the arena. Numbers go in through
/// <see cref="SetNumber"/>: plain decimal digits written without making a string, so a score that
/// changes every frame costs no garbage and one that does not change costs nothing at all.
/// Labels do not take touches unless <see cref="UIGraphic.RaycastTarget"/> is set.
/// </summary>
public sealed partial class UILabel : UIGraphic
{
    /// <summary>The typeface; null draws with <see cref="Font.Default"/>.</summary>
    public Font Font;

    /// <summary>The size in reference pixels: the distance between two lines' tops at a line spacing of 1.</summary>
    public float FontSize = 48f;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Draws the text smaller when it would not fit the rectangle (never larger).</summary>
    public bool ShrinkToFit;

    public float LineSpacing = 1f;

    /// <summary>Extra room between characters, in reference pixels.</summary>
    public float CharacterSpacing;

    /// <summary>An outline of this width (reference pixels) round every glyph; 0 draws none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>A copy of the text drawn this far off (reference pixels, y up) beneath it; zero draws none.</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor = new(0f, 0f, 0f, 0.45f);

    private string text = "";
    private readonly char[] digits = new char[24];
    private int digitCount;
    private bool showingNumber;
    private long number;
    private int version;
    private readonly TextLayout layout = new();
    private FontAtlas lastAtlas;

    public UILabel()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown. Setting the text it already shows changes nothing.</summary>
    public string Text
    {
        get => text ??= new string(digits, 0, digitCount);
        set
        {
            value ??= "";
            if (!showingNumber && string.Equals(value, text, StringComparison.Ordinal)) return;
            text = value;
            showingNumber = false;
            version++;
        }
    }

    /// <summary>Shows a whole number as plain decimal digits (a minus sign when negative, no grouping, no leading zeros).</summary>
    public void SetNumber(long value)
    {
        if (showingNumber && number == value) return;
        value.TryFormat(digits, out digitCount, default, CultureInfo.InvariantCulture);
        number = value;
        showingNumber = true;
        text = null;
        version++;
    }

    /// <summary>The number last given to <see cref="SetNumber"/>, while the label shows it.</summary>
    public long? Number => showingNumber ? number : null;

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Content => showingNumber ? digits.AsSpan(0, digitCount) : (text ?? "").AsSpan();

    /// <summary>Lines in the last layout (1 for unwrapped text without line breaks).</summary>
    public int LineCount => layout.LineCount;

    /// <summary>
    /// The room the text takes unwrapped at its size, in reference pixels: the widest line by all lines.
    /// Measured with the glyphs last drawn, or with the fixed fallback metrics before any drawing (headless).
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            if (!(FontSize > 0)) return Vector2.Zero;
            var atlas = AtlasForMeasuring();
            float k = FontSize / atlas.PixelSize;
            var content = Content;
            float widest = 0, line = 0;
            int lines = 1;
            for (int i = 0; i < content.Length; i++)
            {
                if (content[i] == '\n') { widest = Math.Max(widest, line); line = 0; lines++; continue; }
                line += TextLayout.Advance(atlas, Codepoints.At(content, ref i), CharacterSpacing / k);
            }
            widest = Math.Max(widest, line);
            return new Vector2(widest * k, (lines - 1) * atlas.LineHeight * LineSpacing * k + atlas.LineHeight * k);
        }
    }

    /// <summary>The atlas size for this label: its font size in virtual-screen pixels at the canvas scale.</summary>
    internal int AtlasPixelSize => Math.Max(1, (int)MathF.Round(FontSize * Rect.canvasScale));

    private FontAtlas AtlasForMeasuring()
    {
        int size = AtlasPixelSize;
        return lastAtlas != null && lastAtlas.PixelSize == size ? lastAtlas : FontAtlas.Fallback(size);
    }

    internal override void Draw(IRenderer renderer, float opacity)
    {
        var rect = Rect;
        if (!rect.IsLaidOut || !(FontSize > 0)) return;
        var content = Content;
        if (content.IsEmpty) return;
        var color = DrawColor(opacity);
        if (color.A <= 0f) return;

        var atlas = renderer.GetFontAtlas(Font ?? Font.Default, AtlasPixelSize);
        lastAtlas = atlas;
        float k = FontSize / atlas.PixelSize;          // reference pixels per atlas pixel
        var area = rect.Rect;
        float spacing = CharacterSpacing / k;
        layout.Update(content, version, atlas, Wrap ? area.Width / k : float.PositiveInfinity, spacing);
        if (layout.LineCount == 0) return;

        float lineHeight = atlas.LineHeight * LineSpacing;
        float blockHeight = (layout.LineCount - 1) * lineHeight + atlas.LineHeight;
        float fit = 1f;
        if (ShrinkToFit)
        {
            if (layout.Width * k > area.Width && layout.Width > 0) fit = Math.Min(fit, area.Width / (layout.Width * k));
            if (blockHeight * k > area.Height && blockHeight > 0) fit = Math.Min(fit, area.Height / (blockHeight * k));
        }
        float scale = k * fit;

        bool shadow = ShadowOffset != Vector2.Zero && ShadowColor.A > 0f, outline = OutlineWidth > 0f && OutlineColor.A > 0f;
        // Text drawn more than once over (a shadow, an outline) is drawn into a picture of its own and kept.
        if ((shadow || outline) && DrawAsPicture(renderer, atlas, content, scale, lineHeight, blockHeight, spacing, color, shadow, outline)) return;
        var text = new TextPlace(scale, lineHeight, blockHeight, spacing);
        if (shadow) DrawText(renderer, atlas, content, text, ShadowOffset, Shade(ShadowColor, opacity), null);
        if (outline)
        {
            var shade = Shade(OutlineColor, opacity);
            for (int d = 0; d < 8; d++) DrawText(renderer, atlas, content, text, OutlineOffset(d), shade, null);
        }
        DrawText(renderer, atlas, content, text, Vector2.Zero, color, null);
    }

    private Vector2 OutlineOffset(int direction) => Geometry.Rotate(new Vector2(OutlineWidth, 0), direction * 45f);

    private Color Shade(Color c, float opacity)
    {
        c.A *= opacity * (Color.A * stateTint.A);
        return c;
    }

    /// <summary>How the lines are set: scale (reference pixels per atlas pixel), line height and block height (atlas pixels), spacing.</summary>
    private readonly record struct TextPlace(float Scale, float LineHeight, float BlockHeight, float Spacing);

    /// <summary>Where line <paramref name="l"/> starts (its pen at the baseline's top), in the element's own space.</summary>
    private Vector2 LineOrigin(in TextPlace text, int l)
    {
        var area = Rect.Rect;
        int column = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => area.YMax,
            1 => area.Y + area.Height * 0.5f + text.BlockHeight * text.Scale * 0.5f,
            _ => area.Y + text.BlockHeight * text.Scale,
        };
        float width = layout.Lines[l].Width * text.Scale;
        float left = column switch
        {
            0 => area.X,
            1 => area.X + (area.Width - width) * 0.5f,
            _ => area.XMax - width,
        };
        return new Vector2(left, top - l * text.LineHeight * text.Scale);
    }

    /// <summary>
    /// Every glyph as a quad, shifted by <paramref name="offset"/> reference pixels: onto the screen,
    /// or into the picture being drawn when <paramref name="into"/> says where it lies.
    /// </summary>
    private void DrawText(IRenderer renderer, FontAtlas atlas, ReadOnlySpan<char> content, in TextPlace text, Vector2 offset, Color color, PicturePlace? into)
    {
        var rect = Rect;
        float scale = text.Scale;
        bool upright = rect.ScreenRotation == 0f;
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var origin = LineOrigin(text, l) + offset;
            // Upright text starts on a whole screen pixel, so glyphs made for this size land texel on pixel.
            var snap = Vector2.Zero;
            if (into is { } picture)
            {
                var at = picture.Map(rect, origin);
                snap = new Vector2(MathF.Round(at.X), MathF.Round(at.Y)) - at;
            }
            else if (upright)
            {
                var at = rect.ToScreen(origin);
                snap = new Vector2(MathF.Round(at.X), MathF.Round(at.Y)) - at;
            }
            float pen = 0;
            var chars = content.Slice(line.Start, line.Length);
            for (int i = 0; i < chars.Length; i++)
            {
                int cp = Codepoints.At(chars, ref i);
                if (cp < 32) continue;
                var g = atlas.Get(cp);
                if (g.Size.X > 0 && g.Size.Y > 0)
                {
                    float x0 = origin.X + (pen + g.Offset.X) * scale, y1 = origin.Y - g.Offset.Y * scale;
                    float x1 = x0 + g.Size.X * scale, y0 = y1 - g.Size.Y * scale;
                    var src = g.Source;
                    Vector2 a, b, c, d;
                    if (into is { } p)
                    {
                        a = p.Map(rect, new Vector2(x0, y0)); b = p.Map(rect, new Vector2(x1, y0));
                        c = p.Map(rect, new Vector2(x1, y1)); d = p.Map(rect, new Vector2(x0, y1));
                    }
                    else
                    {
                        a = rect.ToScreen(new Vector2(x0, y0)); b = rect.ToScreen(new Vector2(x1, y0));
                        c = rect.ToScreen(new Vector2(x1, y1)); d = rect.ToScreen(new Vector2(x0, y1));
                    }
                    var quad = new Quad(a + snap, b + snap, c + snap, d + snap,
                        new Vector2(src.X, src.YMax), new Vector2(src.XMax, src.YMax),
                        new Vector2(src.XMax, src.Y), new Vector2(src.X, src.Y));
                    renderer.DrawQuad(atlas.Texture, quad, color);
                }
                pen += g.Advance + text.Spacing;
            }
        }
    }
}
