using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

[Collection("Physics")]
public sealed class PhysicsAllocationTests
{
    /// <summary>Steers its body around a box by its own rule and counts what it hears.</summary>
    private sealed class Roamer : Component, IFixedUpdate, ICollisionBegin, ITriggerBegin, ITriggerStay
    {
        public Vector2 Heading;
        public int Heard;
        public void FixedUpdate()
        {
            var p = Entity.Position;
            if (p.X < -4 && Heading.X < 0 || p.X > 4 && Heading.X > 0) Heading.X = -Heading.X;
            if (p.Y < -4 && Heading.Y < 0 || p.Y > 4 && Heading.Y > 0) Heading.Y = -Heading.Y;
            GetComponent<Body>().Velocity = Heading;
        }
        public void OnCollisionBegin(Contact c) => Heard++;
        public void OnTriggerBegin(Contact c) => Heard++;
        public void OnTriggerStay(Contact c) => Heard++;
    }

    [Fact]
    public void Steps_allocate_nothing_once_running_pool_returns_included()
    {
        var scene = new Scene(3);
        try
        {
        var rng = new System.Random(5);
        var roamers = new List<Roamer>();
        for (int i = 0; i < 60; i++)
        {
            var e = scene.CreateEntity("r" + i);
            e.Position = new Vector2(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4);
            e.AddComponent<Body>();
            var c = e.AddComponent<CircleCollider>();
            c.Radius = 0.3f;
            c.IsTrigger = i % 2 == 0;
            var r = e.AddComponent<Roamer>();
            float a = rng.NextSingle() * MathF.Tau;
            r.Heading = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3;
            roamers.Add(r);
        }
        var wall = scene.CreateEntity("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector2(1, 3);

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // A pooled enemy goes back to the pool and comes out somewhere else.
                var e = roamers[i / 7 % roamers.Count].Entity;
                if (i % 7 == 0) e.SetActive(false);
                if (i % 7 == 3) { e.Position = -e.Position; e.SetActive(true); }
                scene.RunFrame(0.02f);
            }
        }

        Run(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.True(roamers.Sum(r => r.Heard) > 0);
        }
        finally { scene.Dispose(); }
    }

    /// <summary>Heads for the centre of the world every step.</summary>
    private sealed class Gatherer : Component, IFixedUpdate
    {
        public void FixedUpdate() => GetComponent<Body>().Velocity = Geometry.SafeNormalize(-Entity.Position) * 3f;
    }

    [Fact]
    public void A_world_that_grows_crowded_allocates_nothing_from_its_first_steps_on()
    {
        // Aether grows its pools each time a step beats the busiest so far; a crowd gathering
        // from a wide ring beats it step after step, long after the world started.
        var scene = new Scene(4);
        try
        {
            for (int i = 0; i < 120; i++)
            {
                float a = i * MathF.Tau / 120;
                var e = scene.CreateEntity("g" + i);
                e.Position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 7f;
                e.AddComponent<Body>();
                e.AddComponent<CircleCollider>().Radius = 0.3f;
                e.AddComponent<Gatherer>();
            }
            for (int i = 0; i < 30; i++) scene.RunFrame(0.02f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) scene.RunFrame(0.02f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.True(scene.Roots.All(e => e.Position.Length() < 4f), "the crowd gathered");
        }
        finally { scene.Dispose(); }
    }

    /// <summary>Stands still until its start step, then runs east as fast as the others.</summary>
    private sealed class Stampeder : Component, IFixedUpdate
    {
        public int Steps;
        public void FixedUpdate() => GetComponent<Body>().Velocity = ++Steps > 5 ? new Vector2(12f, 0) : Vector2.Zero;
    }

    [Fact]
    public void A_packed_crowd_setting_off_in_one_step_allocates_nothing()
    {
        // Every body leaves its broad-phase box in the same step, each overlapping its neighbours:
        // Aether then has all of them and all their pairs to sort out at once, more than ever before.
        var scene = new Scene(6);
        try
        {
            for (int i = 0; i < 150; i++)
            {
                var e = scene.CreateEntity("s" + i);
                e.Position = new Vector2(i % 15 * 0.5f - 20f, i / 15 * 0.5f - 2.5f);
                e.AddComponent<Body>();
                e.AddComponent<CircleCollider>().Radius = 0.3f;
                e.AddComponent<Stampeder>();
            }
            scene.RunFrame(0.02f);   // the bodies go into the world
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) scene.RunFrame(0.02f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.True(scene.Roots.All(e => e.Position.X > -8f), "the crowd ran");
        }
        finally { scene.Dispose(); }
    }

    /// <summary>Hears every trigger contact it is in.</summary>
    private sealed class Listener : Component, ITriggerStay
    {
        public int Heard;
        public void OnTriggerStay(Contact c) => Heard++;
    }

    [Fact]
    public void A_crowd_of_listening_triggers_closing_up_in_one_step_allocates_nothing()
    {
        // A hundred triggers that hear lie apart, then all close up at once: 180 overlapping pairs
        // appear in one step, more than the world has ever had.
        var scene = new Scene(7);
        try
        {
            var crowd = new List<Listener>();
            for (int i = 0; i < 100; i++)
            {
                var e = scene.CreateEntity("t" + i);
                e.Position = new Vector2(i % 10 * 1f, i / 10 * 1f);
                var c = e.AddComponent<CircleCollider>();
                c.Radius = 0.3f;
                c.IsTrigger = true;
                crowd.Add(e.AddComponent<Listener>());
            }
            scene.RunFrame(0.02f);
            scene.RunFrame(0.02f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < crowd.Count; i++) crowd[i].Entity.Position = new Vector2(i % 10 * 0.5f, i / 10 * 0.5f);
            for (int i = 0; i < 30; i++) scene.RunFrame(0.02f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.Equal(180, scene.Physics.TriggerPairCount);
            Assert.All(crowd, l => Assert.True(l.Heard > 0));
        }
        finally { scene.Dispose(); }
    }

    [Fact]
    public void A_record_crowd_leaving_in_one_step_allocates_nothing()
    {
        // More colliders than the world first had room for, then all gone at once (a wave cleared):
        // every slot is held back and freed in that one step.
        var scene = new Scene(8);
        try
        {
            var crowd = new List<CircleCollider>();
            for (int i = 0; i < 300; i++)
            {
                var e = scene.CreateEntity("t" + i);
                e.Position = new Vector2(i % 20 * 0.5f, i / 20 * 0.5f);
                var c = e.AddComponent<CircleCollider>();
                c.Radius = 0.2f;
                c.IsTrigger = true;
                crowd.Add(c);
            }
            scene.RunFrame(0.02f);

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var c in crowd) c.Enabled = false;
            scene.RunFrame(0.02f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, bytes);
            Assert.Equal(0, scene.Physics.ColliderCount);
        }
        finally { scene.Dispose(); }
    }
}
