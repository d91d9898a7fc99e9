/*
 * Runs a one-second tween from 2 to 6 under each listed easing and checks its start, middle and
 * end. The stage records the values in order, so Last is the one applied by the latest Run.
 */
using Xunit;

namespace Skitter.Platform.Tests.Tweens;

public class EasingTests
{
    // Midpoints worked out by hand from each curve's definition.
    [Theory]
    [InlineData(Ease.Linear, 0.5)]
    [InlineData(Ease.InQuad, 0.25)]
    [InlineData(Ease.OutQuad, 0.75)]
    [InlineData(Ease.InOutQuad, 0.5)]
    [InlineData(Ease.InCubic, 0.125)]
    [InlineData(Ease.OutCubic, 0.875)]
    [InlineData(Ease.InOutCubic, 0.5)]
    [InlineData(Ease.OutBack, 1.0876975)]
    [InlineData(Ease.InBack, -0.0876975)]
    [InlineData(Ease.OutElastic, 1.015625)]
    [InlineData(Ease.OutBounce, 0.765625)]
    [InlineData(Ease.InSine, 0.29289322)]
    [InlineData(Ease.OutSine, 0.70710678)]
    [InlineData(Ease.InOutSine, 0.5)]
    public void ATweenStartsAtItsStartPassesTheCurvesMidpointAndLandsExactlyOnItsEnd(Ease ease, double atHalf)
    {
        var stage = new TweenStage();
        stage.Tweens.Value(2f, 6f, 1f, stage.Values.Add).SetEase(ease);

        stage.Run(0f);
        Assert.Equal(2f, stage.Last);
        stage.Run(0.5f);
        // The range is 4 long, so InQuad's 0.25 gives 3 and OutBack's 1.0876975 overshoots to
        // about 6.35. The tolerance is scaled by the same 4.
        Assert.Equal(2 + 4 * atHalf, stage.Last, TweenStage.Tolerance * 4);
        stage.Run(0.5f);
        Assert.Equal(6f, stage.Last); // exact, not merely close
    }
}
