using System.Numerics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Skitter.Platform.Physics;

/// <summary>
/// The scene's physics, over Aether: zero gravity, world units of about a metre. It steps once per
/// fixed step of the scene, after the components' fixed hooks:
/// entities moved by code are put there (no sweep) and velocities handed over → Aether steps →
/// positions and velocities come back to the entities → contacts are reported.
/// Reports, in this order: collision begin (two solid colliders that started touching), trigger begin
/// (a pair with a trigger that started overlapping), trigger stay (every step a pair with a trigger
/// overlaps, the first step included, so stay always follows begin). Each list runs in slot order,
/// which the same history reproduces; handlers may destroy, disable or deactivate anything.
/// Triggers are found here, not by Aether sensors, which allocate on every step.
/// </summary>
public sealed partial class PhysicsWorld : IStepInterpolation
{
    private readonly Scene scene;
    private readonly AetherWorld aether;
    /// <summary>
    /// The crowd a new world has room for from the start: this many bodies and colliders, as many
    /// pairs with a trigger and collision begins in a step, come and go without any of its lists
    /// growing. Aether is taken through a crowd of this size when the world is made (AetherWarmUp).
    /// </summary>
    internal const int Crowd = 256;

    private readonly List<Body> bodies = new(Crowd);
    private readonly ColliderSlots colliders = new();
    private readonly List<Collider> queue = new(Crowd);
    private readonly TriggerPairs triggers = new();

    internal PhysicsWorld(Scene scene)
    {
        // Continuous collision allocates on every step and our things are slow: off, for the whole process.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        this.scene = scene;
        aether = new AetherWorld(Vector2.Zero.ToAether());
        AetherWarmUp.Run(aether);
        aether.ContactManager.BeginContact = RecordCollisionBegin;
        scene.FixedSystems.Add(Step);
    }

    /// <summary>The physics world of a scene (made on first use).</summary>
    public static PhysicsWorld Of(Scene scene) => scene.Physics;

    /// <summary>Bodies enabled on active entities.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders enabled on active entities.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Pairs with a trigger that overlapped at the last step.</summary>
    public int TriggerPairCount => triggers.Count;

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    internal AetherWorld Aether => aether;

    private void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt)) return;
        ApplyQueued();
        PushBodies();
        RememberStepStarts();
        PlaceStaticHosts();
        aether.Step(dt);
        PullBodies(dt);
        StepCount++;
        try
        {
            triggers.Build(colliders);
            ReportContacts();
        }
        finally
        {
            collisionCount = 0;
            triggers.Forget(colliders);
            colliders.ReleaseHeld();
        }
    }
}
