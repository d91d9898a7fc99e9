using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>The round loop of the real game, headless: phases, their timings and events, one loop at a time.</summary>
public sealed class RoundLoopTests
{
    // The loop starts in the first frame; the prepare phase waits one frame before its resets
    // (frame 2), then 3 s (180 frames); the pre-play phase 3 s more. A wait ends in the first frame
    // that reaches its deadline, not one later.
    [Theory]
    [InlineData(EventID.SyncTempScore, 2, 0)]
    [InlineData(EventID.SyncTempCoin, 2, 0)]
    [InlineData(EventID.UpCombo, 2, null)]
    [InlineData(EventID.CountDown, 182, 2f)]
    [InlineData(EventID.StartRound, 362, null)]
    public void A_round_posts_its_events_at_the_phase_boundaries(EventID id, int frame, object payload)
    {
        using var g = new GameFixture();
        g.Frames(400);
        Assert.Equal(frame * (double)GameFixture.Frame, g.TimeOf(id), 6);
        Assert.Equal(1, g.Count(id));
        var posted = g.Events.First(e => e.id == id).payload;
        if (payload != null) Assert.Equal(payload, posted);
    }

    [Fact]
    public void A_payload_a_listener_keeps_never_changes_with_later_posts()
    {
        using var g = new GameFixture(waves: false);
        var kept = new List<(EventID id, object payload, object copy)>();
        var keptScores = new List<int>();
        EventID[] valued = { EventID.SyncTempScore, EventID.SyncTempCoin, EventID.UpCombo, EventID.SyncCombo };
        foreach (var id in valued)
        {
            var at = id;
            EventDispatcher.Instance.RegisterListener(at, p => kept.Add((at, p, System.Runtime.CompilerServices.RuntimeHelpers.GetObjectValue(p))));
        }
        EventDispatcher.Instance.RegisterListener<int>(EventID.SyncTempScore, keptScores.Add);
        g.UntilPlay();
        for (int i = 0; i < 6; i++) { g.Round.AddScore(3); g.Round.AddCoin(1); g.Frames(10); }

        Assert.All(valued, id => Assert.True(kept.Count(k => k.id == id) >= 2, $"{id} was posted fewer than twice"));
        Assert.All(kept, k => Assert.Equal(k.copy, k.payload));
        Assert.Equal(kept.Where(k => k.id == EventID.SyncTempScore).Select(k => (int)k.payload), keptScores);
        Assert.Equal(6, keptScores.Count);   // one a kill, each above the last
        Assert.Equal(keptScores.Distinct().OrderBy(s => s), keptScores);
    }

    [Fact]
    public void The_state_is_preparing_until_play_begins_and_the_player_glides_home_meanwhile()
    {
        using var g = new GameFixture();
        g.Frames(1);
        g.Player.Entity.Position = new System.Numerics.Vector2(3, 5);   // left there by an earlier round
        g.Frames(2);
        Assert.Equal(RoundState.Preparing, RoundManager.State);
        g.Frames(60 + 30);   // past the 1.5 s glide
        Assert.Equal(System.Numerics.Vector2.Zero, g.Player.Entity.Position);
        Assert.Equal(RoundState.Preparing, RoundManager.State);
        g.UntilPlay();
        Assert.Equal(PlayerState.Play, g.Player.State);
    }

    [Fact]
    public void Play_and_restart_do_nothing_while_a_round_loop_runs()
    {
        using var g = new GameFixture();
        g.Frames(30);
        RoundManager.Play();
        RoundManager.Restart();
        g.UntilPlay();
        RoundManager.Restart();
        g.Frames(10);
        Assert.Equal(1, g.Count(EventID.StartRound));
        Assert.Equal(1, g.Count(EventID.CountDown));
        Assert.Equal(RoundState.Play, RoundManager.State);
    }

    [Fact]
    public void A_death_without_revival_ends_the_round_with_the_summary_and_restart_plays_again()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Frames(30);
        g.Round.AddScore(3);
        g.Player.CollideWithRed(null);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        double died = g.Now;
        g.Frames(1);
        Assert.Equal(RoundState.Finish, RoundManager.State);
        Assert.Equal(died + GameFixture.Frame, g.TimeOf(EventID.EndRound), 6);

        // The summary comes 0.8 s after the end, with the round's score; the play bar goes.
        g.Frames(47);
        Assert.Null(UIManager.Find(GameDefines.loseDialogPath));
        g.Frames(1);
        var lose = (LoseDialog)UIManager.Find(GameDefines.loseDialogPath);
        Assert.Equal(3, lose.input.data);
        Assert.Equal(DialogState.Hide, UIManager.Find(GameDefines.playDialogPath).state);

        lose.Restart();
        Assert.Equal(RoundState.Preparing, RoundManager.State);
        Assert.Equal(DialogState.Ready, UIManager.Find(GameDefines.playDialogPath).state);
        g.UntilPlay();
        Assert.Equal(2, g.Count(EventID.StartRound));
        Assert.Equal(0, g.Round.TempScore);
    }

    [Fact]
    public void Death_is_handled_once_and_only_in_play()
    {
        using var g = new GameFixture();
        g.Frames(30);
        g.Player.CollideWithRed(null);   // during the prepare phase: nothing happens
        Assert.Equal(PlayerState.Revival, g.Player.State);
        g.UntilPlay();
        g.Frames(5);
        Assert.Equal(RoundState.Play, RoundManager.State);

        g.Player.Die(false);
        g.Player.Die(false);             // a second enemy in the same step
        g.Frames(1);
        Assert.Equal(1, g.Count(EventID.EndRound));
        g.Player.Die(false);             // already dead, round over
        Assert.Equal(PlayerState.Revival, g.Player.State);
        Assert.Equal(1, g.Count(EventID.EndRound));
    }

    [Fact]
    public void An_answer_to_a_revival_that_is_not_open_changes_nothing()
    {
        using var g = new GameFixture();
        g.UntilPlay();
        g.Round.AnswerRevival(true);     // a late answer from the video service
        g.Frames(1);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(0, g.Round.lightningCount);
        Assert.Equal(RoundState.Play, RoundManager.State);
    }

    [Fact]
    public void Score_outside_the_playing_phase_is_not_counted()
    {
        using var g = new GameFixture();
        g.Frames(30);
        Assert.Equal(0, g.Round.AddScore(10));
        g.UntilPlay();
        Assert.Equal(10, g.Round.AddScore(10));
        Assert.Equal(10, g.Round.TempScore);
        g.Player.Die(false);
        g.Frames(1);
        Assert.Equal(0, g.Round.AddScore(10));   // a blast after the end
        Assert.Equal(10, g.Round.TempScore);
        Assert.Equal(10, DataManager.GetBestScore());
    }
}
