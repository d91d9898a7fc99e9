/*
 * Checks which time a tween counts and when it starts to count it. The tests step a scene with
 * known frame lengths and compare the values with sums done by hand, covering the end of a tween,
 * delays, frozen or slowed game time, pauses, and tweens made while a frame is running. Where a
 * delay is involved, the motion's progress is the time passed less the delay.
 */
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class TweenTimingTests
{
    [Fact]
    public void ValuesFollowTheClockAndTheEndLandsOnTheTwentiethOfTwentyFrames()
    {
        var stage = new TweenStage();
        var linear = new List<float>();
        var outQuad = new List<float>(); // the default curve
        int linearDoneAt = 0, outQuadDone = 0;
        stage.Tweens.Value(0f, 1f, 1f, linear.Add).SetEase(Ease.Linear).OnComplete(() => linearDoneAt = stage.Scene.Time.FrameCount);
        var quad = stage.Tweens.Value(0f, 1f, 1f, outQuad.Add).OnComplete(() => outQuadDone++);

        stage.Run(0.05f, 5);
        Assert.Equal(0.25, linear[^1], TweenStage.Tolerance);
        // OutQuad at a quarter of the time is 1 − 0.75² = 0.4375.
        Assert.Equal(0.4375, outQuad[^1], TweenStage.Tolerance);
        Assert.Equal(0.25f, quad.Elapsed, 1e-5f);

        // Twenty float frames of 0.05 s sum to a hair off 1 s: the tween still ends on the twentieth.
        stage.Run(0.05f, 14);
        Assert.Equal(0, linearDoneAt);
        Assert.True(quad.IsActive);
        stage.Run(0.05f);
        Assert.Equal(20, linearDoneAt);
        Assert.Equal(1f, linear[^1]);
        Assert.Equal(1f, outQuad[^1]);
        Assert.False(quad.IsActive);

        // Remembers the number of calls at completion, to show that later frames no longer set the
        // value.
        int calls = outQuad.Count;
        stage.Run(0.05f, 5);
        Assert.Equal(1, outQuadDone);
        Assert.Equal(calls, outQuad.Count);
    }

    [Fact]
    public void ADelayRunsOnTheTweensOwnClockAndItsLeftoverStartsTheMotion()
    {
        var stage = new TweenStage();
        var tween = stage.Recorded(1f).SetDelay(0.5f);

        stage.Run(0.2f, 2);
        Assert.Empty(stage.Values);
        // Elapsed includes the delay: 0.4 s have been counted although nothing has moved.
        Assert.Equal(0.4f, tween.Elapsed, 1e-5f);
        stage.Run(0.2f);
        // 0.6 s have passed and the delay took 0.5 s, so the same frame gives the motion its
        // remaining 0.1 s.
        Assert.Equal(0.1, stage.Last, TweenStage.Tolerance);
        stage.Run(0.2f, 4);
        Assert.Equal(0.9, stage.Last, TweenStage.Tolerance);
        Assert.True(tween.IsActive);
        // Reaches 1.6 s, past the 0.5 s delay and the 1 s motion together.
        stage.Run(0.2f);
        Assert.Equal(1f, stage.Last);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void AMoveReadsItsStartWhenTheDelayEndsNotWhenItIsMade()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        e.TweenMove(new(10, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        stage.Run(0.25f);
        e.Position = new(6, 0); // something else moved it during the delay
        stage.Run(0.25f, 3);
        // 1 s has passed, half of it delay, so the move is halfway from 6 to 10. A start read at
        // creation would have given 5.
        Assert.Equal(8f, e.Position.X, 1e-4f);
    }

    [Fact]
    public void UnscaledTweensRunWhileTheGameIsFrozenAndScaledOnesStandStill()
    {
        var stage = new TweenStage();
        var scaled = new List<float>();
        var real = new List<float>();
        var scaledTween = stage.Tweens.Value(0f, 1f, 1f, scaled.Add).SetEase(Ease.Linear);
        stage.Tweens.Value(0f, 1f, 1f, real.Add).SetEase(Ease.Linear).SetDelay(0.2f).SetUnscaled();

        stage.Scene.Time.TimeScale = 0f;
        stage.Run(0.1f, 6);
        // Six real frames make 0.6 s, less the 0.2 s delay. The unscaled tween's delay runs on
        // real time too.
        Assert.Equal(0.4, real[^1], TweenStage.Tolerance);
        Assert.Equal(0f, scaled[^1]);
        Assert.Single(scaled); // frozen: not even re-applied
        Assert.Equal(0f, scaledTween.Elapsed);

        stage.Scene.Time.TimeScale = 0.5f;
        stage.Run(0.1f, 4);
        // At half speed the four frames add 4 × 0.1 × 0.5 = 0.2 s to the scaled tween, while the
        // unscaled one gains the full 0.4 s.
        Assert.Equal(0.2, scaled[^1], TweenStage.Tolerance);
        Assert.Equal(0.8, real[^1], TweenStage.Tolerance);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsCountingFromTheNextFrame()
    {
        var stage = new TweenStage();
        var maker = stage.Scene.CreateEntity("maker").AddComponent<MakesTweenOnFrame>();
        maker.Stage = stage;
        maker.OnFrame = 3;

        stage.Run(0.1f, 3);
        Assert.Equal(new[] { 0f }, stage.Values); // made in frame 3's hooks: start shown, no time yet
        stage.Run(0.1f);
        Assert.Equal(0.1, stage.Last, TweenStage.Tolerance);
    }

    [Fact]
    public void PausedTweensKeepTheirPlace()
    {
        var stage = new TweenStage();
        var tween = stage.Recorded(1f);
        stage.Run(0.1f, 2);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // Half a second goes by while paused. The value afterwards is 0.2 + 0.1 = 0.3, so none of
        // it was made up for.
        stage.Run(0.1f, 5);
        tween.Play();
        stage.Run(0.1f);
        Assert.Equal(0.3, stage.Last, TweenStage.Tolerance);
    }

    /// <summary>
    /// Makes a recorded tween from inside a component's Update, which the test cannot do between
    /// frames. Stage must be set before the chosen frame runs.
    /// </summary>
    private sealed class MakesTweenOnFrame : Component, IUpdate
    {
        public TweenStage Stage;
        public int OnFrame;

        public void Update()
        {
            // Tests for equality so that a single tween is made, not one in each later frame.
            if (Time.FrameCount == OnFrame) Stage.Recorded(1f);
        }
    }
}
