using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Skitter.Platform.Physics;

/// <summary>A box of <see cref="Size"/> world units, centred on the entity plus the offset, turning with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            var s = new Vector2(Side(value.X), Side(value.Y));
            if (s != size) { size = s; ShapeChanged(); }
        }
    }

    private static float Side(float v) => float.IsFinite(v) && v > 0.001f ? v : 0.001f;

    private protected override WorldShape Shape(Vector2 center, float rotation) => WorldShape.Box(center, size * 0.5f, rotation);

    internal override Fixture AddFixture(AetherBody host) => host.CreateRectangle(size.X, size.Y, 1f, Offset.ToAether());
}
