using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// The quads an image is made of, in an element's own space (reference pixels about its pivot),
/// carried to the screen through the element's placement so scale and rotation apply to every piece.
/// Texture rectangles are in texture pixels from the top-left; local rectangles have y running up.
/// </summary>
internal static class UIShapes
{
    /// <summary>One rectangle of the element with a part of the texture stretched over it.</summary>
    public static void Rectangle(IRenderer renderer, UIRect on, Texture texture, Rect local, Rect uv, Color color)
    {
        if (local.Width <= 0f || local.Height <= 0f) return;
        var quad = new Quad(
            on.ToScreen(new Vector2(local.X, local.Y)), on.ToScreen(new Vector2(local.XMax, local.Y)),
            on.ToScreen(new Vector2(local.XMax, local.YMax)), on.ToScreen(new Vector2(local.X, local.YMax)),
            new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax),
            new Vector2(uv.XMax, uv.Y), new Vector2(uv.X, uv.Y));
        renderer.DrawQuad(texture, quad, color);
    }

    /// <summary>Nine pieces: corners at their drawn size, edges stretched along, the middle both ways.</summary>
    public static void Sliced(IRenderer renderer, UIRect on, Texture texture, Rect area, Borders border, float borderScale, bool fillCenter, Color color)
    {
        float s = float.IsFinite(borderScale) && borderScale > 0 ? borderScale : 1f;
        float left = Math.Max(0, border.Left) * s, right = Math.Max(0, border.Right) * s;
        float bottom = Math.Max(0, border.Bottom) * s, top = Math.Max(0, border.Top) * s;
        // A rectangle smaller than its corners shrinks the corners, in proportion, rather than overlapping them.
        if (left + right > area.Width && left + right > 0) { float k = area.Width / (left + right); left *= k; right *= k; }
        if (bottom + top > area.Height && bottom + top > 0) { float k = area.Height / (bottom + top); bottom *= k; top *= k; }

        float w = texture.Width, h = texture.Height;
        Span<float> xs = stackalloc float[4] { area.X, area.X + left, area.XMax - right, area.XMax };
        Span<float> ys = stackalloc float[4] { area.Y, area.Y + bottom, area.YMax - top, area.YMax };
        Span<float> us = stackalloc float[4] { 0, Math.Min(border.Left, w), Math.Max(0, w - border.Right), w };
        // Texture rows run down: the bottom of the element is the bottom row of the picture.
        Span<float> vs = stackalloc float[4] { h, Math.Max(0, h - border.Bottom), Math.Min(border.Top, h), 0 };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            if (row == 1 && col == 1 && !fillCenter) continue;
            var local = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
            var uv = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
            Rectangle(renderer, on, texture, local, uv, color);
        }
    }

    /// <summary>
    /// A pie of <paramref name="amount"/> of a full turn from the <paramref name="origin"/> direction,
    /// cut from the rectangle as triangles that each lie under one edge, so every piece is exact.
    /// Angles are measured on the rectangle squashed to a square, so a quarter fill is a quarter of it.
    /// </summary>
    public static void Radial(IRenderer renderer, UIRect on, Texture texture, Rect area, Rect uv, float amount, FillOrigin origin, bool clockwise, Color color)
    {
        if (amount <= 0f) return;
        float start = origin switch { FillOrigin.Right => 0f, FillOrigin.Top => 90f, FillOrigin.Left => 180f, _ => 270f };
        float sweep = 360f * Math.Min(amount, 1f) * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var center = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        var half = area.Size * 0.5f;
        var localCenter = on.ToScreen(center);
        var uvCenter = UvAt(uv, Vector2.Zero);
        float a = start;
        for (int piece = 0; piece < 6 && (clockwise ? a > end : a < end); piece++)
        {
            // The next corner of the square (at 45° + k·90°) past the current angle, or the end.
            float corner = clockwise
                ? (MathF.Ceiling((a - 45f) / 90f) - 1f) * 90f + 45f
                : (MathF.Floor((a - 45f) / 90f) + 1f) * 90f + 45f;
            float b = clockwise ? Math.Max(corner, end) : Math.Min(corner, end);
            var na = OnSquare(a);
            var nb = OnSquare(b);
            var pa = on.ToScreen(center + na * half);
            var pb = on.ToScreen(center + nb * half);
            renderer.DrawQuad(texture, new Quad(localCenter, pa, pb, pb, uvCenter, UvAt(uv, na), UvAt(uv, nb), UvAt(uv, nb)), color);
            a = b;
        }
    }

    /// <summary>The point of the square [-1, 1]² hit by a ray from its centre at <paramref name="degrees"/>.</summary>
    internal static Vector2 OnSquare(float degrees)
    {
        float r = degrees * Geometry.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float m = Math.Max(Math.Abs(c), Math.Abs(s));
        return new Vector2(Math.Clamp(c / m, -1f, 1f), Math.Clamp(s / m, -1f, 1f));
    }

    private static Vector2 UvAt(Rect uv, Vector2 square) =>
        new(uv.X + (square.X + 1f) * 0.5f * uv.Width, uv.Y + (1f - (square.Y + 1f) * 0.5f) * uv.Height);
}
