namespace Skitter.Platform.Physics;

/// <summary>
/// Bodies and colliders join when enabled on an active entity and leave when disabled or deactivated;
/// their Aether bodies and fixtures are kept across that, so a pooled enemy that comes back costs
/// nothing, and are freed only when the component is destroyed.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal void Register(Body b)
    {
        var e = b.Entity;
        var pos = e.Position;
        float rot = e.Rotation;
        if (!AetherMath.IsFinite(pos)) pos = default;
        if (!float.IsFinite(rot)) rot = 0;
        if (b.aether == null)
        {
            b.aether = aether.CreateBody(pos.ToAether(), rot * Geometry.Deg2Rad, Body.AetherKind(b.Kind));
            b.aether.Tag = b;
            b.aether.FixedRotation = b.FixedRotation;
            b.aether.LinearDamping = b.LinearDamping;
            b.ApplyMass();
            b.free = false;   // the next step decides, from the new Aether body
        }
        else
        {
            b.aether.Enabled = true;
            b.aether.SetTransform(pos.ToAether(), rot * Geometry.Deg2Rad);
        }
        b.aether.LinearVelocity = b.Velocity.ToAether();
        if (b.free)
        {
            // Back from the pool: moved by the world, from where it comes back.
            b.freeCenter = pos;
            b.freeAngle = rot * Geometry.Deg2Rad;
            FreeMotion.SetVelocity(b, b.Velocity);
        }
        b.syncedPosition = pos;
        b.syncedRotation = rot;
        b.stepped = false;   // a pooled body coming back is drawn where it is until it has stepped
        b.listIndex = bodies.Count;
        bodies.Add(b);
        RequeueColliders(e);
    }

    internal void Unregister(Body b)
    {
        if (b.listIndex < 0) return;
        int last = bodies.Count - 1;
        var moved = bodies[last];
        bodies[b.listIndex] = moved;
        moved.listIndex = b.listIndex;
        bodies.RemoveAt(last);
        b.listIndex = -1;
        // Disabling drops its broadphase entries and contacts; the fixtures stay for its return.
        b.aether.Enabled = false;
        RequeueColliders(b.Entity);
    }

    internal void Release(Body b)
    {
        if (b.aether == null) return;
        var components = b.Entity.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.fixture != null && c.fixture.Body == b.aether)
            {
                c.fixture = null;
                c.shapeChanged = true;
            }
        }
        aether.Remove(b.aether);
        b.aether = null;
    }

    internal void Register(Collider c)
    {
        c.slot = colliders.Add(c);
        c.hostPosition = new System.Numerics.Vector2(float.NaN);
        Requeue(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        colliders.Remove(c.slot);
        c.slot = -1;
        Requeue(c);
    }

    internal void Release(Collider c)
    {
        DropFixture(c);
        if (c.staticHost != null)
        {
            aether.Remove(c.staticHost);
            c.staticHost = null;
        }
    }

    /// <summary>The collider's Aether side is brought up to date before the next step.</summary>
    internal void Requeue(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        queue.Add(c);
    }

    private void RequeueColliders(Entity e)
    {
        var components = e.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c && c.world == this) Requeue(c);
    }
}
