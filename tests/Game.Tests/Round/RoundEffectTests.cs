using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>Camera shake, slow motion and the lightning's reset, in the running game.</summary>
public sealed class RoundEffectTests
{
    [Fact]
    public void A_shake_plays_on_real_time_is_not_lengthened_and_ends_at_rest()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var cam = g.Scene.MainCamera.Entity;
        var rest = cam.Position;
        RoundManager.DoShake();
        RoundManager.PauseGame();          // it plays on while the game is frozen
        // Ten frames are 0.167 s, half of the 0.333 s shake. A second call that restarted the
        // shake here would keep it going until frame 30 and fail the check at frame 20.
        g.Frames(10);
        RoundManager.DoShake();            // a kill during the shake does not extend it
        Assert.NotEqual(rest, cam.Position);
        g.Frames(10);
        Assert.Equal(rest, cam.Position);  // 0.1 / 0.3 s: about 20 frames
    }

    [Fact]
    public void A_shake_with_no_decrease_still_ends()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var shaker = g.Scene.MainCamera.Entity.GetComponent<CameraController>() ?? g.Scene.MainCamera.Entity.AddComponent<CameraController>();
        shaker.decreaseFactor = 0f;
        shaker.ShakeCamera();
        // A second is three times the length of a normal shake, so the end must come from
        // something other than the zero decrease factor.
        g.Frames(60);
        Assert.False(shaker.isShaking);
    }

    [Fact]
    public void Slow_motion_climbs_back_to_normal_speed_and_never_unfreezes_a_pause()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var slow = g.Round.RoundEffects.slowMotion;
        RoundManager.DoSlowMotion();
        Assert.Equal(0.1f, g.Scene.Time.TimeScale, 4);
        g.Frames(30);
        Assert.InRange(g.Scene.Time.TimeScale, 0.4f, 0.5f);
        RoundManager.PauseGame();
        // A climb that kept writing the time scale during these 60 frames would lift it off zero
        // and unfreeze the pause.
        g.Frames(60);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        RoundManager.ContinueGame();
        g.Frames(60);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.False(slow.isWorking);
        Assert.Equal(0.02f, g.Scene.Time.FixedDeltaTime);

        g.Frames(70);                      // past the refusal window of a second
        RoundManager.PauseGame();
        RoundManager.DoSlowMotion();       // a start during a pause must not unfreeze
        Assert.Equal(0f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_slow_motion_of_no_length_ends_at_once_and_the_physics_step_never_reaches_zero()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var slow = g.Round.RoundEffects.slowMotion;
        // A factor of zero taken literally would stop the clock just as a pause does, so the scale
        // read after the start must still be above zero.
        slow.slowdownFactor = 0f;
        RoundManager.DoSlowMotion();
        Assert.True(g.Scene.Time.TimeScale > 0f);
        g.Frames(1);
        Assert.True(g.Scene.Time.FixedDeltaTime > 0f);
        slow.slowdownLength = 0f;
        // The 70 frames, about 1.17 s, pass the one-second refusal window; without them the second
        // start would be refused and the zero length never tried.
        g.Frames(70);
        RoundManager.DoSlowMotion();
        g.Frames(1);
        Assert.False(slow.isWorking);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_second_lightning_is_not_cut_short_by_the_first_ones_reset()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Round._Lightning(5);
        g.Frames(90);
        g.Round._Lightning(5);
        g.Frames(45);                      // 2.25 s after the first: its reset would have struck here
        Assert.Equal(5, g.Round.lightningCount);
        // The second lightning is now 125 frames, or 2.08 s, old, so its own reset must have come.
        g.Frames(80);
        Assert.Equal(0, g.Round.lightningCount);
    }

    [Fact]
    public void More_floating_texts_up_at_once_than_ever_before_grow_nothing()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var texts = ObjectPool.Existing.GetOrCreateTable(g.Template("Templates/FloatingText"));
        int all = texts.FreeCount;
        Assert.True(all >= 6, $"the pool holds {all} texts");
        // Each shown once, two at a time: each has its rise made, and the popup never held more than two.
        for (int pair = 0; pair < all / 2; pair++)
        {
            RoundManager.DoFloatingText(new Vector2(-1, 0), "+1");
            RoundManager.DoFloatingText(new Vector2(1, 0), "+2");
            g.Frames(100);
        }
        g.FloatingTexts.Capacity = 4 * all;

        // A blast's kills: every text the pool holds, up in one frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < all; i++) RoundManager.DoFloatingText(new Vector2(i * 0.3f - 1, 2), "+3");
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(all, texts.InUseCount);
    }

    [Fact]
    public void Lightning_strikes_at_most_its_count_of_enemies_one_by_one_and_credits_them()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Player.Entity.Position = new Vector2(0, -7);
        var crabs = Enumerable.Range(0, 4).Select(i => g.Spawn<CrabAI>("Crab", -3 + 2 * i, 6)).ToList();
        // The crabs are spawned by hand, so they are also entered by hand in the first spawner's
        // list of enemies.
        foreach (var c in crabs) SpawnerManager.Existing.spawners[0].enemies.Add(c);
        g.Round._Lightning(3);
        Assert.Equal(1, crabs.Count(c => !c.Entity.ActiveInHierarchy));   // the first strike at once
        g.Frames(30);
        // Four crabs against a count of 3 leave one standing, which shows that the count is the
        // limit and not the supply of targets.
        Assert.Equal(3, crabs.Count(c => !c.Entity.ActiveInHierarchy));
        Assert.Equal(3, g.FloatingTexts.Count);
    }

    [Fact]
    public void A_strike_stays_whole_a_second_fades_for_two_and_is_back_in_the_pool_at_three()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var bolt = ObjectPool.Spawn(g.Template("Templates/Lightning"), Vector2.Zero, 0f);
        var sprite = bolt.GetComponent<LightningExplosion>().sprRenderer;
        g.Frames(57);                                    // 0.95 s
        Assert.Equal(1f, sprite.Color.A, 3);
        g.Frames(33);                                    // 1.5 s: a quarter into the fade, OutQuad
        Assert.Equal(1f - 0.25f * 1.75f, sprite.Color.A, 2);
        RoundManager.PauseGame();                        // game time: a pause holds it
        g.Frames(300);
        Assert.True(bolt.ActiveSelf);
        RoundManager.ContinueGame();
        g.Frames(84);                                    // 2.9 s of play
        Assert.True(bolt.ActiveSelf);
        Assert.InRange(sprite.Color.A, 0.0001f, 0.01f);
        g.Frames(8);
        Assert.False(bolt.ActiveSelf);
    }

    [Theory]
    [InlineData(0.3f, -0.5f, 0.3f, 1.8f)]    // just below the beetle: it would rise over it
    [InlineData(-0.5f, 0.2f, -0.5f, 1.8f)]   // beside it
    [InlineData(2f, -0.5f, 2f, -0.5f)]       // well aside: where it happened
    [InlineData(0f, 3f, 0f, 3f)]             // already above the head
    [InlineData(0f, -4f, 0f, -4f)]           // far below: gone before it gets there
    public void A_score_near_the_beetle_starts_over_its_head(float x, float y, float wantX, float wantY)
    {
        var at = RoundEffect.ClearOfPlayer(new Vector2(x, y), Vector2.Zero);
        Assert.Equal(new Vector2(wantX, wantY), at);
    }
}
