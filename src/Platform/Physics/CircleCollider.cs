using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Skitter.Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> world units around the entity (plus <see cref="Collider.Offset"/>).</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // A zero or broken radius would upset the solver; the smallest circle stands in for it.
            float r = float.IsFinite(value) && value > 0.001f ? value : 0.001f;
            if (r != radius) { radius = r; ShapeChanged(); }
        }
    }

    private protected override WorldShape Shape(Vector2 center, float rotation) => WorldShape.Circle(center, radius);

    internal override Fixture AddFixture(AetherBody host) => host.CreateCircle(radius, 1f, Offset.ToAether());
}
