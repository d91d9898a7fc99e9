/*
 * Checks what tweens do to the things they animate: positions, scale, rotation, colours, values
 * behind a getter and setter, whole-number counts, punches and shakes. The tests usually stop
 * partway to compare the value with one worked out by hand, then run to the end. End values are
 * mostly compared without a tolerance, since a finished tween must land on its exact target and
 * not on the last rounded step of its curve.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class TweenTargetTests
{
    [Fact]
    public void MovesWorkInWorldOrParentSpaceUnderAScaledParent()
    {
        var stage = new TweenStage();
        var parent = stage.Scene.CreateEntity("parent");
        parent.LocalPosition = new(10, 0);
        parent.LocalScale = new(2, 2);
        var world = stage.Scene.CreateEntity("world", parent);
        var local = stage.Scene.CreateEntity("local", parent);
        // Both children start at local 0, which is world 10. The world move ends at 14; the local
        // move ends at 1, which is world 10 + 1 × 2 = 12 under the parent's scale.
        world.TweenMove(new(14, 0), 1f).SetEase(Ease.Linear);
        local.TweenMoveLocal(new(1, 0), 1f).SetEase(Ease.Linear);

        stage.Run(0.1f, 5);
        Assert.Equal(12f, world.Position.X, 1e-4f);
        // World 12 is (12 − 10) / 2 = 1 in the parent's space.
        Assert.Equal(1f, world.LocalPosition.X, 1e-4f);
        stage.Run(0.1f, 5);
        Assert.Equal(new Vector2(1, 0), local.LocalPosition);
        Assert.Equal(12f, local.Position.X, 1e-4f);
    }

    [Fact]
    public void ScaleRotationFadeAndColourLandExactlyOnTheirEnds()
    {
        var stage = new TweenStage();
        var e = stage.Scene.CreateEntity("e");
        var sprite = e.AddComponent<SpriteRenderer>();
        var faded = stage.Scene.CreateEntity("faded").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        faded.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var tint = new Color(0.9f, 0.1f, 0.3f, 0.7f);
        e.TweenScale(new(1.3f, 0.7f), 1f);
        // More than a full turn: the end must read 450, not the equal angle of 90.
        e.TweenRotate(450f, 1f);
        sprite.TweenColor(tint, 1f);
        faded.TweenFade(0.35f, 1f).SetEase(Ease.Linear);

        stage.Run(0.1f, 5);
        // Halfway from 1 to 0.35 on a linear curve: 1 − 0.65 / 2 = 0.675.
        Assert.Equal(0.675f, faded.Color.A, 1e-5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, faded.Color.A), faded.Color); // a fade leaves the tint alone
        stage.Run(0.1f, 5);
        Assert.Equal(new Vector2(1.3f, 0.7f), e.LocalScale);
        Assert.Equal(450f, e.Rotation);
        Assert.Equal(tint, sprite.Color);
        Assert.Equal(0.35f, faded.Color.A);
    }

    [Fact]
    public void GenericSettersTweenVectorsAndColours()
    {
        var stage = new TweenStage();
        var point = Vector2.Zero;
        var colour = Color.Black;
        stage.Tweens.To(() => point, v => point = v, new Vector2(4, -2), 1f).SetEase(Ease.Linear);
        stage.Tweens.To(() => colour, c => colour = c, Color.White, 1f).SetEase(Ease.InQuad);
        stage.Run(0.1f, 5);
        Assert.Equal(2f, point.X, 1e-5f);
        Assert.Equal(-1f, point.Y, 1e-5f);
        // InQuad at half time is 0.5² = 0.25, so black is a quarter of the way to white.
        Assert.Equal(0.25f, colour.G, 1e-5f);
        // Black and white are both opaque, so alpha has nowhere to go and stays at 1.
        Assert.Equal(1f, colour.A);
    }

    [Theory]
    [InlineData(0, 7, Ease.OutQuad)]
    [InlineData(10, -5, Ease.Linear)]
    [InlineData(0, 1000, Ease.OutBounce)]  // the curve falls back between bounces; the count must not
    [InlineData(0, 1000, Ease.OutElastic)] // the curve overshoots; the count must not
    [InlineData(3, 3, Ease.OutQuad)]
    public void ACountMovesOneWayReportsOnlyChangesAndEndsExactlyOnTarget(int from, int to, Ease ease)
    {
        var stage = new TweenStage();
        var shown = new List<int>();
        var tween = stage.Tweens.Count(from, to, 1f, shown.Add).SetEase(ease);
        // A frame of no length shows the starting number before any time has passed.
        stage.Run(0f);
        // 19 × 0.05 = 0.95 s, one frame short of the end, so the next frame has to finish it.
        stage.Run(0.05f, 19);
        Assert.True(tween.IsActive);
        stage.Run(0.05f);
        Assert.False(tween.IsActive);

        Assert.Equal(from, shown[0]);
        Assert.Equal(to, shown[^1]);
        // 1 when counting up, −1 when counting down, so one comparison serves both. It is 0 when
        // from equals to; the loop then passes only if the number was reported once.
        int direction = Math.Sign(to - from);
        for (int i = 1; i < shown.Count; i++) Assert.True((shown[i] - shown[i - 1]) * direction > 0, $"step {i}: {shown[i - 1]} then {shown[i]}");
    }

    [Fact]
    public void APunchSwingsAboutTheStartAndSettlesExactlyOnIt()
    {
        var stage = new TweenStage();
        var springy = stage.Scene.CreateEntity("springy");
        var stiff = stage.Scene.CreateEntity("stiff");
        springy.TweenPunchScale(new(0.5f, 0.5f), 1f, vibrato: 6);
        stiff.TweenPunchScale(new(0.5f, 0.5f), 1f, vibrato: 6, elasticity: 0f);
        // All three extremes begin at the resting scale of 1, so a stiffMin still at 1 means the
        // scale never went below it.
        float springyMin = 1, springyMax = 1, stiffMin = 1;
        // Stops at 0.99 s, one frame before the 1 s punch ends, to watch the swing separately from
        // the landing.
        for (int i = 0; i < 99; i++)
        {
            stage.Run(0.01f);
            springyMin = Math.Min(springyMin, springy.LocalScale.X);
            springyMax = Math.Max(springyMax, springy.LocalScale.X);
            stiffMin = Math.Min(stiffMin, stiff.LocalScale.X);
        }
        // The punch adds at most 0.5 to a scale of 1, and its first swing must reach a good part
        // of that.
        Assert.InRange(springyMax, 1.3f, 1.5f);
        Assert.InRange(springyMin, 0.6f, 0.9f); // swings back past the start
        Assert.Equal(1f, stiffMin);             // no elasticity: never below the start
        stage.Run(0.01f);
        Assert.Equal(Vector2.One, springy.LocalScale);
        Assert.Equal(Vector2.One, stiff.LocalScale);
    }

    [Fact]
    public void AShakeIsFixedByItsProgressLeavesTheGamesRandomAloneAndSettles()
    {
        Vector2 Midway(float frame, out Scene scene)
        {
            var stage = new TweenStage();
            scene = stage.Scene;
            var e = stage.Scene.CreateEntity("e");
            e.TweenShakeScale(1f, 0.3f);
            // 45 fine frames or 9 coarse ones reach the same 0.45 s. Rounding matters, because a
            // float quotient just under a whole number would lose a frame in the cast.
            stage.Run(frame, (int)MathF.Round(0.45f / frame));
            return e.LocalScale;
        }

        var fine = Midway(0.01f, out var scene);
        var coarse = Midway(0.05f, out _);
        // The same progress gives the same offset whatever the frame length, so the shake does not
        // depend on how many frames were drawn.
        Assert.Equal(fine.X, coarse.X, 1e-4f);
        Assert.Equal(fine.Y, coarse.Y, 1e-4f);
        Assert.NotEqual(Vector2.One, fine);
        // TweenStage seeds its scene with 7. A fresh generator with that seed gives the same next
        // number only if the shake drew nothing from the scene's own.
        Assert.Equal(new GameRandom(7).NextUInt(), scene.Random.NextUInt());

        var stage = new TweenStage();
        var a = stage.Scene.CreateEntity("a");
        var b = stage.Scene.CreateEntity("b");
        a.TweenShakeScale(1f, 0.3f);
        b.TweenShakeScale(1f, 0.3f);
        float largest = 0;
        for (int i = 0; i < 19; i++)
        {
            stage.Run(0.05f);
            // Keeps the largest offset from 1 on either axis; it has to be visible yet stay within
            // the shake's strength of 0.3.
            largest = Math.Max(largest, Math.Max(Math.Abs(a.LocalScale.X - 1), Math.Abs(a.LocalScale.Y - 1)));
        }
        Assert.NotEqual(a.LocalScale, b.LocalScale); // each shake of a scene has its own pattern
        Assert.InRange(largest, 0.05f, 0.3f);
        // The twentieth frame completes the 1 s shake, and both scales must be back at exactly 1.
        stage.Run(0.05f);
        Assert.Equal(Vector2.One, a.LocalScale);
        Assert.Equal(Vector2.One, b.LocalScale);
    }
}
