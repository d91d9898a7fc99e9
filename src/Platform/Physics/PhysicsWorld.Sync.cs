namespace Skitter.Platform.Physics;

/// <summary>
/// Entities and Aether bodies meet at each step: what code moved is put there before the step
/// (a teleport, never a sweep), and what Aether moved is written back after it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void PushBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var e = b.Entity;
            bool free = FreeMotion.Applies(b);
            if (free != b.free)
            {
                if (free) FreeMotion.Begin(b);
                else FreeMotion.End(b);
            }
            if (e.Position != b.syncedPosition || e.Rotation != b.syncedRotation) PlaceBody(b);
            if (free)
            {
                // Woken in Aether by a return from the pool: it stays asleep there, the world moves it.
                if (b.aether.Awake) b.aether.Awake = false;
                FreeMotion.SetVelocity(b, b.Velocity);
            }
            else if (b.Kind != BodyKind.Static) b.aether.LinearVelocity = b.Velocity.ToAether();
        }
    }

    /// <summary>Puts the Aether body where its entity is now.</summary>
    internal void PlaceBody(Body b)
    {
        var e = b.Entity;
        var pos = e.Position;
        float rot = e.Rotation;
        // A broken position stays out of Aether; the entity is put back where the body is.
        if (!AetherMath.IsFinite(pos) || !float.IsFinite(rot)) return;
        if (b.free)
        {
            b.freeCenter = pos;
            b.freeAngle = rot * Geometry.Deg2Rad;
            FreeMotion.Wake(b);
        }
        else
        {
            b.aether.SetTransform(pos.ToAether(), rot * Geometry.Deg2Rad);
            if (b.Kind != BodyKind.Static) b.aether.Awake = true;
        }
        b.syncedPosition = pos;
        b.syncedRotation = rot;
    }

    private void PlaceStaticHosts()
    {
        int end = colliders.End;
        for (int s = 0; s < end; s++)
        {
            var c = colliders[s];
            if (c == null || c.staticHost == null || !c.staticHost.Enabled) continue;
            var e = c.Entity;
            var pos = e.Position;
            float rot = e.Rotation;
            if (pos == c.hostPosition && rot == c.hostRotation) continue;
            if (!AetherMath.IsFinite(pos) || !float.IsFinite(rot)) continue;
            c.staticHost.SetTransform(pos.ToAether(), rot * Geometry.Deg2Rad);
            c.hostPosition = pos;
            c.hostRotation = rot;
        }
    }

    private void PullBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Kind == BodyKind.Static) continue;
            var e = b.Entity;
            if (b.free)
            {
                FreeMotion.Step(b, dt);
                e.Position = b.freeCenter;
                if (!b.FixedRotation) e.Rotation = b.freeAngle * Geometry.Rad2Deg;
                b.Velocity = b.freeVelocity;
            }
            else
            {
                e.Position = b.aether.Position.ToNumerics();
                if (!b.FixedRotation) e.Rotation = b.aether.Rotation * Geometry.Rad2Deg;
                b.Velocity = b.aether.LinearVelocity.ToNumerics();
            }
            // Read back: through a parent the round trip may round, and that must not look like a move.
            b.syncedPosition = e.Position;
            b.syncedRotation = e.Rotation;
        }
    }
}
