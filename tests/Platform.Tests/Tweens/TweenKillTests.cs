/*
 * Covers the ways a tween ends early: a direct kill, a kill that completes, a kill by target, the
 * loss of its target, and an exception in its callback. The tests build a fresh TweenStage, step
 * it with fixed frames, then check the last value set, the number of completions and whether the
 * tween is still active. Many run further frames after the end, because a tween that is over must
 * neither set values nor call back later.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class TweenKillTests
{
    [Fact]
    public void KillStopsWhereItIsAndNeverCompletes()
    {
        var stage = new TweenStage();
        int completions = 0;
        var tween = stage.Recorded(1f).OnComplete(() => completions++);
        stage.Run(0.1f, 3);
        tween.Kill();
        stage.Run(0.1f, 10);
        Assert.Equal(0.3, stage.Last, TweenStage.Tolerance);
        // One value per frame run before the kill; the ten frames after it add none.
        Assert.Equal(3, stage.Values.Count);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        tween.Kill(complete: true); // a dead tween stays dead
        Assert.Equal(0, completions);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(3, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]  // an even count of yoyo loops ends where it began
    [InlineData(-1, LoopType.Restart, 1f)] // endless: the end of the loop it is in
    public void KillWithCompleteJumpsToTheEndAndCompletesOnce(int loops, LoopType type, float end)
    {
        var stage = new TweenStage();
        int completions = 0;
        var tween = stage.Recorded(1f).SetLoops(loops, type).OnComplete(() => completions++);
        stage.Run(0.1f, 3);
        // Killed 0.3 s into the first loop. Three Restart loops land on 1, while two Yoyo loops
        // land on 0, because the second runs back to the start.
        tween.Kill(complete: true);
        Assert.Equal(end, stage.Last);
        Assert.Equal(1, completions);
        tween.Kill(complete: true);
        // 3 s is as long as the longest finite case here, so a tween that had survived would
        // complete a second time.
        stage.Run(0.1f, 30);
        Assert.Equal(1, completions);
        Assert.Equal(end, stage.Last);
    }

    [Fact]
    public void KillWithCompleteDuringTheDelayStillReadsTheStartAndLands()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        e.Position = new(2, 0);
        var tween = e.TweenMove(new(5, 0), 1f).SetDelay(1f);
        // Only 0.1 s of the 1 s delay has passed, so the move has not begun. Completing it must
        // still put the entity on its end value.
        stage.Run(0.1f);
        tween.Kill(complete: true);
        Assert.Equal(new Vector2(5, 0), e.Position);
    }

    [Fact]
    public void KillByTargetReachesIntoSequencesAndSparesOthers()
    {
        var stage = new TweenStage();
        var a = stage.Scene.CreateEntity("a");
        var b = stage.Scene.CreateEntity("b");
        a.TweenMove(new(4, 0), 1f);
        var spin = a.TweenRotate(90f, 1f);
        // The sequence mixes targets: the scale belongs to a, the joined move to b. Killing a's
        // tweens must take out the first and leave the second running.
        var seq = stage.Tweens.Sequence().Append(a.TweenScale(new(2, 2), 1f)).Join(b.TweenMove(new(0, 4), 1f).SetEase(Ease.Linear));
        int fadeDone = 0;
        var tagged = stage.Tweens.Value(1f, 0f, 1f, _ => { }).SetTarget(a).OnComplete(() => fadeDone++);
        stage.Run(0.1f, 2);

        Assert.Equal(0, stage.Tweens.Kill(stage.Scene)); // nothing animates it
        // The four are the move, the rotation, the scale inside the sequence and the value tween
        // tied to a by SetTarget. The sequence itself and b's move are not counted.
        Assert.Equal(4, stage.Tweens.Kill(a, complete: true));
        Assert.Equal(90f, a.Rotation);
        Assert.Equal(new Vector2(2, 2), a.LocalScale);
        Assert.Equal(1, fadeDone);
        Assert.False(spin.IsActive || tagged.IsActive);

        stage.Run(0.1f, 3);
        Assert.True(seq.IsActive);
        // b's move has had 0.2 s before the kill and 0.3 s after it: half of a linear 0 → 4 move
        // gives 2.
        Assert.Equal(2f, b.Position.Y, 1e-4f);
    }

    [Fact]
    public void ADestroyedOrDeactivatedTargetStopsItsTweensWithoutAnotherTouchOrCallback()
    {
        var stage = new TweenStage();
        var doomed = stage.Scene.CreateEntity("doomed");
        var hidden = stage.Scene.CreateEntity("hidden");
        var sprite = stage.Scene.CreateEntity("sprite").AddComponent<SpriteRenderer>();
        int touches = 0, callbacks = 0;
        var move = doomed.TweenMove(new(10, 0), 1f).OnUpdate(() => touches++).OnComplete(() => callbacks++);
        var linked = stage.Tweens.To(() => 0f, _ => touches++, 1f, 1f).SetLink(hidden).OnComplete(() => callbacks++);
        var fade = sprite.TweenFade(0f, 1f).OnComplete(() => callbacks++);
        stage.Run(0.1f, 3);
        // The earlier frames did touch the targets, so the count restarts here to catch touches
        // made after the targets are lost.
        touches = 0;

        // Three ways to lose a target: its entity is destroyed, its entity is deactivated, or the
        // component itself is removed while its entity lives on.
        stage.Scene.Destroy(doomed);
        hidden.SetActive(false);
        sprite.Entity.RemoveComponent(sprite);
        float alpha = sprite.Color.A;
        stage.Run(0.1f, 20);
        // Switching the entity on again must not revive the tween linked to it.
        hidden.SetActive(true);
        stage.Run(0.1f, 5);

        Assert.Equal(0, touches);
        Assert.Equal(0, callbacks);
        Assert.Equal(alpha, sprite.Color.A);
        Assert.False(move.IsActive || linked.IsActive || fade.IsActive);
        Assert.Equal(0, stage.Tweens.ActiveCount);
        move.Kill(complete: true); // completing a dead target's tween touches nothing either
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void ATargetDestroyedByAnEarlierStepInTheSameFrameIsNotTouched()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        int touches = 0;
        var seq = stage.Tweens.Sequence()
            .Append(stage.Recorded(0.25f))
            .AppendCallback(() => stage.Scene.Destroy(e))
            .Append(stage.Tweens.To(() => 0f, _ => touches++, 1f, 0.5f).SetLink(e))
            .AppendInterval(0.2f);
        // The third frame reaches 0.3 s. It passes the 0.25 s end of the first step, destroys e in
        // the callback, and has 0.05 s left over for the tween linked to e, which must not use it.
        stage.Run(0.1f, 3);
        Assert.Equal(0, touches);
        // The total of 1.3 s is past the sequence's full length of 0.25 + 0.5 + 0.2 = 0.95 s.
        stage.Run(0.1f, 10);
        Assert.Equal(0, touches);
        Assert.False(seq.IsActive); // the rest of the sequence ran its course
    }

    [Fact]
    public void AThrowingCallbackStopsOnlyItsOwnTween()
    {
        var stage = new TweenStage();
        // With the default ease-out curve the first frame already gives 1 − 0.9² = 0.19, so this
        // throws at once and the other tween has to outlive it.
        var bad = stage.Tweens.Value(0f, 1f, 1f, v => { if (v > 0.15f) throw new InvalidOperationException("boom"); });
        var good = stage.Recorded(1f);
        var lines = new List<string>();
        // Other tests log from their own threads at the same time.
        Action<LogLevel, string> listen = (_, line) => { lock (lines) lines.Add(line); };
        Log.Written += listen;
        // Log.Written is shared by the whole process, so the listener must come off even when a
        // frame throws.
        try { stage.Run(0.1f, 3); }
        finally { Log.Written -= listen; }
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(0.3, stage.Last, TweenStage.Tolerance);
        // Looks for one matching line instead of counting lines, as other tests may have logged in
        // the meantime.
        lock (lines) Assert.Contains(lines, l => l.Contains("boom"));
    }
}
