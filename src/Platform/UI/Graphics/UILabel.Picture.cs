using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// An outlined or shadowed label drawn as one quad. Its shadow, its eight outline copies and its
/// text are drawn once into a picture of its own, and that picture is what each frame draws: on a
/// software renderer the copies cost their pixels every frame, ten times the text's. The picture is
/// drawn afresh only when what it shows changes (text, font, size, layout, outline, shadow, the
/// text's colour); a move, a scale, a turn or a fade draws the kept one, faded as a whole. Upright
/// and at the canvas scale, the picture is a pixel for each screen pixel and is drawn with the
/// glyphs where the screen would have them; a label that comes to rest where that differs is drawn
/// afresh there, so a standing label is as crisp as before.
/// </summary>
public sealed partial class UILabel
{
    private CachedPicture? picture;
    private PictureLook pictureLook;
    private Vector2 pictureFromLine;     // the picture's lower-left corner from line 0's start, in own space
    private int pictureWidth, pictureHeight;
    private Vector2 exactAt = new(float.NaN);   // the fraction of a screen pixel the corner was drawn for, when it was
    private Vector2 cornerBefore = new(float.NaN);

    // Pixels left round the glyphs: room for the snap to whole pixels and for the filter's reach.
    private const int PictureMargin = 2;

    /// <summary>What the picture shows; a change of any of these draws it afresh.</summary>
    private struct PictureLook
    {
        public int Version, Glyphs, Column;
        public FontAtlas? Atlas;
        public Texture? AtlasTexture;
        public TextPlace Text;
        public float WrapWidth, Outline, TexelsPerUnit;
        public Vector2 Shadow;
        public Color OutlineColor, ShadowColor, Fill;

        public readonly bool Same(in PictureLook o) =>
            Version == o.Version && Glyphs == o.Glyphs && Column == o.Column && ReferenceEquals(Atlas, o.Atlas)
            && ReferenceEquals(AtlasTexture, o.AtlasTexture) && Text == o.Text && WrapWidth.Equals(o.WrapWidth)
            && Outline == o.Outline && TexelsPerUnit == o.TexelsPerUnit && Shadow == o.Shadow
            && OutlineColor.Equals(o.OutlineColor) && ShadowColor.Equals(o.ShadowColor) && Fill.Equals(o.Fill);
    }

    /// <summary>Where the picture being drawn lies: own-space points are mapped into its pixels.</summary>
    private readonly struct PicturePlace
    {
        private readonly Vector2 from;
        private readonly float texelsPerUnit;
        private readonly bool onScreen;

        /// <summary>Drawn for the screen as it stands: a point goes where the screen has it, less the picture's whole-pixel corner.</summary>
        public static PicturePlace AtScreen(Vector2 corner) => new(corner, 1f, true);

        /// <summary>Drawn in own space, at <paramref name="texelsPerUnit"/> pixels a reference pixel.</summary>
        public static PicturePlace InOwnSpace(Vector2 corner, float texelsPerUnit) => new(corner, texelsPerUnit, false);

        private PicturePlace(Vector2 from, float texelsPerUnit, bool onScreen)
        {
            this.from = from;
            this.texelsPerUnit = texelsPerUnit;
            this.onScreen = onScreen;
        }

        public Vector2 Map(UIRect rect, Vector2 local) => onScreen ? rect.ToScreen(local) - from : (local - from) * texelsPerUnit;
    }

