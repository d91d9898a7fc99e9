using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skitter.Platform;

/// <summary>
/// Aether keeps pools of contacts and arrays for its solver, and grows them when a step needs more,
/// by an eighth at a time: a world that gets busier allocates now and then for a long while, each
/// time the crowd beats its busiest moment so far. A new world is therefore taken once through a
/// crowd and back before anything is in it: a grid of touching circles, stepped once and removed.
/// After that, steps with up to about this many contacts allocate nothing (measured: 200 steering
/// bodies in a 9 × 16 arena stay below it). It costs about a millisecond once compiled.
/// </summary>
internal static class AetherWarmUp
{
    private const int Side = 16;          // 256 bodies, about 480 touching pairs in one island and 1,000 contacts
    private const float Spacing = 0.9f;   // circles of radius 0.5: neighbours in the grid overlap

    public static void Run(AetherWorld world)
    {
        var bodies = new AetherBody[Side * Side];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = world.CreateBody(new AVector2(i % Side * Spacing, i / Side * Spacing), 0, AetherBodyType.Dynamic);
            b.CreateCircle(0.5f, 1f, new AVector2(0, 0));
            bodies[i] = b;
        }
        // One pass of each solver loop is enough to size everything; the motion itself does not matter.
        var once = new SolverIterations { VelocityIterations = 1, PositionIterations = 1, TOIVelocityIterations = 1, TOIPositionIterations = 1 };
        world.Step(0.02f, ref once);
        foreach (var b in bodies) world.Remove(b);
    }
}
