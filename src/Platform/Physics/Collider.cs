using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Skitter.Platform.Physics;

/// <summary>
/// A shape on an entity. A solid collider on an entity with a <see cref="Body"/> moves with that body;
/// one without a body is a fixed obstacle that follows its entity only when code moves it.
/// A trigger never pushes anything: it only reports the colliders it overlaps, wherever its entity is
/// (a child of a moving entity included). Sizes are world units and ignore the entity's scale, so a
/// punch or shake on the sprite never changes what the thing touches. Offsets turn with the entity.
/// </summary>
public abstract class Collider : Component, IOnEnable, IOnDisable, IOnDestroy
{
    private bool isTrigger;
    private Vector2 offset;

    internal PhysicsWorld world;
    internal int slot = -1;              // place in the world's collider table while enabled on an active entity
    internal bool queued;                // waiting for the world to bring its Aether fixture up to date
    internal bool shapeChanged = true;   // the fixture, if any, no longer matches the shape
    internal Fixture fixture;            // solid colliders only
    internal AetherBody staticHost;      // the fixed Aether body of a solid collider without a Body
    internal Vector2 hostPosition;       // where the fixed host was last put
    internal float hostRotation;

    private protected Collider() { }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The shape's centre relative to the entity, in world units, turning with the entity.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { if (offset != value && AetherMath.IsFinite(value)) { offset = value; ShapeChanged(); } }
    }

    /// <summary>The world-space box around the shape, where the entity is now.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Entity == null) return default;
            var s = WorldShapeNow();
            return new Bounds((s.Min + s.Max) * 0.5f, s.Max - s.Min);
        }
    }

    internal WorldShape WorldShapeNow()
    {
        float rotation = Entity.Rotation;
        var center = Entity.Position + Geometry.Rotate(offset, rotation);
        return Shape(center, rotation);
    }

    private protected abstract WorldShape Shape(Vector2 center, float rotation);

    /// <summary>Adds this shape to an Aether body as a fixture, placed relative to the body's origin.</summary>
    internal abstract Fixture AddFixture(AetherBody host);

    private protected void ShapeChanged()
    {
        shapeChanged = true;
        world?.Requeue(this);
    }

    void IOnEnable.OnEnable()
    {
        world ??= Scene.Physics;
        world.Register(this);
    }

    void IOnDisable.OnDisable() => world?.Unregister(this);

    void IOnDestroy.OnDestroy() => world?.Release(this);
}