    private bool DrawAsPicture(IRenderer renderer, FontAtlas atlas, ReadOnlySpan<char> content, float scale, float lineHeight, float blockHeight, float spacing, Color color, bool shadow, bool outline)
    {
        if (!renderer.KeepsPictures) return false;
        var rect = Rect;
        float texels = rect.canvasScale;
        if (!(texels > 0f) || !float.IsFinite(texels)) return false;
        var text = new TextPlace(scale, lineHeight, blockHeight, spacing);
        var fill = Color * stateTint;
        fill.A = 1f;
        var look = new PictureLook
        {
            Version = version, Glyphs = atlas.GlyphCount, Column = (int)Alignment % 3, Atlas = atlas, AtlasTexture = atlas.Texture,
            Text = text, WrapWidth = Wrap ? rect.Rect.Width : float.PositiveInfinity, Outline = outline ? OutlineWidth : 0f,
            TexelsPerUnit = texels, Shadow = shadow ? ShadowOffset : Vector2.Zero,
            OutlineColor = outline ? OutlineColor : default, ShadowColor = shadow ? ShadowColor : default, Fill = fill,
        };
        var line = LineOrigin(text, 0);
        bool upright = rect.ScreenRotation == 0f;
        bool oneToOne = upright && rect.ScreenScale == new Vector2(texels, texels);
        bool fresh = picture != null && picture.Holds(pictureWidth, pictureHeight) && look.Same(pictureLook);
        var corner = line + pictureFromLine;
        var screenCorner = rect.ToScreen(corner);
        // Come to rest at another fraction of a pixel than the picture was drawn for: draw it for here.
        if (fresh && oneToOne && screenCorner == cornerBefore && !SameFraction(screenCorner, exactAt)) fresh = false;
        cornerBefore = screenCorner;
        if (!fresh)
        {
            if (!Bounds(atlas, content, text, look, out var low, out var high)) return false;
            float margin = PictureMargin / texels;
            pictureFromLine = low - new Vector2(margin);
            var size = (high - low) * texels;
            pictureWidth = (int)MathF.Ceiling(size.X) + 2 * PictureMargin;
            pictureHeight = (int)MathF.Ceiling(size.Y) + 2 * PictureMargin;
            corner = line + pictureFromLine;
            screenCorner = rect.ToScreen(corner);
            cornerBefore = screenCorner;
            picture ??= new CachedPicture();
            if (!renderer.BeginPicture(picture, pictureWidth, pictureHeight)) return false;
            var place = oneToOne ? PicturePlace.AtScreen(Round(screenCorner)) : PicturePlace.InOwnSpace(corner, texels);
            if (shadow) DrawText(renderer, atlas, content, text, ShadowOffset, ShadowColor, place);
            if (outline)
                for (int d = 0; d < 8; d++) DrawText(renderer, atlas, content, text, OutlineOffset(d), OutlineColor, place);
            DrawText(renderer, atlas, content, text, Vector2.Zero, fill, place);
            renderer.EndPicture();
            pictureLook = look;
            exactAt = oneToOne ? screenCorner - Floor(screenCorner) : new Vector2(float.NaN);
        }

        float w = pictureWidth / texels, h = pictureHeight / texels;
        Vector2 a = screenCorner, b = rect.ToScreen(corner + new Vector2(w, 0f)), c = rect.ToScreen(corner + new Vector2(w, h)), e = rect.ToScreen(corner + new Vector2(0f, h));
        var snap = upright ? Round(a) - a : Vector2.Zero;
        var quad = new Quad(a + snap, b + snap, c + snap, e + snap,
            new Vector2(0f, pictureHeight), new Vector2(pictureWidth, pictureHeight), new Vector2(pictureWidth, 0f), Vector2.Zero);
        renderer.DrawPicture(picture!, quad, new Color(1f, 1f, 1f, color.A));
        return true;
    }

    /// <summary>The box round every glyph the picture holds, from line 0's start, in own space; false when no glyph shows.</summary>
    private bool Bounds(FontAtlas atlas, ReadOnlySpan<char> content, in TextPlace text, in PictureLook look, out Vector2 low, out Vector2 high)
    {
        low = new Vector2(float.PositiveInfinity);
        high = new Vector2(float.NegativeInfinity);
        var line0 = LineOrigin(text, 0);
        var lines = layout.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            var origin = LineOrigin(text, l) - line0;
            float pen = 0;
            var chars = content.Slice(lines[l].Start, lines[l].Length);
            for (int i = 0; i < chars.Length; i++)
            {
                int cp = Codepoints.At(chars, ref i);
                if (cp < 32) continue;
                var g = atlas.Get(cp);
                if (g.Size.X > 0 && g.Size.Y > 0)
                {
                    float x0 = origin.X + (pen + g.Offset.X) * text.Scale, y1 = origin.Y - g.Offset.Y * text.Scale;
                    low = Vector2.Min(low, new Vector2(x0, y1 - g.Size.Y * text.Scale));
                    high = Vector2.Max(high, new Vector2(x0 + g.Size.X * text.Scale, y1));
                }
                pen += g.Advance + text.Spacing;
            }
        }
        if (!(high.X >= low.X) || !(high.Y >= low.Y)) return false;
        var reach = new Vector2(look.Outline);
        low = Vector2.Min(low - reach, low + look.Shadow);
        high = Vector2.Max(high + reach, high + look.Shadow);
        return float.IsFinite(low.X) && float.IsFinite(low.Y) && float.IsFinite(high.X) && float.IsFinite(high.Y);
    }

    private static bool SameFraction(Vector2 at, Vector2 fraction)
    {
        var f = at - Floor(at);
        return MathF.Abs(f.X - fraction.X) < 1e-3f && MathF.Abs(f.Y - fraction.Y) < 1e-3f;
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
    private static Vector2 Floor(Vector2 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y));
}
