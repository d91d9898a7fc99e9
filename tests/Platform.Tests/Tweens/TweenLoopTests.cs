/*
 * Checks how looping tweens divide time between loops. Frames of 0.3 s do not divide a 1 s loop
 * evenly, so they show whether the leftover is carried over, while the recorded values show that a
 * loop's end is also applied exactly.
 */
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class TweenLoopTests
{
    // A 1 s linear 0 → 1 tween looping three times, seen through frames of 0.3 s.
    public static TheoryData<LoopType, float[]> Frames => new()
    {
        { LoopType.Restart, new[] { 0.3f, 0.6f, 0.9f, 0.2f, 0.5f, 0.8f, 0.1f, 0.4f, 0.7f, 1f } },
        { LoopType.Yoyo, new[] { 0.3f, 0.6f, 0.9f, 0.8f, 0.5f, 0.2f, 0.1f, 0.4f, 0.7f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void AFramePastALoopsEndCarriesItsLeftoverIntoTheNextLoop(LoopType type, float[] expected)
    {
        var stage = new TweenStage();
        int completions = 0, doneAt = 0;
        var tween = stage.Recorded(1f).SetLoops(3, type).OnComplete(() => { completions++; doneAt = stage.Scene.Time.FrameCount; });

        for (int frame = 0; frame < expected.Length; frame++)
        {
            stage.Run(0.3f);
            // The fourth frame is at 1.2 s, 0.2 s into the second loop: Restart shows 0.2, Yoyo is
            // on its way back at 0.8.
            Assert.Equal(expected[frame], stage.Last, TweenStage.Tolerance);
        }
        // Three loops of 1 s take ten frames of 0.3 s.
        Assert.Equal(10, doneAt);
        Assert.Equal(1f, stage.Last);
        Assert.Equal(3, tween.CompletedLoops);
        stage.Run(0.3f, 3);
        Assert.Equal(1, completions);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f, 0.2f)] // the end, then the new loop's start plus the leftover
    [InlineData(LoopType.Yoyo, 1f, 0.8f)]    // the turning point, then the way back
    public void TheLoopsEndValueIsAppliedExactlyBeforeTheLeftover(LoopType type, float boundary, float after)
    {
        var stage = new TweenStage();
        stage.Recorded(1f).SetLoops(2, type);
        stage.Run(0.3f, 3);
        // Marks where the values of the boundary-crossing frame will begin.
        int before = stage.Values.Count;
        stage.Run(0.3f);
        Assert.Equal(boundary, stage.Values[before]);
        Assert.Equal(after, stage.Values[before + 1], TweenStage.Tolerance);
        // The crossing frame sets two values: the loop's end and the leftover.
        Assert.Equal(before + 2, stage.Values.Count);
    }

    [Fact]
    public void AnEndlessYoyoKeepsSwingingAndAnEvenCountOfYoyoLoopsEndsAtTheStart()
    {
        var stage = new TweenStage();
        var endless = new List<float>();
        var endlessTween = stage.Tweens.Value(0f, 1f, 0.5f, endless.Add).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        stage.Recorded(0.5f).SetLoops(2, LoopType.Yoyo);

        stage.Run(0.1f, 10);
        // Two loops of 0.5 s fill the ten frames, and the second one runs back to 0.
        Assert.Equal(0f, stage.Last);
        stage.Run(0.1f, 93); // 10.3 s: loop 20, forward, 0.3 s in
        // 0.3 s into a 0.5 s loop is 0.3 / 0.5 = 0.6; loop 20 is even, so it runs forward.
        Assert.Equal(0.6, endless[^1], 1e-4);
        Assert.True(endlessTween.IsActive);
        Assert.Equal(20, endlessTween.CompletedLoops);
    }
}
