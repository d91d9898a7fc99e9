using System.Numerics;
using Xunit;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Skitter.Platform.Tests.Physics;

/// <summary>
/// A body whose entity has only triggers (a drifting ghost) touches nothing solid, so the world moves
/// it without the physics library's solver; it must still move exactly, to the bit, as the library
/// would move such a body: damping, the cap on a step's travel, falling asleep when slow for half a
/// second, and waking when pushed or placed.
/// </summary>
[Collection("Physics")]
public sealed class TriggerBodyMotionTests
{
    [Theory]
    [InlineData(1, 0f, true)]
    [InlineData(2, 0.8f, true)]
    [InlineData(3, 3f, false)]
    public void A_trigger_only_body_moves_as_the_physics_library_moves_it(int seed, float damping, bool fixedRotation)
    {
        using var f = new PhysicsFixture();
        var e = f.Circle("ghost", new Vector2(0.5f, -1.25f), 0.4f, trigger: true, body: BodyKind.Dynamic);
        e.Rotation = 30f;
        var body = e.GetComponent<Body>();
        body.LinearDamping = damping;
        body.FixedRotation = fixedRotation;

        var world = new AetherWorld(new AVector2(0, 0));
        var raw = world.CreateBody(new AVector2(0.5f, -1.25f), 30f * Geometry.Deg2Rad, AetherBodyType.Dynamic);
        raw.LinearDamping = damping;
        raw.FixedRotation = fixedRotation;
        float rawDegrees = 30f;

        var random = new Random(seed);
        int slept = 0;
        for (int step = 0; step < 2000; step++)
        {
            Vector2 v = (step / 100 % 4) switch
            {
                0 => new Vector2(Next(random, 3f), Next(random, 3f)),                // wandering
                1 => new Vector2(Next(random, 0.004f), Next(random, 0.004f)),        // slow enough to fall asleep
                2 => step % 100 < 40 ? Vector2.Zero : new Vector2(Next(random, 1f), 0), // still, then pushed
                _ => new Vector2(Next(random, 150f), Next(random, 150f)),            // past the cap on one step's travel
            };
            body.Velocity = v;
            if (step % 137 == 0)
            {
                // Placed by code (a pool spawn): put there at the next step, and woken.
                var at = new Vector2(Next(random, 4f), Next(random, 7f));
                e.Position = at;
                raw.SetTransform(new AVector2(at.X, at.Y), rawDegrees * Geometry.Deg2Rad);
                raw.Awake = true;
            }
            if (step % 211 == 105)
            {
                // Handed back to a pool and out again somewhere else, keeping its last velocity.
                var at = new Vector2(Next(random, 4f), Next(random, 7f));
                e.SetActive(false);
                e.Position = at;
                e.SetActive(true);
                raw.Enabled = false;
                raw.Enabled = true;
                raw.SetTransform(new AVector2(at.X, at.Y), rawDegrees * Geometry.Deg2Rad);
                raw.LinearVelocity = new AVector2(body.Velocity.X, body.Velocity.Y);
            }
            raw.LinearVelocity = new AVector2(v.X, v.Y);

            f.Steps(1);
            world.Step(0.02f);
            if (!raw.Awake) slept++;

            Assert.Equal(raw.Position.X, e.Position.X);
            Assert.Equal(raw.Position.Y, e.Position.Y);
            Assert.Equal(raw.LinearVelocity.X, body.Velocity.X);
            Assert.Equal(raw.LinearVelocity.Y, body.Velocity.Y);
            if (!fixedRotation) rawDegrees = raw.Rotation * Geometry.Rad2Deg;
            Assert.Equal(rawDegrees, e.Rotation);
        }
        Assert.True(slept > 100, $"asleep in only {slept} steps: the slow stretches did not test falling asleep");
    }

    private static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;
}
