/*
 * Steps the game without waves and checks the path of each enemy kind by its position, heading or
 * rotation after a number of frames. Every test gets a fixture already in play from Playing, moves
 * the player where the path calls for it, then spawns one enemy. Sixty frames amount to 50 physics
 * steps of 0.02 s, one second, and the expected distances rest on that.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>How each kind moves, in the real game with no waves.</summary>
public sealed class EnemyMovementTests
{
    private static GameFixture Playing()
    {
        var g = new GameFixture(waves: false);
        g.UntilPlay();
        return g;
    }

    [Fact]
    public void A_crab_walks_straight_at_the_player_at_its_pace_and_turns_its_way()
    {
        using var g = Playing();
        var crab = g.Spawn<CrabAI>("Crab", 0f, 6f);
        g.Frames(60);
        var p = crab.Entity.Position;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(6f - 2.0f * 50 * 0.02f, p.Y, 1);    // 50 steps of 0.02 s at 2 units a second
        // Rotation is in degrees and the turn takes time, so up to 40 degrees either side of -90
        // is accepted.
        Assert.InRange(MathF.Abs(crab.Entity.Rotation - (-90f)), 0f, 40f);   // turning towards straight down
    }

    [Fact]
    public void A_red_enemy_swings_round_with_a_lag_and_keeps_its_heading_when_reused()
    {
        using var g = Playing();
        g.Player.Entity.Position = new Vector2(-3f, 0f);
        var red = g.Spawn<RedAI>("Red", 3f, 0f);
        red.moveVector = new Vector3(0f, 5f, 0f);       // heading up, the player is to its left
        g.Frames(3);
        var early = red.Entity.Position;
        // Turning at once towards the player at the left would leave Y near 0; the lag shows as a
        // rise first.
        Assert.True(early.Y > 0.05f, $"it went on upwards first: {early}");
        g.Frames(90);
        Assert.True(red.Entity.Position.X < 1.5f, $"it came round towards the player: {red.Entity.Position}");
        var heading = red.moveVector;
        ObjectPool.Despawn(red.Entity);
        RedAI again = null;
        // A spawn may hand out another pooled instance, so up to 20 are taken until the despawned
        // one returns.
        for (int i = 0; i < 20 && again != red; i++) again = g.Spawn<RedAI>("Red", 3f, 3f);   // the pool's turn comes round
        Assert.Same(red, again);
        Assert.Equal(heading, again.moveVector);
    }

    [Fact]
    public void A_bomber_wanders_between_points_inside_the_arena()
    {
        using var g = Playing();
        g.Player.Entity.Position = new Vector2(0f, -7.5f);
        var bomber = g.Spawn<BomberAI>("Bomber", 3f, 6f);
        bomber.boomRate = 1000;
        // Switching the entity off and on restarts it with the new boomRate, so that no blast cuts
        // the eight seconds of wandering short.
        bomber.Entity.SetActive(false); bomber.Entity.SetActive(true);
        var seen = new List<Vector2>();
        for (int i = 0; i < 8; i++) { g.Frames(60); seen.Add(bomber.Entity.Position); }
        // The arena's half size is 4.5 by 8; the limits keep 0.4 clear of each edge, with 1e-3 for
        // rounding.
        Assert.All(seen, p => Assert.True(MathF.Abs(p.X) <= 4.1f + 1e-3f && MathF.Abs(p.Y) <= 7.6f + 1e-3f, $"outside: {p}"));
        Assert.True(seen.Distinct().Count() > 4, "it stood still");
    }

    [Theory]
    [InlineData(-3f, 1f)]    // below the middle: up
    [InlineData(0f, -1f)]    // exactly at the middle: down
    [InlineData(5f, -1f)]
    public void A_ghost_drifts_away_from_its_half(float y, float wantY)
    {
        using var g = Playing();
        var ghost = g.Spawn<GhostAI>("Ghost", 2f, y);
        Assert.Equal(wantY, ghost.direction.Y);
        g.Frames(30);
        // Comparing signs checks the direction and leaves the speed open.
        Assert.Equal(MathF.Sign(wantY), MathF.Sign(ghost.Entity.Position.Y - y));
        Assert.Equal(2f, ghost.Entity.Position.X, 3);
    }
}
