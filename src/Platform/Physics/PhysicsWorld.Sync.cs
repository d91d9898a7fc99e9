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
            if (e.Position != b.syncedPosition || e.Rotation != b.syncedRotation) PlaceBody(b);
            if (b.Kind != BodyKind.Static) b.aether.LinearVelocity = b.Velocity.ToAether();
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
        b.aether.SetTransform(pos.ToAether(), rot * Geometry.Deg2Rad);
        if (b.Kind != BodyKind.Static) b.aether.Awake = true;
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

    private void PullBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Kind == BodyKind.Static) continue;
            var e = b.Entity;
            e.Position = b.aether.Position.ToNumerics();
            if (!b.FixedRotation) e.Rotation = b.aether.Rotation * Geometry.Rad2Deg;
            // Read back: through a parent the round trip may round, and that must not look like a move.
            b.syncedPosition = e.Position;
            b.syncedRotation = e.Rotation;
            b.Velocity = b.aether.LinearVelocity.ToNumerics();
        }
    }
}
