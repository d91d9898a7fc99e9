/*
 * Gives the player shields and speed boosts through RoundManager and checks when each one starts,
 * ends or gives way to another. Durations are counted in frames, 60 to the second, so a test looks
 * on the last frame before the end and again on the next. Hits are made by calling CollideWithRed
 * directly, with no enemy in the scene.
 */
using Xunit;

namespace Skitter.Game.Tests.Player;

/// <summary>Shields and speed boosts on the player in a running round.</summary>
public sealed class PlayerPowerUpTests
{
    [Fact]
    public void A_second_boost_restarts_from_the_base_speed_with_its_own_time()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        RoundManager.BoostSpeed(new ShoesFeature { speed = 2f, time = 3f });
        g.Frames(60);
        RoundManager.BoostSpeed(new ShoesFeature { speed = 1.5f, time = 2f });
        // 3.75 * 1.5 = 5.625; building on the boosted speed would give 11.25.
        Assert.Equal(3.75f * 1.5f, g.Player.speed, 4);
        Assert.True(g.Player.speedShadow.Enabled);
        // Two seconds are 120 frames: the boost still holds after 119 and is gone one later.
        g.Frames(119);
        Assert.Equal(3.75f * 1.5f, g.Player.speed, 4);
        g.Frames(1);
        Assert.Equal(3.75f, g.Player.speed, 4);
        Assert.False(g.Player.speedShadow.Enabled);
    }

    [Fact]
    public void The_end_of_a_round_takes_every_effect_off_at_once()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        RoundManager.BoostSpeed(new ShoesFeature { speed = 2f, time = 10f });
        RoundManager.BoostShield(new ShieldFeature { canBeBroken = false, time = 10f });
        g.Player.Die(false);   // an unbreakable shield does not stop a death asked for directly
        g.Frames(1);
        // Ten seconds were granted and a single frame has passed, so the effects cannot have run
        // out by themselves.
        Assert.Equal(3.75f, g.Player.speed);
        Assert.False(g.Player.hasShield);
        Assert.False(g.Player.speedShadow.Enabled);
    }

    [Theory]
    [InlineData(true, false)]   // a breakable shield takes the hit and goes
    [InlineData(false, true)]   // an unbreakable one takes any number
    public void A_shield_takes_an_enemy_hit_and_the_player_lives(bool canBeBroken, bool shieldAfter)
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        RoundManager.BoostShield(new ShieldFeature { canBeBroken = canBeBroken, time = 5f });
        g.Player.CollideWithRed(null);
        g.Frames(1);
        Assert.Equal(shieldAfter, g.Player.hasShield);
        Assert.Equal(PlayerState.Play, g.Player.State);
        if (!shieldAfter)
        {
            g.Player.CollideWithRed(null);   // the next hit kills
            // A kill shows as the Revival state, whereas a hit taken by the shield leaves the
            // player in Play.
            Assert.Equal(PlayerState.Revival, g.Player.State);
        }
    }

    [Fact]
    public void A_second_shield_replaces_the_first_and_its_time_counts_from_then()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        RoundManager.BoostShield(new ShieldFeature { time = 5f });
        g.Frames(180);
        RoundManager.BoostShield(new ShieldFeature { time = 5f });
        // The first shield would have ended 120 frames into this stretch. The second runs its full
        // 300 frames from its own start, so the shield is still up after 299.
        g.Frames(299);
        Assert.True(g.Player.hasShield);
        g.Frames(1);
        Assert.False(g.Player.hasShield);
    }

    [Fact]
    public void Power_ups_outside_the_playing_phase_are_ignored()
    {
        using var g = new GameFixture(waves: false);
        // Half a second in, the playing phase has not begun; the test does not wait for it as the
        // others do.
        g.Frames(30);
        RoundManager.BoostShield(new ShieldFeature { time = 5f });
        RoundManager.BoostSpeed(new ShoesFeature { speed = 2f, time = 5f });
        Assert.False(g.Player.hasShield);
        Assert.Equal(3.75f, g.Player.speed);
    }
}
