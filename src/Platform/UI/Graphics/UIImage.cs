using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// A picture in an element's rectangle: stretched, nine-sliced (panels and buttons that keep their
/// corners at any size) or filled in part (a bar growing from one edge, a ring sweeping round).
/// Without a picture it draws a plain rectangle of its colour (a dimming backdrop, a bar's fill).
/// </summary>
public sealed class UIImage : UIGraphic
{
    public Texture Sprite;
    public ImageType Type = ImageType.Simple;

    /// <summary>Fits the picture inside the rectangle with its own shape kept (Simple and Filled).</summary>
    public bool PreserveAspect;

    /// <summary>Nine-slice borders in texture pixels; drawn at <see cref="BorderScale"/> reference pixels per texture pixel.</summary>
    public Borders Border;
    public float BorderScale = 1f;
    public bool FillCenter = true;

    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Left;
    public bool FillClockwise = true;

    /// <summary>The part shown, from 0 (nothing) to 1 (all); values outside are clamped.</summary>
    public float FillAmount = 1f;

    // A button's state picture, shown instead of Sprite while it applies.
    internal Texture spriteOverride;

    /// <summary>The picture drawn now: a button's state picture, or <see cref="Sprite"/>.</summary>
    public Texture ShownSprite => spriteOverride ?? Sprite;

    internal float ClampedFill => float.IsFinite(FillAmount) ? Math.Clamp(FillAmount, 0f, 1f) : 0f;

    internal override void Draw(IRenderer renderer, float opacity)
    {
        var rect = Rect;
        if (!rect.IsLaidOut) return;
        var color = DrawColor(opacity);
        if (color.A <= 0f) return;
        var sprite = ShownSprite;
        var area = rect.Rect;
        if (area.Width <= 0f || area.Height <= 0f) return;
        var uv = sprite != null ? new Rect(0, 0, sprite.Width, sprite.Height) : default;
        if (PreserveAspect && sprite != null && Type != ImageType.Sliced) area = Fit(area, sprite.Width / (float)sprite.Height);

        switch (Type)
        {
            case ImageType.Sliced when sprite != null && !Border.IsZero:
                UIShapes.Sliced(renderer, rect, sprite, area, Border, BorderScale, FillCenter, color);
                break;
            case ImageType.Filled:
                DrawFilled(renderer, rect, sprite, area, uv, color);
                break;
            default:
                UIShapes.Rectangle(renderer, rect, sprite, area, uv, color);
                break;
        }
    }

    private void DrawFilled(IRenderer renderer, UIRect rect, Texture sprite, Rect area, Rect uv, Color color)
    {
        float f = ClampedFill;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Radial360:
                UIShapes.Radial(renderer, rect, sprite, area, uv, f, FillOrigin, FillClockwise, color);
                return;
            case FillMethod.Horizontal:
            {
                bool fromRight = FillOrigin == FillOrigin.Right;
                float w = area.Width * f, uw = uv.Width * f;
                var part = new Rect(fromRight ? area.XMax - w : area.X, area.Y, w, area.Height);
                var partUv = new Rect(fromRight ? uv.XMax - uw : uv.X, uv.Y, uw, uv.Height);
                UIShapes.Rectangle(renderer, rect, sprite, part, partUv, color);
                return;
            }
            default:
            {
                // Texture rows run down from the top, the rectangle's y runs up.
                bool fromTop = FillOrigin == FillOrigin.Top;
                float h = area.Height * f, uh = uv.Height * f;
                var part = new Rect(area.X, fromTop ? area.YMax - h : area.Y, area.Width, h);
                var partUv = new Rect(uv.X, fromTop ? uv.Y : uv.YMax - uh, uv.Width, uh);
                UIShapes.Rectangle(renderer, rect, sprite, part, partUv, color);
                return;
            }
        }
    }

    /// <summary>The largest rectangle of the given shape centred in <paramref name="area"/>.</summary>
    private static Rect Fit(Rect area, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect)) return area;
        float w = area.Width, h = area.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(area.X + (area.Width - w) * 0.5f, area.Y + (area.Height - h) * 0.5f, w, h);
    }
}
