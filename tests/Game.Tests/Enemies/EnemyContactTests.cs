/*
 * Plays out contacts between hand-placed enemies, the player and bomber blasts, and checks who
 * breaks, what is scored and how the round stands afterwards. A test takes a fixture without
 * waves, usually through Playing, spawns enemies at chosen points, steps frames or runs until a
 * condition holds, then reads the result. Round state and the shield are reached through static
 * members of RoundManager, while score and floating texts come from the fixture. The order
 * matters: play must have begun before the spawns if kills are to be credited.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>What enemies do to each other and to the player, in the real game with no waves.</summary>
public sealed class EnemyContactTests
{
    /// <summary>
    /// Ownership of the fixture passes to the caller, which disposes it with a using declaration.
    /// </summary>
    private static GameFixture Playing()
    {
        var g = new GameFixture(waves: false);
        g.UntilPlay();
        return g;
    }

    [Theory]
    [InlineData("Crab", "Crab")]
    [InlineData("Crab", "Red")]
    [InlineData("Red", "Red")]
    public void Two_chasers_that_collide_both_break_and_score_once_at_the_midpoint(string a, string b)
    {
        using var g = Playing();
        var first = g.Spawn<EnemyAI>(a, -0.3f, 5f);   // placed touching: they meet in the first step
        var second = g.Spawn<EnemyAI>(b, 0.3f, 5f);
        // The run stops as soon as either chaser goes inactive; the extra frame below lets the
        // rest of the collision settle before both are checked.
        g.RunUntil(() => !first.Entity.ActiveInHierarchy || !second.Entity.ActiveInHierarchy, 5);
        g.Frames(1);
        Assert.False(first.Entity.ActiveInHierarchy);
        Assert.False(second.Entity.ActiveInHierarchy);
        Assert.Single(g.FloatingTexts);
        // A combo can double the pay, so 1 and 2 both pass, but the text must show the same
        // number. Paying once per chaser would leave two texts and fail the Single check.
        Assert.True(g.Round.TempScore is 1 or 2, $"score {g.Round.TempScore}");
        Assert.Equal("+" + g.Round.TempScore, g.FloatingTexts[0].text);
        // The midpoint of -0.3 and 0.3 is 0. Y may only have dropped a little below 5, as both
        // were walking down towards the player.
        Assert.InRange(g.FloatingTexts[0].at.X, -0.1f, 0.1f);
        Assert.InRange(g.FloatingTexts[0].at.Y, 4.8f, 5f);
        Assert.Equal(PlayerState.Play, g.Player.State);
    }

    [Fact]
    public void Chasers_that_collide_outside_play_only_bump()
    {
        using var g = new GameFixture(waves: false);
        // Thirty frames replace UntilPlay here, so the crabs meet before play has begun.
        g.Frames(30);
        var a = g.Spawn<CrabAI>("Crab", -0.3f, 5f);
        var b = g.Spawn<CrabAI>("Crab", 0.3f, 5f);
        // The push to the right sends this crab into the other one, 0.6 away, without relying on
        // it to chase.
        a.Entity.GetComponent<Body>().Velocity = Vector2.UnitX;
        g.Frames(60);
        Assert.True(a.Entity.ActiveInHierarchy && b.Entity.ActiveInHierarchy);
        Assert.Equal(0, g.Round.TempScore);
    }

    [Theory]
    [InlineData("Crab")]
    [InlineData("Red")]
    public void A_chaser_reaching_the_unshielded_player_ends_the_round_uncredited(string kind)
    {
        using var g = Playing();
        var enemy = g.Spawn<EnemyAI>(kind, 0f, 3f);
        g.RunUntil(() => RoundManager.State == RoundState.Finish, 5);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        Assert.False(enemy.Entity.ActiveInHierarchy);
        // The enemy breaks on the player too, so an inactive enemy alone does not mean a credited
        // kill.
        Assert.Equal(0, g.Round.TempScore);
    }

    [Theory]
    [InlineData(false, true)]   // unbreakable: the enemy breaks, credited, and the shield stays
    [InlineData(true, false)]   // breakable: the shield goes, the player lives
    public void A_shielded_player_breaks_what_touches_it(bool breakable, bool shieldAfter)
    {
        using var g = Playing();
        // The crab needs about 1.5 s for 3 units at 2 units a second, far less than 30, so a
        // shield that is gone was broken and did not run out.
        RoundManager.BoostShield(new ShieldFeature { canBeBroken = breakable, time = 30f });
        var crab = g.Spawn<CrabAI>("Crab", 0f, 3f);
        g.RunUntil(() => !crab.Entity.ActiveInHierarchy, 5);
        g.Frames(2);
        Assert.Equal(PlayerState.Play, g.Player.State);
        Assert.Equal(shieldAfter, g.Player.hasShield);
        if (!breakable) Assert.Equal(1, g.Round.TempScore);
    }

    [Fact]
    public void A_ghost_shoves_the_player_along_its_way_and_harms_nothing()
    {
        using var g = Playing();
        var ghost = g.Spawn<GhostAI>("Ghost", 0f, -3f);   // below the centre: drifts up, through the player
        Assert.Equal(Vector3.UnitY, ghost.direction);
        g.Frames(150);
        // The player starts near the centre, so a Y above 0.5 can only come from the ghost
        // carrying it upwards.
        Assert.True(g.Player.Entity.Position.Y > 0.5f, $"player at {g.Player.Entity.Position}");
        Assert.Equal(PlayerState.Play, g.Player.State);
        Assert.Equal(0, g.Round.TempScore);
    }

    [Fact]
    public void A_ghost_leaves_quietly_once_off_screen_after_its_first_two_seconds()
    {
        using var g = Playing();
        var ghost = g.Spawn<GhostAI>("Ghost", 3f, 9.5f);   // outside the grown box from the start, going down
        // Sixty frames are one second, still within the first two, so the ghost must stay although
        // 9.5 is already out of bounds.
        g.Frames(60);
        Assert.True(ghost.Entity.ActiveInHierarchy);
        // Moving the player aside keeps the second ghost's path along x = 3 free of contact.
        g.Player.Entity.Position = new Vector2(-4f, 0f);
        var far = g.Spawn<GhostAI>("Ghost", 3f, -6f);     // goes up and off the top
        g.RunUntil(() => !far.Entity.ActiveInHierarchy, 15);
        // The arena's top edge is at 8 and a ghost may go one unit past it, hence 9.
        Assert.True(far.Entity.Position.Y > 9f);
        Assert.Empty(g.FloatingTexts);
    }

    [Fact]
    public void A_blast_breaks_and_credits_each_chaser_in_reach_once_with_the_combo()
    {
        using var g = Playing();
        // This corner is about 12.5 units from the bomber, which keeps the player out of the
        // blast.
        g.Player.Entity.Position = new Vector2(-4f, -7f);
        var bomber = g.Spawn<BomberAI>("Bomber", 2f, 4f);
        // These crabs stand 0.5, 0.54 and 0.5 from the bomber and the outside one stands 2 away,
        // so the test pins the reach only to somewhere between.
        var crabs = new[] { g.Spawn<CrabAI>("Crab", 2.5f, 4f), g.Spawn<CrabAI>("Crab", 1.5f, 4.2f), g.Spawn<CrabAI>("Crab", 2f, 3.5f) };
        var outside = g.Spawn<CrabAI>("Crab", 2f, 6f);
        bomber.Boom();
        bomber.Boom();   // once per life
        // No frame runs after Boom, so breaking and scoring have to happen within the call itself.
        Assert.All(crabs, c => Assert.False(c.Entity.ActiveInHierarchy));
        Assert.True(outside.Entity.ActiveInHierarchy);
        Assert.False(bomber.Entity.ActiveInHierarchy);
        // Half a meter a kill at the first level: the second fills it and is already paid double.
        Assert.Equal(new[] { "+1", "+2", "+2" }, g.FloatingTexts.Select(t => t.text));
        // The sum is 1 + 2 + 2; neither the second Boom nor the bomber's own end adds anything.
        Assert.Equal(5, g.Round.TempScore);
    }

    [Fact]
    public void A_bomber_counts_down_and_hurts_the_player_in_reach()
    {
        using var g = Playing();
        var bomber = g.Spawn<BomberAI>("Bomber", 0.5f, 0f);
        bomber.boomRate = 7;
        // Boom is not called here, so the round can end only if the bomber's own countdown sets
        // off the blast.
        g.RunUntil(() => RoundManager.State == RoundState.Finish, 10);
        Assert.False(bomber.Entity.ActiveInHierarchy);
        Assert.Equal(PlayerState.Revival, g.Player.State);
    }

    [Fact]
    public void A_blast_after_the_round_ended_scores_nothing()
    {
        using var g = Playing();
        g.Player.Entity.Position = new Vector2(-4f, -7f);
        var bomber = g.Spawn<BomberAI>("Bomber", 2f, 4f);
        var crab = g.Spawn<CrabAI>("Crab", 2.4f, 4f);
        g.Player.Die(false);
        // One frame lets the death turn the round to Finish, which must hold before the blast for
        // this case to mean anything.
        g.Frames(1);
        Assert.Equal(RoundState.Finish, RoundManager.State);
        bomber.Boom();
        // The blast still breaks the crab; only the credit is withheld, from the round's score and
        // the best score alike.
        Assert.False(crab.Entity.ActiveInHierarchy);
        Assert.Equal(0, g.Round.TempScore);
        Assert.Equal(0, DataManager.GetBestScore());
    }
}
