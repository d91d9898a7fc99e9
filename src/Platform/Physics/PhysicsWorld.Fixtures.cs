using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Category = nkast.Aether.Physics2D.Dynamics.Category;

namespace Skitter.Platform.Physics;

/// <summary>
/// Where each solid collider's Aether fixture lives: on the Body of its own entity, or on a fixed
/// Aether body of its own when the entity has none. Changes wait for the next step, so the order in
/// which an entity's components come alive never matters. A switched-off fixture stays in place and
/// collides with nothing (no allocation when it comes back); only a changed shape or host rebuilds it.
/// </summary>
public sealed partial class PhysicsWorld
{
    private void ApplyQueued()
    {
        for (int i = 0; i < queue.Count; i++) Apply(queue[i]);
        queue.Clear();
    }

    private void Apply(Collider c)
    {
        c.queued = false;
        if (c.destroyed) return;
        AetherBody host = null;
        if (c.slot >= 0 && !c.IsTrigger)
        {
            var body = c.Entity.GetComponent<Body>();
            host = body != null && body.listIndex >= 0 ? body.aether : StaticHostOf(c);
        }
        if (host == null)
        {
            if (c.fixture != null) c.fixture.CollidesWith = Category.None;
            if (c.staticHost != null) c.staticHost.Enabled = false;
            return;
        }
        if (c.fixture != null && c.fixture.Body == host && !c.shapeChanged)
        {
            c.fixture.CollidesWith = Category.All;
        }
        else
        {
            DropFixture(c);
            var f = c.AddFixture(host);
            f.Friction = 0;
            f.Restitution = 0;
            f.Tag = c;
            c.fixture = f;
            c.shapeChanged = false;
            (host.Tag as Body)?.ApplyMass();
        }
        if (c.staticHost != null) c.staticHost.Enabled = host == c.staticHost;
    }

    private AetherBody StaticHostOf(Collider c)
    {
        if (c.staticHost == null)
        {
            c.staticHost = aether.CreateBody(default, 0, AetherBodyType.Static);
            c.staticHost.Tag = c;
            c.hostPosition = new System.Numerics.Vector2(float.NaN);
        }
        return c.staticHost;
    }

    private void DropFixture(Collider c)
    {
        var f = c.fixture;
        if (f == null) return;
        c.fixture = null;
        var body = f.Body;
        if (body == null || body.World == null) return;
        body.Remove(f);
        (body.Tag as Body)?.ApplyMass();
    }
}
