using System.Numerics;
using Skitter.Platform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Skitter.Bench;

/// <summary>
/// What a physics step costs through the engine: 200 moving bodies in a walled 9 × 16 arena, half
/// of them solid and half triggers, each steering every step towards a point of its own that circles
/// the arena, as enemies chase a moving player. The same world is stepped by raw Aether in the same
/// run, three ways: doing what the engine does (the solid half stepped by Aether, the triggers'
/// overlaps found by a sort-and-sweep of its own: <see cref="PhysicsSweepArena"/>), which is the
/// fair yardstick; as a programmer might first build it (triggers as Aether sensors, their stays
/// read from the contact lists: slow and allocating, so the engine looks better than it is against
/// it); and with the solid half only, the floor under any step. The counts of reports are printed
/// so the worlds can be seen doing the same work.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    internal const int Bodies = 200;
    internal const float Width = 9f, Height = 16f;
    internal const float Radius = 0.35f;
    internal const float Speed = 2.5f;
    internal const float StepLength = 0.02f;
    private const int StepsPerRound = 250;

    public string Name => "physics";

    public void Run(BenchOutput o)
    {
        using var engine = new EngineArena();
        var sweep = new PhysicsSweepArena();
        var sensors = new RawArena(withTriggers: true);
        var solids = new RawArena(withTriggers: false);

        // Both sides measured once the runtime has finished recompiling them (on one core that takes seconds).
        int settling = JitSettle.Run(() => { engine.Step(); sweep.Step(); sensors.Step(); solids.Step(); });

        var (ours, swept, sweepRatio) = Measure.Paired(engine.Step, sweep.Step, StepsPerRound);
        var (_, raw, ratio) = Measure.Paired(engine.Step, sensors.Step, StepsPerRound);
        var (_, floor, floorRatio) = Measure.Paired(engine.Step, solids.Step, StepsPerRound);

        o.Note($"{Bodies} bodies (half triggers) steering in a walled {Width}x{Height} arena, {ours.Runs} measured steps of {StepLength} s, paired rounds, after {settling} steps of each while the runtime recompiled");
        o.Figure("engine step (scene frame of one step)", ours.NanosecondsPerRun / 1000, "us");
        o.Figure("raw step, Aether solids and a sweep for triggers", swept.NanosecondsPerRun / 1000, "us");
        o.Figure("raw Aether step, triggers as sensors", raw.NanosecondsPerRun / 1000, "us");
        o.Figure("raw Aether step, solid half only", floor.NanosecondsPerRun / 1000, "us");
        o.AtMost("ratio engine / raw Aether solids + own trigger sweep", sweepRatio, "x", 1.3, ours.NanosecondsPerRun / 1000, swept.NanosecondsPerRun / 1000, "us");
        o.AtMost("ratio engine / raw Aether with sensors (a first try's baseline)", ratio, "x", 1.3, ours.NanosecondsPerRun / 1000, raw.NanosecondsPerRun / 1000, "us");
        o.Figure("ratio engine / raw Aether solids only", floorRatio, "x");
        o.AtMost("bytes allocated per engine step", ours.BytesPerRun, "B", 0);
        o.Figure("bytes allocated per raw step with sensors", raw.BytesPerRun, "B");
        o.Figure("bytes allocated per raw step, solids only", floor.BytesPerRun, "B");
        o.Note($"per step, engine: {engine.Reports.Describe(engine.Steps)}");
        o.Note($"per step, raw with sensors: {sensors.Reports.Describe(sensors.Steps)}");
        o.Note($"per step, raw with a sweep: {sweep.Reports.Describe(sweep.Steps)}");
        o.Figure("bytes allocated per raw step with a sweep (Aether's own, as solids only)", swept.BytesPerRun, "B");
        if (engine.Scene.StepsLastFrame != 1) throw new InvalidOperationException("a benchmark frame did not run exactly one physics step");
    }

    /// <summary>Where body <paramref name="i"/> heads at step <paramref name="step"/>: a point circling the arena on a path of its own.</summary>
    internal static Vector2 Target(int i, long step)
    {
        float t = step * StepLength;
        float phase = i * 0.7f;
        return new Vector2(MathF.Cos(t * 0.6f + phase) * (Width * 0.38f), MathF.Sin(t * 0.45f + phase * 1.3f) * (Height * 0.4f));
    }

    /// <summary>Full speed towards the target, slowing within a unit of it.</summary>
    internal static Vector2 Steer(Vector2 position, Vector2 target)
    {
        var d = target - position;
        float len = d.Length();
        if (len < 1e-5f) return Vector2.Zero;
        return d / len * (Speed * MathF.Min(1f, len));
    }

    /// <summary>A start spread over the arena that is the same for both worlds.</summary>
    internal static Vector2 Start(int i)
    {
        int cols = 10;
        return new Vector2((i % cols + 0.5f) * (Width / cols) - Width / 2, (i / cols + 0.5f) * (Height / (Bodies / cols)) - Height / 2);
    }

    internal sealed class ReportCounts
    {
        public long Collisions, TriggerBegins, TriggerStays;

        public string Describe(long steps) => steps == 0 ? "no steps" :
            $"{Collisions / (double)steps:F2} collision begins, {TriggerBegins / (double)steps:F2} trigger begins, {TriggerStays / (double)steps:F1} trigger stays";
    }

    /// <summary>The arena as the game builds it: entities with a body, a collider and a steering component.</summary>
    private sealed class EngineArena : IDisposable
    {
        public readonly Scene Scene = new(1, new ResourceStore(Path.Combine(Path.GetTempPath(), "skitter-bench-no-resources")));
        public readonly ReportCounts Reports = new();
        public long Steps => Scene.Physics.StepCount;
        private readonly Action step;

        public EngineArena()
        {
            for (int i = 0; i < Bodies; i++)
            {
                var e = Scene.CreateEntity("mover" + i);
                e.Position = Start(i);
                e.AddComponent<Body>();
                var c = e.AddComponent<CircleCollider>();
                c.Radius = Radius;
                c.IsTrigger = i % 2 == 1;
                var s = e.AddComponent<Steering>();
                s.Index = i;
                s.Reports = Reports;
            }
            foreach (var (at, size) in Walls())
            {
                var w = Scene.CreateEntity("wall");
                w.Position = at;
                w.AddComponent<BoxCollider>().Size = size;
            }
            step = () => Scene.RunFrame(StepLength);
        }

        public void Step() => step();

        public void Dispose() => Scene.Dispose();
    }

    private sealed class Steering : Component, IFixedUpdate, ICollisionBegin, ITriggerBegin, ITriggerStay
    {
        public int Index;
        public ReportCounts Reports;
        private Body body;

        public void FixedUpdate()
        {
            body ??= GetComponent<Body>();
            body.Velocity = Steer(Entity.Position, Target(Index, Scene.Physics.StepCount));
        }

        // Each side of a contact hears it; the raw world counts a pair once, so only one side counts here.
        public void OnCollisionBegin(Contact c) { if (Entity.sceneIndex < c.OtherEntity.sceneIndex) Reports.Collisions++; }
        public void OnTriggerBegin(Contact c) { if (Entity.sceneIndex < c.OtherEntity.sceneIndex) Reports.TriggerBegins++; }
        public void OnTriggerStay(Contact c) { if (Entity.sceneIndex < c.OtherEntity.sceneIndex) Reports.TriggerStays++; }
    }

    internal static (Vector2 At, Vector2 Size)[] Walls() => new[]
    {
        (new Vector2(0, Height / 2 + 0.5f), new Vector2(Width + 2, 1)),
        (new Vector2(0, -Height / 2 - 0.5f), new Vector2(Width + 2, 1)),
        (new Vector2(Width / 2 + 0.5f, 0), new Vector2(1, Height + 2)),
        (new Vector2(-Width / 2 - 0.5f, 0), new Vector2(1, Height + 2)),
    };

    /// <summary>The same arena in raw Aether, stepped and read as a program without the engine would.</summary>
    private sealed class RawArena
    {
        private readonly AetherWorld world = new(new AVector2(0, 0));
        private readonly AetherBody[] bodies = new AetherBody[Bodies];
        private readonly bool[] trigger = new bool[Bodies];
        private readonly Action step;
        public readonly ReportCounts Reports = new();
        public long Steps;

        public RawArena(bool withTriggers)
        {
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
            for (int i = 0; i < Bodies; i++)
            {
                bool isTrigger = i % 2 == 1;
                if (isTrigger && !withTriggers) continue;
                var s = Start(i);
                var b = world.CreateBody(new AVector2(s.X, s.Y), 0, AetherBodyType.Dynamic);
                b.FixedRotation = true;
                var f = b.CreateCircle(Radius, 1f, new AVector2(0, 0));
                f.Friction = 0;
                f.Restitution = 0;
                f.IsSensor = isTrigger;
                if (isTrigger) b.Tag = i;
                bodies[i] = b;
                trigger[i] = isTrigger;
            }
            var walls = world.CreateBody(new AVector2(0, 0), 0, AetherBodyType.Static);
            foreach (var (at, size) in Walls()) walls.CreateRectangle(size.X, size.Y, 1f, new AVector2(at.X, at.Y)).Friction = 0;
            world.ContactManager.BeginContact = Begin;
            step = StepOnce;
        }

        public void Step() => step();

        private bool Begin(AetherContact c)
        {
            if (c.FixtureA.IsSensor || c.FixtureB.IsSensor) Reports.TriggerBegins++;
            else Reports.Collisions++;
            return true;
        }

        private void StepOnce()
        {
            for (int i = 0; i < Bodies; i++)
            {
                var b = bodies[i];
                if (b == null) continue;
                var p = b.Position;
                var v = Steer(new Vector2(p.X, p.Y), Target(i, Steps));
                b.LinearVelocity = new AVector2(v.X, v.Y);
            }
            world.Step(StepLength);
            Steps++;
            // Aether has no stay report: a sensor's touching contacts after the step are its stays.
            for (int i = 0; i < Bodies; i++)
            {
                if (!trigger[i] || bodies[i] == null) continue;
                for (var edge = bodies[i].ContactList; edge != null; edge = edge.Next)
                {
                    var c = edge.Contact;
                    // A pair of two triggers sits on both lists; count it from the lower one only.
                    if (c.IsTouching && (edge.Other.Tag is not int other || other > i)) Reports.TriggerStays++;
                }
            }
        }
    }
}
