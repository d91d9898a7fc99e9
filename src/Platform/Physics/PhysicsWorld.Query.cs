using System.Numerics;

namespace Skitter.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders touching the circle,
    /// triggers included, disabled ones and those on inactive entities left out, in slot order.
    /// Shapes are taken where their entities are now, not where the last step left them.
    /// Returns the number found.
    /// </summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results)
    {
        results.Clear();
        if (!AetherMath.IsFinite(center) || !(radius >= 0) || !float.IsFinite(radius)) return 0;
        var probe = WorldShape.Circle(center, radius);
        int end = colliders.End;
        for (int s = 0; s < end; s++)
        {
            var c = colliders[s];
            if (c == null) continue;
            var shape = c.WorldShapeNow();
            if (!shape.IsFinite || !probe.BoundsOverlap(shape)) continue;
            if (ShapeOverlap.Test(probe, shape, out _, out _)) results.Add(c);
        }
        return results.Count;
    }
}
