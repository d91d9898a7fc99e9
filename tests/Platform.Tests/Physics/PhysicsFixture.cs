using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

// Aether keeps process-wide settings; the physics tests run one at a time.
[CollectionDefinition("Physics", DisableParallelization = true)]
public sealed class PhysicsCollection { }

/// <summary>A scene stepped by real frames, and the things the physics tests put in it.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly Scene Scene = new(7);
    public readonly List<string> Reports = new();

    public PhysicsWorld World => Scene.Physics;

    /// <summary>Runs frames until the physics has stepped <paramref name="steps"/> more times.</summary>
    public void Steps(int steps)
    {
        int target = World.StepCount + steps;
        for (int guard = 0; World.StepCount < target && guard < steps * 4 + 4; guard++) Scene.RunFrame(Frame);
        Assert.Equal(target, World.StepCount);
    }

    public Entity Circle(string name, Vector2 at, float radius, bool trigger = false, BodyKind? body = null, Vector2 velocity = default)
    {
        var e = Scene.CreateEntity(name);
        e.Position = at;
        if (body is BodyKind kind)
        {
            var b = e.AddComponent<Body>();
            b.Kind = kind;
            b.Velocity = velocity;
        }
        var c = e.AddComponent<CircleCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        e.AddComponent<ContactLog>().Into = Reports;
        return e;
    }

    public Entity Box(string name, Vector2 at, Vector2 size, bool trigger = false, float rotation = 0)
    {
        var e = Scene.CreateEntity(name);
        e.Position = at;
        e.Rotation = rotation;
        var c = e.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        e.AddComponent<ContactLog>().Into = Reports;
        return e;
    }

    /// <summary>The reports of one kind heard by one entity, as "kind self>other" lines.</summary>
    public List<string> Heard(string kind, string self) =>
        Reports.Where(r => r.StartsWith(kind + " " + self + ">", StringComparison.Ordinal)).ToList();

    public void Dispose() => Scene.Dispose();
}

/// <summary>Writes every contact it hears as "kind self>other", with the step it came in.</summary>
internal sealed class ContactLog : Component, ICollisionBegin, ITriggerBegin, ITriggerStay
{
    public List<string> Into;
    public Action<Contact> OnBegin;

    public void OnCollisionBegin(Contact c) { Write("collision", c); OnBegin?.Invoke(c); }
    public void OnTriggerBegin(Contact c) { Write("begin", c); OnBegin?.Invoke(c); }
    public void OnTriggerStay(Contact c) => Write("stay", c);

    private void Write(string kind, Contact c)
    {
        Assert.Same(Entity, c.Self.Entity);
        Into.Add($"{kind} {c.Self.Entity.Name}>{c.OtherEntity.Name} @{Scene.Physics.StepCount}");
    }
}
