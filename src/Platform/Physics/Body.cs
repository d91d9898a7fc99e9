using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Skitter.Platform.Physics;

/// <summary>
/// The rigid body of an entity: the physics moves the entity by <see cref="Velocity"/> each step and
/// solid bodies push each other (no bounce, no friction). Code may move the entity at any time
/// (a tween, a pool spawn): the body is put there at the next step, without sweeping the way between.
/// The game sets velocities every step from its own movement rules; nothing here keeps momentum for it.
/// </summary>
public sealed class Body : Component, IOnEnable, IOnDisable, IOnDestroy
{
    private BodyKind kind = BodyKind.Dynamic;
    private Vector2 velocity;
    private float mass;
    private float linearDamping;
    private bool fixedRotation = true;

    internal PhysicsWorld world;
    internal AetherBody aether;
    internal int listIndex = -1;      // place in the world's body list while enabled on an active entity
    internal Vector2 syncedPosition;  // the entity's placement as the physics last left it
    internal float syncedRotation;
    internal Vector2 stepStart;       // where the last step found the body: drawing shows it between there and syncedPosition
    internal bool stepped;
    internal bool drawnFrom;          // moved for drawing; savedLocal is its real place
    internal Vector2 savedLocal;
    // Moved by the world itself while nothing solid is on it (FreeMotion): its state, as Aether would keep it.
    internal bool free;
    internal Vector2 freeCenter;
    internal float freeAngle;         // radians
    internal Vector2 freeVelocity;
    internal float freeSleepTime;
    internal bool freeAsleep;

    public BodyKind Kind
    {
        get => kind;
        set
        {
            if (kind == value) return;
            kind = value;
            if (aether != null) { aether.BodyType = AetherKind(value); ApplyMass(); }
        }
    }

    /// <summary>World units per second. Non-finite parts are read as zero.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = new Vector2(float.IsFinite(value.X) ? value.X : 0, float.IsFinite(value.Y) ? value.Y : 0);
    }

    /// <summary>The entity's world position; setting it moves the entity and the body at once.</summary>
    public Vector2 Position
    {
        get => Entity?.Position ?? Vector2.Zero;
        set
        {
            if (Entity == null || !AetherMath.IsFinite(value)) return;
            Entity.Position = value;
            if (listIndex >= 0) world.PlaceBody(this);
        }
    }

    /// <summary>Mass in kilograms; 0 (the default) takes it from the shapes, one per square unit.</summary>
    public float Mass
    {
        get => mass;
        set { mass = float.IsFinite(value) && value > 0 ? value : 0; ApplyMass(); }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = float.IsFinite(value) && value > 0 ? value : 0;
            if (aether != null) aether.LinearDamping = linearDamping;
        }
    }

    /// <summary>True (the default): contacts never turn the body, the entity keeps the rotation code gives it.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; if (aether != null) aether.FixedRotation = value; }
    }

    internal static AetherBodyType AetherKind(BodyKind k) => k switch
    {
        BodyKind.Static => AetherBodyType.Static,
        BodyKind.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    internal void ApplyMass()
    {
        if (aether == null || kind != BodyKind.Dynamic) return;
        if (mass > 0) aether.Mass = mass;
        else aether.ResetMassData();
    }

    void IOnEnable.OnEnable()
    {
        world ??= Scene.Physics;
        world.Register(this);
    }

    void IOnDisable.OnDisable() => world?.Unregister(this);

    void IOnDestroy.OnDestroy() => world?.Release(this);
}
