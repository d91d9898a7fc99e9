/*
 * Checks that a tween marked with SetKept can be restarted after it has finished or been killed,
 * and that an unmarked one cannot. The tests drive time by hand through TweenStage.Run, given a
 * step length and optionally a number of steps. They then read the recorded values, the entity's
 * state, IsActive and the runner's ActiveCount.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

/// <summary>Tweens their owner keeps and plays again, and moves that run by an offset from wherever they start.</summary>
public class KeptTweenTests
{
    [Fact]
    public void A_kept_sequence_plays_again_whole_from_where_its_values_are_and_allocates_nothing()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("label");
        var counted = new List<int>();
        int completions = 0;
        var count = stage.Tweens.Count(0, 10, 0.5f, counted.Add);
        // The punch and the count are joined, so both span the same 0.5 s and the sequence lasts
        // 0.5 s in all.
        var seq = stage.Tweens.Sequence().Append(e.TweenPunchScale(new Vector2(0.4f, 0.4f), 0.5f)).Join(count);
        seq.OnComplete(() => { completions++; e.LocalScale = Vector2.One; }).SetKept();

        stage.Run(0.1f, 10);
        Assert.Equal(10, counted[^1]);
        Assert.Equal(1, completions);
        Assert.False(seq.IsActive);
        Assert.Equal(0, stage.Tweens.ActiveCount);

        // Killed with completion half-way through its second play, then played once more to the end.
        count.SetCountRange(10, 20);
        seq.Restart();
        Assert.True(seq.IsActive);
        stage.Run(0.1f, 3);
        // 0.3 s of 0.5 s have passed, so the count must be strictly between 10 and 20, whatever
        // the easing gives exactly.
        Assert.InRange(counted[^1], 11, 19);
        Assert.NotEqual(Vector2.One, e.LocalScale);
        // Passing true jumps to the end: the count lands on 20 and OnComplete runs, which puts the
        // scale back to one.
        seq.Kill(true);
        Assert.Equal(20, counted[^1]);
        Assert.Equal(2, completions);
        Assert.Equal(Vector2.One, e.LocalScale);

        count.SetCountRange(20, 30);
        // Taken after SetCountRange, so only the restart and the ten steps are measured. That
        // stretch includes counted.Add, so more steps or values could make the list grow and show
        // up as an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        seq.Restart();
        stage.Run(0.1f, 10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The first two plays reach at most 20, so skipping up to there leaves the third play,
        // which must rise without a step back.
        var third = counted.SkipWhile(v => v <= 20).ToList();
        Assert.Equal(third.OrderBy(v => v), third);
        Assert.Equal(30, third[^1]);
        Assert.Equal(3, completions);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_kept_tween_killed_by_its_target_can_still_be_played_again_and_a_spent_one_cannot()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("text");
        var rise = e.TweenMove(new Vector2(0, 100), 1f).SetRelative().SetKept();
        stage.Run(0.5f);
        stage.Tweens.Kill(e);                          // someone else stops everything on the entity
        Assert.False(rise.IsActive);
        e.Position = new Vector2(5, 5);
        // The start is read again on restart: from (5, 5) the relative move of (0, 100) ends at
        // (5, 105), not at 100 above the old start.
        rise.Restart();
        stage.Run(0.5f, 3);
        Assert.Equal(new Vector2(5, 105), e.Position);  // by 100 from where this play began

        var spent = e.TweenMove(Vector2.Zero, 0.2f);
        stage.Run(0.5f);
        spent.Restart();                               // not kept: a warning, nothing runs
        // Moved after the restart, so a tween that had started in spite of the refusal would pull
        // the entity away from (7, 7).
        e.Position = new Vector2(7, 7);
        stage.Run(0.5f);
        Assert.Equal(new Vector2(7, 7), e.Position);
        Assert.False(spent.IsActive);
    }

    [Fact]
    public void A_restart_while_running_starts_over_and_the_runner_holds_the_tween_once()
    {
        var stage = new TweenStage();
        var values = new List<float>();
        var t = stage.Tweens.Value(0f, 1f, 1f, values.Add).SetEase(Ease.Linear).SetKept();
        stage.Run(0.5f);
        // Restarting twice in a row at the halfway point must not register the tween twice, which
        // the count of 1 confirms.
        t.Restart();
        t.Restart();
        Assert.Equal(1, stage.Tweens.ActiveCount);
        stage.Run(0.25f);
        // The value is 0.25 and not 0.75, because the restart threw away the first half second.
        // The final argument is a number of decimal places.
        Assert.Equal(0.25f, values[^1], 4);
        stage.Run(0.25f, 4);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(0, stage.Tweens.ActiveCount);
    }
}
