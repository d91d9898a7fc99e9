/*
 * Drives a UISlider through UIStage frames and checks its value, its ValueChanged reports and the
 * anchors of its fill rect. The Slider helper builds a track image with a stretched fill inside
 * it, and each test then sets values or feeds pointer frames. Idle runs before reading anchors or
 * aiming a pointer, so the layout has settled by then.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>The slider: its value follows a drag along its track, stays in its range, and moves its bar.</summary>
public sealed class SliderTests
{
    /// <summary>
    /// The track is 600 long and centred on (540, 960), so it runs from 240 to 840 across or from
    /// 660 to 1260 up. The fill takes no touches, which leaves the track graphic as the one a drag
    /// hits.
    /// </summary>
    static (UISlider slider, UIRect fill) Slider(UIStage s, SliderDirection direction)
    {
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var track = s.Image("track", size: horizontal ? new Vector2(600, 40) : new Vector2(40, 600));
        var fill = s.Element("fill", track.Entity);
        fill.Stretch();
        fill.Entity.AddComponent<UIImage>().RaycastTarget = false;
        var slider = track.Entity.AddComponent<UISlider>();
        slider.Direction = direction;
        slider.FillRect = fill;
        return (slider, fill);
    }

    /// <summary>
    /// The first frame presses mid-track and the second moves while held, so the result comes from
    /// the drag. At x = 390 the fraction is (390 - 240) / 600 = 0.25; RightToLeft counts from the
    /// other end, giving 0.75 and a bar from 0.25 to 1.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 390f, 960f, 0.25f, 0f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 390f, 960f, 0.75f, 0.25f, 1f)]
    [InlineData(SliderDirection.BottomToTop, 540f, 810f, 0.25f, 0f, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 540f, 810f, 0.75f, 0.25f, 1f)]
    [InlineData(SliderDirection.LeftToRight, 100f, 960f, 0f, 0f, 0f)]      // dragged past the end: held at it
    public void ADragSetsTheValueAlongTheTrackAndTheBarFollows(SliderDirection direction, float x, float y, float value, float fillMin, float fillMax)
    {
        using var s = new UIStage();
        var (slider, fill) = Slider(s, direction);
        s.Idle();

        s.Frame(new Vector2(540, 960), true);
        s.Frame(new Vector2(x, y), true);
        s.Idle();

        Assert.Equal(value, slider.Value, 4);
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        Assert.Equal(fillMin, horizontal ? fill.AnchorMin.X : fill.AnchorMin.Y, 4);
        Assert.Equal(fillMax, horizontal ? fill.AnchorMax.X : fill.AnchorMax.Y, 4);
    }

    [Fact]
    public void TheValueIsClampedRoundedAndReportedOnlyWhenItChanges()
    {
        using var s = new UIStage();
        var (slider, fill) = Slider(s, SliderDirection.LeftToRight);
        slider.MinValue = 1f;
        slider.MaxValue = 5f;
        slider.WholeNumbers = true;
        // Listening starts after the range is set, so a report caused by that setup cannot enter
        // the list.
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;

        slider.Value = 3.4f;
        slider.Value = 3.2f;       // rounds to the same value: no report
        slider.Value = 99f;
        slider.Value = float.NaN;  // a broken value lands on the minimum
        slider.SetValueWithoutNotify(4f);
        s.Idle();

        Assert.Equal(new[] { 3f, 5f, 1f }, heard);
        Assert.Equal(4f, slider.Value);
        // (4 - 1) / (5 - 1) = 0.75; the silent setter still moves the bar.
        Assert.Equal(0.75f, slider.NormalizedValue);
        Assert.Equal(0.75f, fill.AnchorMax.X);
    }

    [Fact]
    public void ASliderThatIsNotInteractableIgnoresDragsButKeepsThemFromTheWorld()
    {
        using var s = new UIStage();
        var (slider, _) = Slider(s, SliderDirection.LeftToRight);
        slider.Value = 0.5f;
        slider.Interactable = false;
        s.Idle();
        // A working slider would go to (800 - 240) / 600, about 0.93, so an unchanged 0.5 shows
        // the press was ignored.
        s.Frame(new Vector2(800, 960), true);
        s.Frame(new Vector2(800, 960), false);
        Assert.Equal(0.5f, slider.Value);
        Assert.True(s.UI.IsPointerOverInterface(new Vector2(800, 960)));
    }
}
