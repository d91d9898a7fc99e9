using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using SolverIterations = nkast.Aether.Physics2D.Dynamics.SolverIterations;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherSettings = nkast.Aether.Physics2D.Settings;

namespace Skitter.Platform.Physics;

/// <summary>
/// Aether keeps pools of contacts, arrays for its solver and buffers for its broad phase, and grows
/// them when a step needs more: a world that gets busier allocates now and then for a long while,
/// each time the crowd beats its busiest moment so far. A new world is therefore taken once through
/// a crowd and back before anything is in it: a grid of touching circles, all running east, stepped
/// twice and removed. After that, steps with up to about this many contacts allocate nothing
/// (measured: 200 steering bodies in a 9 × 16 arena, or 150 packed ones setting off in the same
/// step, stay below it). It costs a few milliseconds once compiled.
/// </summary>
internal static class AetherWarmUp
{
    private const int Side = 16;          // Side × Side = PhysicsWorld.Crowd bodies, about 480 touching pairs in one island
    private const float Spacing = 0.9f;   // circles of radius 0.5: neighbours in the grid overlap
    private const float StepLength = 0.02f;
    // Fast enough for every body to leave its broad-phase box in one step. The broad phase sizes its
    // move and pair buffers only for what moved in one step: bodies added one at a time are paired
    // as they come, so filling the world alone leaves them at their smallest.
    private const float Speed = 4 * AetherSettings.AABBExtension / StepLength;

    public static void Run(AetherWorld world)
    {
        var bodies = new AetherBody[Side * Side];
        for (int i = 0; i < bodies.Length; i++)
        {
            var b = world.CreateBody(new AVector2(i % Side * Spacing, i / Side * Spacing), 0, AetherBodyType.Dynamic);
            b.CreateCircle(0.5f, 1f, new AVector2(0, 0));
            b.LinearVelocity = new AVector2(Speed, 0);
            bodies[i] = b;
        }
        // One pass of each solver loop is enough to size everything.
        var once = new SolverIterations { VelocityIterations = 1, PositionIterations = 1, TOIVelocityIterations = 1, TOIPositionIterations = 1 };
        // The first step moves every body at once (the broad phase's buffers) and, as their boxes
        // stretch along the motion, finds more pairs: about 1,600 contacts. The solver takes room for
        // every contact in the world, touching or not, so the second step sizes it for all of them.
        world.Step(StepLength, ref once);
        world.Step(StepLength, ref once);
        foreach (var b in bodies) world.Remove(b);
    }
}
