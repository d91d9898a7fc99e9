/*
 * Stateless 2D vector math, plus two mutable boxes that differ in their anchor: one stores its
 * centre, the other its bottom-left corner. Both work out their edges from the stored fields on
 * every read, so a changed field shows at once.
 */
using System.Numerics;

namespace Skitter.Platform.Core;

/// <summary>Small vector helpers that never produce NaN.</summary>
public static class Geometry
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 57.29578f;

    /// <summary>
    /// Turns from +X towards +Y for positive degrees: (1, 0) by 90 gives about (0, 1).
    /// </summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>The unit vector of <paramref name="v"/>, or zero for a zero (or non-finite) vector.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float len = v.Length();
        // The negated test also catches NaN, which fails every comparison; infinity needs the
        // second check.
        if (!(len > 1e-6f) || !float.IsFinite(len)) return Vector2.Zero;
        return v / len;
    }

    /// <summary>The vector shortened to at most <paramref name="maxLength"/>.</summary>
    public static Vector2 ClampLength(Vector2 v, float maxLength)
    {
        float len = v.Length();
        if (!float.IsFinite(len)) return Vector2.Zero;
        // (3, 4) limited to 2 has length 5, so it is scaled by 0.4 to (1.2, 1.6).
        return len > maxLength && len > 0 ? v * (maxLength / len) : v;
    }

    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        // Returning the target itself prevents overshoot and ends exactly on it: from 0 to 10 by 3
        // gives 3, 6, 9, 10.
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }
}

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds
{
    public Vector2 Center;
    public Vector2 Size;
    public Bounds(Vector2 center, Vector2 size) { Center = center; Size = size; }
    public Vector2 Extents => Size * 0.5f;
    public Vector2 Min => Center - Size * 0.5f;
    public Vector2 Max => Center + Size * 0.5f;
    /// <summary>
    /// Edges count as inside; a negative size puts Min above Max, so no point matches.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
    public override string ToString() => $"Center: {Center}, Size: {Size}";
}

/// <summary>A rectangle given by its bottom-left corner and size.</summary>
public struct Rect
{
    public Vector2 Position;
    public Vector2 Size;
    public Rect(Vector2 position, Vector2 size) { Position = position; Size = size; }
    public Rect(float x, float y, float w, float h) { Position = new Vector2(x, y); Size = new Vector2(w, h); }
    public float X => Position.X;
    public float Y => Position.Y;
    public float Width => Size.X;
    public float Height => Size.Y;
    public float XMax => Position.X + Size.X;
    public float YMax => Position.Y + Size.Y;
    public Vector2 Center => Position + Size * 0.5f;
    /// <summary>
    /// With both edges included, a point on the border shared by two adjoining rectangles is in
    /// both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
