/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and drives them. The
 * tests step time by hand, mostly 0.3 s at a time, so that steps end between frames and the
 * surplus time has to reach whatever follows. They cover order, start values, restarting and yoyo
 * loops, nesting, delays and refused steps. Expected positions follow from linear easing, so each
 * can be worked out from the elapsed time.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class SequenceTests
{
    [Fact]
    public void StepsRunInOrderAndEachGetsThePreviousStepsLeftover()
    {
        var stage = new TweenStage();
        var a = new List<float>(); var b = new List<float>(); var c = new List<float>();
        var done = new Dictionary<string, int>();
        // Stores the frame in which something completed, so a single dictionary comparison checks
        // both order and timing.
        void Mark(string what) => done[what] = stage.Scene.Time.FrameCount;
        Tween Step(List<float> into, float d, string name) =>
            stage.Tweens.Value(0f, 1f, d, into.Add).SetEase(Ease.Linear).OnComplete(() => Mark(name));

        // A [0, 1] · B [1, 2] with C joined to it [1, 1.5] · a 0.4 s pause · a call at 2.4
        var seq = stage.Tweens.Sequence()
            .Append(Step(a, 1f, "a")).Append(Step(b, 1f, "b")).Join(Step(c, 0.5f, "c"))
            .AppendInterval(0.4f).AppendCallback(() => Mark("call"))
            .OnComplete(() => Mark("seq"));
        // 1 + 1 + 0.4 gives 2.4; C runs beside B and ends first, so it adds nothing.
        Assert.Equal(2.4f, seq.Duration, 1e-6f);
        Assert.Equal(1, stage.Tweens.ActiveCount); // the steps are the sequence's to drive

        stage.Run(0.3f, 3);
        Assert.Equal(0.9, a[^1], TweenStage.Tolerance);
        Assert.Empty(b);
        stage.Run(0.3f); // 1.2 s
        Assert.Equal(1f, a[^1]);
        // A ended at 1 s, so 0.2 s of this frame is passed on. B covers 0.2 of its 1 s, and C 0.2
        // of its 0.5 s, which is 0.4.
        Assert.Equal(0.2, b[^1], TweenStage.Tolerance);
        Assert.Equal(0.4, c[^1], TweenStage.Tolerance);
        stage.Run(0.3f); // 1.5 s
        Assert.Equal(1f, c[^1]);
        stage.Run(0.3f, 2); // 2.1 s: B done, the pause running
        Assert.Equal(1f, b[^1]);
        Assert.False(done.ContainsKey("call"));
        stage.Run(0.3f); // 2.4 s

        // At 0.3 s a frame, A's end at 1 s falls in frame 4, C's at 1.5 in frame 5, B's at 2 in
        // frame 7, and the call at 2.4 in frame 8, where the sequence completes as well.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 4, ["c"] = 5, ["b"] = 7, ["call"] = 8, ["seq"] = 8 }, done);
        Assert.False(seq.IsActive);
        // Three values on the way at 0.3, 0.6 and 0.9 s, and the end value in the fourth frame.
        Assert.Equal(4, a.Count); // a finished step is not re-applied while later ones run
    }

    [Fact]
    public void ALaterMoveStartsFromWhereTheEarlierOneLeftTheEntity()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        stage.Tweens.Sequence()
            .Append(e.TweenMove(new(1, 0), 1f).SetEase(Ease.Linear))
            .Append(e.TweenMove(new(1, 1), 1f).SetEase(Ease.Linear));

        // At 1.2 s the second move is 0.2 s in. It was created before the first had moved
        // anything, yet it must start from (1, 0), which keeps X at 1.
        stage.Run(0.3f, 4);
        AssertNear(new(1, 0.2f), e.Position);
    }

    [Fact]
    public void ARestartingSequenceRewindsToItsFirstStepsStartAndRunsItsCallbacksEachLoop()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        int calls = 0, completions = 0;
        stage.Tweens.Sequence()
            .Append(e.TweenMove(new(1, 0), 1f).SetEase(Ease.Linear))
            .Append(e.TweenMove(new(1, 1), 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2)
            .OnComplete(() => completions++);

        stage.Run(0.3f, 7); // 2.1 s: loop two, 0.1 s in
        // One loop takes 2 s, so 0.1 s into the second the entity is back on the first step, with
        // the second step's effect on Y undone.
        AssertNear(new(0.1f, 0), e.Position);
        Assert.Equal(1, calls);
        // Reaches 4.2 s, beyond the two loops of 2 s. The callback has run once per loop, but
        // OnComplete only once for the whole.
        stage.Run(0.3f, 7);
        AssertNear(new(1, 1), e.Position);
        Assert.Equal(2, calls);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AYoyoSequencePlaysItsValuesBackAndRunsCallbacksOnlyGoingForward()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        int calls = 0;
        stage.Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(e.TweenMove(new(1, 0), 1f).SetEase(Ease.Linear))
            .Append(e.TweenMove(new(1, 1), 1f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Yoyo);

        stage.Run(0.3f, 8); // 2.4 s: 0.4 s into the way back
        // The way back begins at 2 s, so 0.4 s into it the second step has gone from Y = 1 down to
        // 0.6.
        AssertNear(new(1, 0.6f), e.Position);
        stage.Run(0.3f, 4); // 3.6 s: back through the second step into the first
        // 1.6 s back: the second step is fully undone and the first has returned 0.6 of its way,
        // which leaves X at 0.4.
        AssertNear(new(0.4f, 0), e.Position);
        // The callback sits at time 0 of the timeline and still counts 1, since playing backwards
        // does not run it. The third loop raises it to 2.
        Assert.Equal(1, calls);
        stage.Run(0.3f, 2); // 4.2 s: forward again
        AssertNear(new(0.2f, 0), e.Position);
        Assert.Equal(2, calls);
        stage.Run(0.3f, 6);
        AssertNear(new(1, 1), e.Position);
    }

    [Fact]
    public void InsertPlacesATweenAtATimeAndASequenceNestsInAnother()
    {
        var stage = new TweenStage();
        // The inner sequence lasts 1 s: a 0.5 s tween and a pause of the same length.
        var inner = stage.Tweens.Sequence().Append(stage.Recorded(0.5f)).AppendInterval(0.5f);
        var late = new List<float>();
        stage.Tweens.Sequence()
            .Append(inner).SetDelay(0.2f)
            .Insert(0.7f, stage.Tweens.Value(0f, 1f, 0.5f, late.Add).SetEase(Ease.Linear));

        stage.Run(0.3f, 2); // 0.6 s: 0.4 s into the inner sequence
        // The 0.2 s delay holds back the outer timeline as a whole, so 0.6 s elapsed is 0.4 s
        // inside, which is 0.8 of the 0.5 s tween.
        Assert.Equal(0.8, stage.Last, TweenStage.Tolerance);
        Assert.Empty(late);
        stage.Run(0.3f, 2); // 1.2 s: 1 s into the outer timeline, 0.3 s past the insert point
        Assert.Equal(1f, stage.Last);
        // The insert time counts from after the delay: 1.2 - 0.2 - 0.7 leaves 0.3 s, and 0.3 of
        // 0.5 is 0.6.
        Assert.Equal(0.6, late[^1], TweenStage.Tolerance);
    }

    [Fact]
    public void StepsThatCannotJoinAreRefusedWithoutBreakingTheSequence()
    {
        var stage = new TweenStage();
        var playing = stage.Recorded(1f);
        stage.Run(0.1f);
        var seq = stage.Tweens.Sequence();
        // A tween already playing, a null and the sequence itself are each turned down without an
        // exception, and the chain goes on. The step count stays 0.
        seq.Append(playing).Append(null).Append(seq);
        Assert.Equal(0, seq.StepCount);
        seq.Append(stage.Tweens.Value(0f, 1f, 0.2f, _ => { }));
        stage.Run(0.1f);
        seq.AppendInterval(5f).Append(stage.Recorded(1f)); // too late: the sequence is running
        Assert.Equal(1, seq.StepCount);
        Assert.Equal(0.2f, seq.Duration, 1e-6f);
        // The one accepted step lasts 0.2 s, so the sequence is finished by now. The refused tween
        // lasts 1 s and has had only 0.4 s.
        stage.Run(0.1f, 2);
        Assert.False(seq.IsActive);
        Assert.True(playing.IsActive); // the refused tween plays on by itself
    }

    /// <summary>
    /// Compares each axis with a small tolerance, since summed 0.3 s steps do not land exactly on
    /// the decimal values expected.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-4f);
        Assert.Equal(expected.Y, actual.Y, 1e-4f);
    }
}
