/*
 * Checks how physics steps carry bodies along and how bodies enter, leave and jump within the
 * world. Each test builds its own PhysicsFixture, places circles and boxes, advances through
 * f.Steps, then reads entity positions, world counts or the text lines that the contact logs share
 * in f.Reports. The Physics collection keeps these tests from running beside others, because
 * Aether holds process-wide settings.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

[Collection("Physics")]
public sealed class BodyMotionTests
{
    /// <summary>
    /// Expected positions are computed from this, so it must equal the scene's own fixed step in
    /// seconds.
    /// </summary>
    const float Step = 0.02f;

    [Theory]
    [InlineData(BodyKind.Dynamic)]
    [InlineData(BodyKind.Kinematic)]
    public void A_body_moves_by_its_velocity_each_step(BodyKind kind)
    {
        using var f = new PhysicsFixture();
        var v = new Vector2(1.5f, -0.5f);
        var e = f.Circle("mover", new Vector2(1, 2), 0.25f, body: kind, velocity: v);

        // 25 steps of 0.02 s make 0.5 s, so the body should go from (1, 2) to (1.75, 1.75).
        f.Steps(25);

        var expected = new Vector2(1, 2) + v * (25 * Step);
        Assert.Equal(expected.X, e.Position.X, 4);
        Assert.Equal(expected.Y, e.Position.Y, 4);
        Assert.Equal(v, e.GetComponent<Body>().Velocity);
    }

    [Fact]
    public void Time_scale_zero_runs_no_step()
    {
        using var f = new PhysicsFixture();
        var e = f.Circle("mover", Vector2.Zero, 0.25f, body: BodyKind.Dynamic, velocity: new Vector2(3, 0));
        f.Circle("zone", Vector2.Zero, 1f, trigger: true);
        f.Steps(1);
        var before = e.Position;
        int reports = f.Reports.Count;

        f.Scene.Time.TimeScale = 0;
        // RunFrame is called directly because f.Steps asserts that its steps happened, and here
        // none may.
        for (int i = 0; i < 30; i++) f.Scene.RunFrame(PhysicsFixture.Frame);

        Assert.Equal(1, f.World.StepCount);
        Assert.Equal(before, e.Position);
        Assert.Equal(reports, f.Reports.Count);
    }

    [Theory]
    [InlineData(true)]   // a pooled enemy: deactivated, moved, brought back
    [InlineData(false)]  // moved by code while active, like a tween
    public void A_moved_entity_is_teleported_without_sweeping_the_way(bool throughPool)
    {
        using var f = new PhysicsFixture();
        var enemy = f.Circle("enemy", new Vector2(-3, 0), 0.25f, body: BodyKind.Dynamic);
        f.Circle("oldZone", new Vector2(-3, 0), 1f, trigger: true);
        // The wall and midZone lie between x = -3 and x = 3, so a swept move would collide with
        // one or begin in the other.
        f.Box("wall", Vector2.Zero, new Vector2(0.5f, 10));
        f.Box("midZone", new Vector2(1.5f, 0), new Vector2(0.5f, 10), trigger: true);
        f.Circle("newZone", new Vector2(3, 0), 1f, trigger: true);
        f.Steps(3);
        Assert.Equal(3, f.Heard("stay", "enemy").Count);
        f.Reports.Clear();

        if (throughPool)
        {
            enemy.SetActive(false);
            f.Steps(2);
            Assert.Empty(f.Reports);
            enemy.Position = new Vector2(3, 0);
            enemy.SetActive(true);
        }
        else enemy.Position = new Vector2(3, 0);
        // Set after the move on both paths, so the single step adds just 1 * 0.02 to x = 3.
        enemy.GetComponent<Body>().Velocity = new Vector2(1, 0);
        f.Steps(1);

        Assert.Equal(3 + Step, enemy.Position.X, 4);
        Assert.Equal(0, enemy.Position.Y, 4);
        Assert.Equal(new[] { "begin enemy>newZone @" + f.World.StepCount, "stay enemy>newZone @" + f.World.StepCount },
            f.Reports.Where(r => r.StartsWith("begin enemy") || r.StartsWith("stay enemy") || r.StartsWith("collision enemy")));
    }

    [Fact]
    public void A_pooled_body_coming_back_where_it_was_overlapping_begins_again()
    {
        using var f = new PhysicsFixture();
        var enemy = f.Circle("enemy", Vector2.Zero, 0.25f, body: BodyKind.Dynamic);
        f.Circle("zone", Vector2.Zero, 1f, trigger: true);
        f.Steps(2);
        // No step runs between the two calls, so the world can't notice the absence by comparing
        // steps; going inactive must itself end the pair.
        enemy.SetActive(false);
        enemy.SetActive(true);
        f.Steps(1);

        Assert.Equal(2, f.Heard("begin", "enemy").Count);
        Assert.Equal(2, f.Heard("begin", "zone").Count);
    }

    [Fact]
    public void Destroyed_bodies_and_colliders_free_their_Aether_bodies()
    {
        using var f = new PhysicsFixture();
        var solid = f.Circle("solid", Vector2.Zero, 0.25f, body: BodyKind.Dynamic);
        var wall = f.Box("wall", new Vector2(2, 0), Vector2.One);
        var zone = f.Circle("zone", new Vector2(-2, 0), 1f, trigger: true);
        f.Steps(1);
        Assert.Equal(2, f.World.Aether.BodyList.Count); // the body, the wall's fixed host; the trigger needs none
        Assert.Equal(3, f.World.ColliderCount);

        f.Scene.Destroy(solid);
        f.Scene.Destroy(wall);
        f.Scene.Destroy(zone);
        // The counts are read after one more step, so this test doesn't demand that they drop
        // within Destroy itself.
        f.Steps(1);

        Assert.Equal(0, f.World.Aether.BodyList.Count);
        Assert.Equal(0, f.World.BodyCount);
        Assert.Equal(0, f.World.ColliderCount);
    }
}
