/*
 * Drives the home, play, settings and summary dialogs through the running game and checks their
 * states, texts and timing. Each test owns one GameFixture, steps it frame by frame (60 frames
 * make a second) and reads the results through shared statics such as UIManager and RoundManager,
 * so the fixture has to be made before anything is looked up. An assert with no frames before it
 * checks what a call does at once; one after a counted run of frames checks what a fade, count or
 * animation has done by then. Tests that need a live round call UntilPlay first.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>The game's own dialogs and widgets, from the shipped templates, in the running game.</summary>
public sealed class GameDialogTests
{
    /// <summary>
    /// Asks the dispatcher that already exists, so a fixture must be running when this is called.
    /// </summary>
    private static int Listeners(EventID id) => EventDispatcher.Existing.ListenerCount(id);

    [Fact]
    public void Play_from_home_shows_the_play_bar_starts_the_round_and_fades_home_out()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(1);
        var home = (HomeDialog)UIManager.Find(GameDefines.homeDialogPath);
        Assert.NotNull(home);
        g.Frames(40);
        Assert.Equal(DialogState.Ready, home.state);
        Assert.Equal(0, g.Count(EventID.StartRound));
        // No frame runs between this call and the next three checks, so the play bar, the round
        // loop and home's new state must all be in place when PlayGame returns.
        home.PlayGame();
        Assert.Equal(DialogState.Ready, UIManager.Find(GameDefines.playDialogPath).state);
        Assert.True(g.Round.IsLoopRunning);
        Assert.Equal(DialogState.Hide, home.state);
        // Home counts as hidden at once, but its entity stays active while it fades. 13 frames are
        // about 0.22 s, just past a fade of 0.2 s.
        g.Frames(13);
        Assert.False(home.Entity.ActiveSelf);
        g.UntilPlay();
    }

    /// <summary>
    /// The same cycle runs for each pair of dialog and event: show twice, hide, show again. A
    /// dialog that subscribed on every show would stand at baseline + 2 after the second one, and
    /// its handler would run twice for one event.
    /// </summary>
    [Theory]
    [InlineData(GameDefines.homeDialogPath, EventID.SyncCoin)]
    [InlineData(GameDefines.loseDialogPath, EventID.SyncCoin)]
    [InlineData(GameDefines.playDialogPath, EventID.SyncTempCoin)]
    [InlineData(GameDefines.playDialogPath, EventID.CountDown)]
    public void A_dialog_listens_once_however_often_it_is_shown_and_stops_when_hidden(string path, EventID id)
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        // Home is up from the start and listens to SyncCoin itself, so it has to be gone before
        // the baseline is taken.
        UIManager.HideDialog(GameDefines.homeDialogPath);
        g.Frames(20);
        // Other parts of the game may listen to the same event, so only the difference from this
        // count is tested.
        int baseline = Listeners(id);
        UIManager.ShowDialog(path);
        UIManager.ShowDialog(path);
        g.Frames(40);
        Assert.Equal(baseline + 1, Listeners(id));
        UIManager.HideDialog(path);
        g.Frames(20);
        Assert.Equal(baseline, Listeners(id));
        UIManager.ShowDialog(path);
        // Checked without running a frame: the dialog must be listening by the time ShowDialog
        // returns, or it would miss an event sent straight after.
        Assert.Equal(baseline + 1, Listeners(id));
    }

    [Fact]
    public void Pause_resume_pause_within_the_fade_out_and_resume_runs_the_game_again()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var bar = (PlayDialog)UIManager.Find(GameDefines.playDialogPath);
        bar.Pause();
        g.Frames(30);
        var pause = (SettingDialog)UIManager.Find(GameDefines.settingDialogPath);
        pause.Resume();
        g.Frames(6);                 // 0.1 s into its 0.2 s fade-out
        // This second pause lands while the first fade-out still has about 0.1 s to run. If the
        // end of that fade still took effect, it would hide the new pause or set time going
        // beneath it.
        bar.Pause();
        // 30 frames outlast the rest of the old fade, so anything left over from it would have
        // shown by the next check.
        g.Frames(30);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        pause.Resume();
        g.Frames(15);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.False(RoundManager.isPause);
        var at = g.Now;
        // The scale and the flag could be right while the game stands still, so the clock itself
        // must also move.
        g.Frames(10);
        Assert.True(g.Now > at);
    }

    [Fact]
    public void The_summary_counts_the_round_up_from_zero_in_a_second_and_shows_the_balance()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        for (int i = 0; i < 4; i++) g.Round.AddScore(10);   // 10, 20, 20, 30 through the combo
        g.Round.AddCoin(3);
        int score = g.Round.TempScore;
        g.Player.Die(false);
        // The dialog cannot be found until its first showing, so the wait ends as it appears and
        // the frames counted below start with its count-up.
        g.RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) != null, 3);
        var lose = (LoseDialog)UIManager.Find(GameDefines.loseDialogPath);
        Assert.Equal(3, lose.coin.Number);
        Assert.Equal(0, lose.bestScore.Number);         // a new best: the old one shows while the score counts up
        Assert.False(lose.newBest.ActiveSelf);
        g.Frames(30);
        // OutQuad is 1 - (1 - t)², which gives 0.75 at t = 0.5. For a score of 100 the label may
        // read 70 to 80, which leaves room for a frame more or less. A missing number becomes -1
        // and fails.
        Assert.InRange(lose.tempScore.Number ?? -1, (long)(score * 0.70), (long)(score * 0.8));   // OutQuad at half time: 0.75
        g.Frames(30);
        Assert.Equal(score, lose.tempScore.Number);
        Assert.Equal(3, lose.coinEarn.Number);
        Assert.Equal(score, lose.bestScore.Number);
        Assert.True(lose.newBest.ActiveSelf);

        // A round below the best shows the best at once, and no mark.
        lose.Restart();
        g.UntilPlay();
        g.Round.AddScore(10);
        g.Player.Die(false);
        // The dialog now exists from the first round, so its state is what tells that it is up
        // again.
        g.RunUntil(() => lose.state != DialogState.Hide, 3);
        Assert.Equal(score, lose.bestScore.Number);
        Assert.False(lose.newBest.ActiveSelf);
        // 70 frames run past the one-second count, the moment at which a mark would have appeared
        // in the first round.
        g.Frames(70);
        Assert.False(lose.newBest.ActiveSelf);
    }

    [Fact]
    public void The_count_down_shows_each_second_then_hides_as_play_begins()
    {
        using var g = new GameFixture(waves: false);
        var countDown = ((PlayDialog)UIManager.Find(GameDefines.playDialogPath)).countDown;
        g.RunUntil(() => g.Count(EventID.CountDown) == 1, 10);
        var seen = new List<long?>();
        // Reads the label 0, 60 and 120 frames after the first event, in the middle of no change,
        // then leaves the clock at 180 frames. The single frame that follows carries the count
        // past its end.
        for (int s = 0; s < 3; s++) { seen.Add(countDown.text.Number); g.Frames(60); }
        Assert.Equal(new long?[] { 3, 2, 1 }, seen);
        g.Frames(1);
        Assert.False(countDown.text.Enabled);
        Assert.Equal(RoundState.Play, RoundManager.State);
    }

    [Fact]
    public void A_count_down_from_nothing_runs_its_callback_and_hides()
    {
        using var g = new GameFixture(waves: false);
        var countDown = ((PlayDialog)UIManager.Find(GameDefines.playDialogPath)).countDown;
        bool called = false;
        // With zero seconds there is nothing to wait for, so the callback must run inside the
        // call; no frame is run here that could deliver it later.
        countDown.CountDown(0, () => called = true);
        Assert.True(called);
        Assert.False(countDown.text.Enabled);
    }

    [Fact]
    public void Flicker_text_alternates_its_opacity_on_real_time()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(1);
        var flicker = UIManager.Find(GameDefines.homeDialogPath).Entity.GetComponentInChildren<FlickerText>();
        // Color is a value type, so the copy has to be assigned back to take effect. Starting from
        // 0.3 makes the expected pair 0.3 and 1 - 0.3 = 0.7.
        var c = flicker.text.Color; c.A = 0.3f; flicker.text.Color = c;
        // With game time stopped, any change of opacity must come from real time.
        g.Scene.Time.TimeScale = 0f;
        var alphas = new HashSet<float>();
        // Rounding to three decimals keeps tiny float differences from adding extra entries to the
        // set. An exact match of the set then also rules out values in between, so the text
        // switches and does not fade.
        for (int i = 0; i < 200; i++) { g.Frames(1); alphas.Add(MathF.Round(flicker.text.Color.A, 3)); }
        Assert.Equal(new HashSet<float> { 0.3f, 0.7f }, alphas);
    }

    [Fact]
    public void A_floating_score_waits_while_the_game_is_frozen_then_rises_goes_and_comes_back_for_the_next_kill()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var shown = new List<FloatingText>();
        RoundManager.Instance.RoundEffects.DoFloatingText("+30", new Vector2(1, 2));
        g.Scene.FindComponents(shown);
        Assert.Single(shown);
        var text = shown[0];
        var rect = text.GetComponent<UIRect>();
        var start = rect.AnchoredPosition;
        Assert.Equal("+30", text.score.Text);
        RoundManager.PauseGame();
        g.Frames(60);
        Assert.Equal(start, rect.AnchoredPosition);
        RoundManager.ContinueGame();
        // About half of the text's 90 or so frames. It must already be more than 50 of its 100
        // units up, so the rise is quicker at its start.
        g.Frames(45);
        Assert.True(rect.AnchoredPosition.Y > start.Y + 50f);
        g.Frames(46);
        Assert.False(text.Entity.ActiveSelf);
        Assert.False(text.Entity.IsDestroyed);   // handed back, not destroyed

        // Later kills' texts come from the same pool without making any entity; the first text, back
        // last, is the eighth of them to show, with its own text, from its own place, on top.
        int entities = g.Scene.EntityCount;
        // Placed at a lower point than the first text, so a reused text that kept its old position
        // would be noticed.
        for (int i = 1; i <= 8; i++) RoundManager.Instance.RoundEffects.DoFloatingText("+" + i, new Vector2(-1, -2));
        Assert.Equal(entities, g.Scene.EntityCount);
        Assert.True(text.Entity.ActiveSelf);
        Assert.Equal("+8", text.score.Text);
        var again = rect.AnchoredPosition;
        Assert.True(again.Y < start.Y - 50f, $"placed at {again}, first at {start}");
        // The last child is drawn over its siblings, so a reused text has to move to the end of
        // the list.
        Assert.Equal(text.Entity.Parent.ChildCount - 1, text.Entity.Parent.Children.ToList().IndexOf(text.Entity));
        g.Frames(91);
        Assert.Equal(again.Y + 100f, rect.AnchoredPosition.Y, 3);
        Assert.False(text.Entity.ActiveSelf);
    }

    [Fact]
    public void A_second_score_within_the_animation_completes_the_first_then_counts_on()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var score = UIManager.Find(GameDefines.playDialogPath).Entity.GetComponentInChildren<TempScore>();
        g.Round.AddScore(10);
        g.Frames(10);
        g.Round.AddScore(10);
        // No frame has run since the second AddScore, so that call itself must finish the first
        // count.
        Assert.Equal(10, score.score);       // the first count jumped to its end
        // A count cut short must not leave the label at whatever size its animation had reached.
        Assert.Equal(Vector2.One, score.Entity.LocalScale);
        g.Frames(31);
        Assert.Equal(20, score.score);
        Assert.Equal(20, score.scoreText.Number);
    }

    [Fact]
    public void Going_home_leaves_no_dead_beetle_behind_the_menus_and_the_next_glide_is_on_its_feet()
    {
        using var g = new GameFixture(waves: true);
        g.UntilPlay();
        // Moves the player off its starting place, so that the return to originalPosition below
        // proves something.
        g.Player.Entity.Position = new Vector2(2f, 3f);
        g.Frames(200);
        g.Player.Die(false);
        g.RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) is { state: not DialogState.Hide }, 3);
        // The flag must be set before going home, or finding it cleared afterwards would show
        // nothing.
        Assert.True(g.Player.animator.GetBool(PlayerController.DEAD_PARAM));
        ((LoseDialog)UIManager.Find(GameDefines.loseDialogPath)).GoHome();
        g.Frames(60);
        Assert.False(g.Player.animator.GetBool(PlayerController.DEAD_PARAM));
        Assert.Equal(g.Player.originalPosition, g.Player.Entity.Position);
        var enemies = new List<EnemyAI>();
        g.Scene.FindComponents(enemies);
        // Enemies may stay in the scene as inactive entities; only one that is still active would
        // show behind the menus.
        Assert.DoesNotContain(enemies, e => e.Entity.ActiveInHierarchy);

        // Straight into another round from the summary: the glide home is on its feet too.
        g.Player.Entity.Position = new Vector2(2f, 3f);
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).PlayGame();
        g.UntilPlay();
        g.Player.Die(false);
        g.RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) is { state: not DialogState.Hide }, 3);
        g.PressRestart();
        // Ten frames in, the round is still preparing, so the flag is read during the glide and
        // not after it.
        g.Frames(10);
        Assert.Equal(RoundState.Preparing, RoundManager.State);
        Assert.False(g.Player.animator.GetBool(PlayerController.DEAD_PARAM));
    }
}
