using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Skitter.Bench;

/// <summary>
/// The physics benchmark's arena as a careful program without the engine would do what the engine
/// does: the solid half stepped by Aether, the triggers moved by their velocity and their overlaps
/// (with solids, walls and each other) found by a sort-and-sweep along x after each step, begins
/// told from stays by last step's pairs. Nothing is allocated per step.
/// </summary>
internal sealed class PhysicsSweepArena
{
    private const int Bodies = PhysicsBench.Bodies;
    private const float Radius = PhysicsBench.Radius;
    private readonly AetherWorld world = new(new AVector2(0, 0));
    private readonly AetherBody[] solids = new AetherBody[Bodies];
    private readonly Vector2[] position = new Vector2[Bodies];
    private readonly int[] order = new int[Bodies];
    private readonly float[] left = new float[Bodies];
    private readonly (Vector2 At, Vector2 Size)[] walls = PhysicsBench.Walls();
    private long[] pairs = new long[1024], previous = new long[1024];
    private int pairCount, previousCount;
    public readonly PhysicsBench.ReportCounts Reports = new();
    public long Steps;

    public PhysicsSweepArena()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        for (int i = 0; i < Bodies; i++)
        {
            position[i] = PhysicsBench.Start(i);
            order[i] = i;
            if (i % 2 == 1) continue;
            var b = world.CreateBody(new AVector2(position[i].X, position[i].Y), 0, AetherBodyType.Dynamic);
            b.FixedRotation = true;
            var f = b.CreateCircle(Radius, 1f, new AVector2(0, 0));
            f.Friction = 0;
            f.Restitution = 0;
            solids[i] = b;
        }
        var wallBody = world.CreateBody(new AVector2(0, 0), 0, AetherBodyType.Static);
        foreach (var (at, size) in walls) wallBody.CreateRectangle(size.X, size.Y, 1f, new AVector2(at.X, at.Y)).Friction = 0;
        world.ContactManager.BeginContact = Begin;
    }

    private bool Begin(AetherContact c)
    {
        Reports.Collisions++;
        return true;
    }

    public void Step()
    {
        const float dt = PhysicsBench.StepLength;
        for (int i = 0; i < Bodies; i++)
        {
            var v = PhysicsBench.Steer(position[i], PhysicsBench.Target(i, Steps));
            if (solids[i] != null) solids[i].LinearVelocity = new AVector2(v.X, v.Y);
            else position[i] += v * dt;
        }
        world.Step(dt);
        Steps++;
        for (int i = 0; i < Bodies; i += 2)
        {
            var p = solids[i].Position;
            position[i] = new Vector2(p.X, p.Y);
        }
        Sweep();
    }

    // Sort by left edge (insertion sort: the order hardly changes from step to step), then each
    // trigger's overlaps with everything whose left edge lies within its right edge.
    private void Sweep()
    {
        for (int i = 0; i < Bodies; i++) left[i] = position[i].X - Radius;
        for (int i = 1; i < Bodies; i++)
        {
            int o = order[i];
            float key = left[o];
            int j = i - 1;
            while (j >= 0 && left[order[j]] > key) { order[j + 1] = order[j]; j--; }
            order[j + 1] = o;
        }
        (previous, pairs) = (pairs, previous);
        previousCount = pairCount;
        pairCount = 0;
        const float reach = 2 * Radius, reachSquared = reach * reach;
        for (int a = 0; a < Bodies; a++)
        {
            int i = order[a];
            float right = left[i] + reach;
            for (int b = a + 1; b < Bodies && left[order[b]] <= right; b++)
            {
                int j = order[b];
                if (i % 2 == 0 && j % 2 == 0) continue;   // two solids: Aether's business
                if (Vector2.DistanceSquared(position[i], position[j]) < reachSquared) Add(Math.Min(i, j) * (long)(Bodies + 4) + Math.Max(i, j));
            }
            if (i % 2 == 1)
                for (int w = 0; w < walls.Length; w++)
                    if (Touches(position[i], walls[w])) Add(i * (long)(Bodies + 4) + Bodies + w);
        }
        Array.Sort(pairs, 0, pairCount);
        // Merge with last step's sorted pairs: a pair new this step began.
        int k = 0;
        for (int n = 0; n < pairCount; n++)
        {
            while (k < previousCount && previous[k] < pairs[n]) k++;
            if (k < previousCount && previous[k] == pairs[n]) Reports.TriggerStays++;
            else Reports.TriggerBegins++;
        }
    }

    private void Add(long key)
    {
        if (pairCount == pairs.Length)
        {
            Array.Resize(ref pairs, pairs.Length * 2);
            Array.Resize(ref previous, pairs.Length);
        }
        pairs[pairCount++] = key;
    }

    private static bool Touches(Vector2 c, (Vector2 At, Vector2 Size) box)
    {
        var half = box.Size / 2;
        var nearest = Vector2.Clamp(c, box.At - half, box.At + half);
        return Vector2.DistanceSquared(c, nearest) < Radius * Radius;
    }
}
