using System.Numerics;

namespace Skitter.Platform.Physics;

internal enum WorldShapeKind : byte { Circle, Box }

/// <summary>
/// A collider placed in the world for one step: a circle, or a box with its own axes
/// (it turns with its entity), and the axis-aligned bounds around it.
/// </summary>
internal struct WorldShape
{
    public WorldShapeKind Kind;
    public Vector2 Center;
    public float Radius;
    public Vector2 Half;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>False when a NaN or an infinity reached the transform; such a shape touches nothing.</summary>
    public readonly bool IsFinite => AetherMath.IsFinite(Min) && AetherMath.IsFinite(Max);

    public static WorldShape Circle(Vector2 center, float radius)
    {
        var r = new Vector2(radius, radius);
        return new WorldShape { Kind = WorldShapeKind.Circle, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static WorldShape Box(Vector2 center, Vector2 half, float degrees)
    {
        var s = new WorldShape { Kind = WorldShapeKind.Box, Center = center, Half = half };
        if (degrees == 0)
        {
            s.AxisX = Vector2.UnitX;
            s.AxisY = Vector2.UnitY;
        }
        else
        {
            float r = degrees * Geometry.Deg2Rad, c = MathF.Cos(r), n = MathF.Sin(r);
            s.AxisX = new Vector2(c, n);
            s.AxisY = new Vector2(-n, c);
        }
        var ext = new Vector2(
            MathF.Abs(s.AxisX.X) * half.X + MathF.Abs(s.AxisY.X) * half.Y,
            MathF.Abs(s.AxisX.Y) * half.X + MathF.Abs(s.AxisY.Y) * half.Y);
        s.Min = center - ext;
        s.Max = center + ext;
        return s;
    }

    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;
}
