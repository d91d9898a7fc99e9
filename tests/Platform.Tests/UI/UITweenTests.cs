/*
 * Runs tweens on groups, labels, images, rects and sliders for a counted number of frames and
 * compares the values reached. UIStage steps 1/60 second per frame, so Idle(30) is half a second
 * and the expected numbers follow from the duration and easing. Midway values are compared with a
 * tolerance, while finished tweens must land exactly on their end value.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>Tweens of interface elements over the tween core: fades, colours, fills, moves and slider values.</summary>
public sealed class UITweenTests
{
    /// <summary>
    /// Two equal fades run side by side with the time scale at zero, and only the unscaled one may
    /// advance. After 15 frames it is halfway through its 0.5 seconds, and the default OutQuad
    /// gives 1 - (1 - 0.5)² = 0.75.
    /// </summary>
    [Fact]
    public void ADialogFadesOnRealTimeWhileTheGameIsFrozen()
    {
        using var s = new UIStage();
        var (group, _) = s.Panel("dialog");
        group.Alpha = 0f;
        var real = group.TweenAlpha(1f, 0.5f).SetUnscaled();
        var (other, _) = s.Panel("other");
        other.Alpha = 0f;
        other.TweenAlpha(1f, 0.5f);
        s.Scene.Time.TimeScale = 0f;

        s.Idle(15);
        Assert.Equal(0.75f, group.Alpha, 3);            // OutQuad at half time
        s.Idle(15);
        Assert.Equal(1f, group.Alpha);
        Assert.False(real.IsActive);
        Assert.Equal(0f, other.Alpha);                   // on game time: frozen
    }

    /// <summary>
    /// Linear easing makes the halfway values plain halves: alpha from 1 to 0.5, red from 0 to 0.5,
    /// fill from 0 to 0.4. Three tweens run together, two of them on the same image, and must not
    /// disturb each other.
    /// </summary>
    [Fact]
    public void LabelsAndImagesFadeTintAndFill()
    {
        using var s = new UIStage();
        var label = s.Element("label").Entity.AddComponent<UILabel>();
        label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var image = s.Image("bar", colour: "#000000");
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        label.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
        image.TweenFillAmount(0.8f, 1f).SetEase(Ease.Linear);

        s.Idle(30);
        Assert.Equal(0.5f, label.Color.A, 3);
        Assert.Equal(0.4f, label.Color.G, 5);            // the fade leaves the tint
        Assert.Equal(0.5f, image.Color.R, 3);
        Assert.Equal(0.4f, image.FillAmount, 3);
        s.Idle(30);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(0.8f, image.FillAmount);
    }

    [Fact]
    public void AnAnchoredMoveCarriesTheElementOnTheScreen()
    {
        using var s = new UIStage();
        var rect = s.Element("toast", anchor: new Vector2(0.5f, 1f), size: new Vector2(400, 100));
        rect.AnchoredPosition = new Vector2(0, 200);      // waiting above the screen
        rect.TweenAnchoredPosition(new Vector2(0, -50), 0.5f);
        s.Idle(30);
        Assert.Equal(new Vector2(0, -50), rect.AnchoredPosition);
        // The anchor is the middle of the top edge, (540, 1920), so an offset of -50 ends at y =
        // 1870.
        Assert.Equal(new Vector2(540, 1870), rect.ScreenPosition);
    }

    /// <summary>
    /// The target of 20 lies beyond MaxValue, so the value must stop at 10. Frames that leave it
    /// there may not report again; a repeated 10 would make the distinct count smaller than the
    /// full count.
    /// </summary>
    [Fact]
    public void ASliderTweenStaysInItsRangeAndReportsTheChanges()
    {
        using var s = new UIStage();
        var slider = s.Element("slider").Entity.AddComponent<UISlider>();
        slider.MaxValue = 10f;
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        slider.TweenValue(20f, 0.5f).SetEase(Ease.Linear);
        s.Idle(30);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(10f, heard[^1]);
        Assert.Equal(heard.Count, heard.Distinct().Count());
    }

    /// <summary>
    /// The 60 hidden frames would be enough to finish the one-second tween, so an unchanged fill
    /// shows that it ended early instead of running on unseen.
    /// </summary>
    [Fact]
    public void ATweenOfAHiddenElementStopsWithoutTouchingIt()
    {
        using var s = new UIStage();
        var image = s.Image("ring");
        image.FillAmount = 0f;
        var tween = image.TweenFillAmount(1f, 1f);
        s.Idle(10);
        float shown = image.FillAmount;
        image.Entity.SetActive(false);
        s.Idle(60);
        Assert.False(tween.IsActive);
        Assert.Equal(shown, image.FillAmount);
    }
}
