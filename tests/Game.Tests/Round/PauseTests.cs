/*
 * Runs games through GameFixture and checks what pausing does to the time scale, game time,
 * physics and round state. A pause comes from RoundManager directly or from the player's side, by
 * Escape, lost window focus or the play dialog, which PauseBy acts out. Frames keep running while
 * the game is frozen, so a test can let them pass and see that Now stands still. Tests that need a
 * round in play call UntilPlay before anything else.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>Pause, continue and the developer's double speed, all through the one time-scale rule.</summary>
public sealed class PauseTests
{
    [Fact]
    public void Pause_freezes_game_time_and_physics_and_continue_restores_the_scale()
    {
        using var g = new GameFixture();
        g.UntilPlay();
        RoundManager.PauseGame();
        // Both counters are read after the pause, so any movement during the next 120 frames is a
        // leak through the freeze.
        double frozenAt = g.Now;
        int steps = g.Scene.Physics.StepCount;
        g.Frames(120);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        Assert.Equal(frozenAt, g.Now);
        Assert.Equal(steps, g.Scene.Physics.StepCount);
        RoundManager.ContinueGame();
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        g.Frames(1);
        Assert.True(g.Scene.Physics.StepCount > steps);
    }

    [Fact]
    public void Pausing_twice_then_continuing_runs_the_game_again()
    {
        using var g = new GameFixture();
        g.UntilPlay();
        RoundManager.PauseGame();
        RoundManager.PauseGame();   // would save the frozen scale as the one to come back to
        RoundManager.ContinueGame();
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.False(RoundManager.isPause);
    }

    [Fact]
    public void Escape_pauses_and_continues()
    {
        using var g = new GameFixture();
        g.UntilPlay();
        g.Tap(Key.Escape);
        Assert.True(RoundManager.isPause);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        g.Tap(Key.Escape);
        Assert.True(RoundManager.isPause);          // the pause screen fades out first (0.2 s, real time)
        // 12 frames are 0.2 s. The fade has to ignore the time scale, or at scale 0 it would never
        // finish and the game could not continue.
        g.Frames(12);
        Assert.False(RoundManager.isPause);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_round()
    {
        using var g = new GameFixture();
        g.UntilPlay();
        // Focus is given first, so that the false sent next is a real loss of it.
        g.Input = (f, input) => input.SetFocus(true);
        g.Frames(2);
        g.Input = (f, input) => input.SetFocus(false);
        g.Frames(1);
        Assert.True(RoundManager.isPause);
    }

    /// <summary>The three ways to pause, each tried on its own fresh game.</summary>
    private static void PauseBy(GameFixture g, string way)
    {
        switch (way)
        {
            case "escape": g.Tap(Key.Escape); break;
            case "focus":
                g.Input = (f, input) => input.SetFocus(true);
                g.Frames(2);
                g.Input = (f, input) => input.SetFocus(false);
                g.Frames(1);
                // Without this the script would go on reporting lost focus in the frames the
                // caller runs next.
                g.Input = null;
                break;
            // If Find returns no PlayDialog, the call is skipped and only the frame runs, which
            // lets the home-screen case use this path too.
            default: (UIManager.Find(GameDefines.playDialogPath) as PlayDialog)?.Pause(); g.Frames(1); break;
        }
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("focus")]
    [InlineData("button")]
    public void Every_way_to_pause_works_in_the_count_down_and_none_on_the_home_screen(string way)
    {
        using (var g = new GameFixture())
        {
            g.Frames(60 * 4);   // the count-down before play
            Assert.Equal(RoundState.Preparing, RoundManager.State);
            PauseBy(g, way);
            Assert.True(RoundManager.isPause, $"{way} pauses before play");
            double at = g.Now;
            g.Frames(60 * 5);
            Assert.Equal(at, g.Now);
            // The count-down must stand still as well; if it ran on, the round could slip into
            // play behind the pause.
            Assert.Equal(RoundState.Preparing, RoundManager.State);
        }
        using (var home = new GameFixture(autostart: false))
        {
            home.Frames(60);
            PauseBy(home, way);
            Assert.False(RoundManager.isPause, $"{way} on the home screen pauses nothing");
        }
    }

    [Theory]
    [InlineData(false, 1f)]   // without --dev, A is only a movement key
    [InlineData(true, 2f)]
    public void The_double_speed_key_works_only_for_developers(bool dev, float scale)
    {
        using var g = new GameFixture(dev: dev);
        g.UntilPlay();
        g.Tap(Key.A);
        Assert.Equal(scale, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void Double_speed_never_unfreezes_a_paused_game_and_comes_back_after_it()
    {
        using var g = new GameFixture(dev: true);
        g.UntilPlay();
        g.Tap(Key.A);
        RoundManager.PauseGame();
        g.Tap(Key.A);                 // toggles the gameplay speed back to 1 while frozen
        g.Tap(Key.A);                 // and to 2 again
        // The key changes only the speed kept for later, 2 to 1 and back to 2, while the live
        // scale stays 0. ContinueGame then applies the kept value, so an even number of presses
        // brings back 2.
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        RoundManager.ContinueGame();
        Assert.Equal(2f, g.Scene.Time.TimeScale);
    }
}
