/*
 * Checks that running tweens allocate no managed memory once they are warmed up. Twenty entities
 * carry moves, punches, fades, counts and looping sequences; ten frames settle them, then a
 * hundred are measured.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        var stage = new TweenStage();
        int counted = 0;
        float sink = 0;
        for (int i = 0; i < 20; i++)
        {
            var e = stage.Scene.CreateEntity("e" + i);
            var sprite = e.AddComponent<SpriteRenderer>();
            // The two spans make 110 × 0.016 = 1.76 s, so this 2 s move and the longer tweens keep
            // running throughout the measurement.
            e.TweenMove(new(i, 1), 2f).SetLoops(-1, LoopType.Yoyo);
            e.TweenPunchScale(new(0.2f, 0.2f), 3f);
            sprite.TweenFade(0f, 2.5f).SetDelay(0.2f).OnUpdate(() => sink++);
            stage.Tweens.Count(0, 500, 3f, v => counted = v);
            stage.Tweens.Sequence()
                .Append(e.TweenRotate(90, 0.3f)).AppendCallback(() => sink++).Append(e.TweenShakeScale(0.4f, 0.1f))
                .SetLoops(-1, LoopType.Yoyo);
        }
        stage.Run(0.016f, 10); // first calls compile and lists settle

        long before = GC.GetAllocatedBytesForCurrentThread();
        stage.Run(0.016f, 100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Proves the callbacks really ran, since idle tweens would allocate nothing either.
        Assert.True(counted > 0 && sink > 0);
    }
}
