using System.Numerics;

namespace Skitter.Platform.Physics;

/// <summary>
/// Exact overlap of two world shapes; touching counts. The normal points from the first shape
/// towards the second (zero when their centres coincide); the point lies where they meet.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(in WorldShape a, in WorldShape b, out Vector2 point, out Vector2 normal)
    {
        if (a.Kind == WorldShapeKind.Circle)
        {
            if (b.Kind == WorldShapeKind.Circle) return Circles(a, b, out point, out normal);
            return CircleBox(a, b, out point, out normal);
        }
        if (b.Kind == WorldShapeKind.Circle)
        {
            bool hit = CircleBox(b, a, out point, out normal);
            normal = -normal;
            return hit;
        }
        return Boxes(a, b, out point, out normal);
    }

    /// <summary>Whether the shapes overlap, as <see cref="Test"/> says, without working out where (the sweep asks this of many pairs).</summary>
    public static bool Touch(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == WorldShapeKind.Circle && b.Kind == WorldShapeKind.Circle)
        {
            float reach = a.Radius + b.Radius;
            return (b.Center - a.Center).LengthSquared() <= reach * reach;
        }
        return Test(a, b, out _, out _);
    }

    private static bool Circles(in WorldShape a, in WorldShape b, out Vector2 point, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        float reach = a.Radius + b.Radius;
        normal = Geometry.SafeNormalize(d);
        // Midway between the two rims along the line of centres.
        point = (a.Center + normal * a.Radius + b.Center - normal * b.Radius) * 0.5f;
        return d.LengthSquared() <= reach * reach;
    }

    private static bool CircleBox(in WorldShape c, in WorldShape box, out Vector2 point, out Vector2 normal)
    {
        var d = c.Center - box.Center;
        float lx = Vector2.Dot(d, box.AxisX), ly = Vector2.Dot(d, box.AxisY);
        float qx = Math.Clamp(lx, -box.Half.X, box.Half.X), qy = Math.Clamp(ly, -box.Half.Y, box.Half.Y);
        point = box.Center + box.AxisX * qx + box.AxisY * qy;
        var gap = point - c.Center;
        float gap2 = gap.LengthSquared();
        if (gap2 > 1e-12f)
        {
            normal = gap / MathF.Sqrt(gap2);
        }
        else
        {
            // The centre is inside the box: the normal leaves through the nearest face.
            float px = box.Half.X - MathF.Abs(lx), py = box.Half.Y - MathF.Abs(ly);
            normal = px < py ? box.AxisX * -MathF.Sign(lx) : box.AxisY * -MathF.Sign(ly);
        }
        return gap2 <= c.Radius * c.Radius;
    }

    private static bool Boxes(in WorldShape a, in WorldShape b, out Vector2 point, out Vector2 normal)
    {
        var d = b.Center - a.Center;
        float best = float.MaxValue;
        normal = Vector2.Zero;
        bool apart = !Axis(a.AxisX, a, b, d, ref best, ref normal)
                   | !Axis(a.AxisY, a, b, d, ref best, ref normal)
                   | !Axis(b.AxisX, a, b, d, ref best, ref normal)
                   | !Axis(b.AxisY, a, b, d, ref best, ref normal);
        var lo = Vector2.Max(a.Min, b.Min);
        var hi = Vector2.Min(a.Max, b.Max);
        point = (lo + hi) * 0.5f;
        return !apart;
    }

    // Separating-axis test on one axis; keeps the axis of least overlap as the normal.
    private static bool Axis(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 d, ref float best, ref Vector2 normal)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        float dist = Vector2.Dot(d, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        if (overlap < best)
        {
            best = overlap;
            normal = dist < 0 ? -axis : axis;
        }
        return overlap >= 0;
    }
}
