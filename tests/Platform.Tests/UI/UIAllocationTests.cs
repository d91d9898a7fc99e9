/*
 * Measures the bytes allocated by whole interface frames, from setting values through input and
 * layout to drawing, and requires zero. One play bar mixes labels, a filled ring, a sliced panel,
 * a slider and a hovered button so that their update and drawing paths all run. Warm-up frames
 * come first, so buffers that grow once are not counted.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>A play bar's frame — layout, touches, looks and drawing — makes no garbage, changing numbers included.</summary>
public sealed class UIAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFrameOfTheInterfaceAllocatesNothing(bool numbersChange)
    {
        using var s = new UIStage();
        var bar = s.Element("bar", anchor: new Vector2(0.5f, 1f), size: new Vector2(1080, 220));
        bar.Entity.AddComponent<UIGroup>();
        var score = s.Element("score", bar.Entity, size: new Vector2(400, 100)).Entity.AddComponent<UILabel>();
        score.OutlineWidth = 3;
        score.ShadowOffset = new Vector2(0, -4);
        var coins = s.Element("coins", bar.Entity, anchor: new Vector2(0.1f, 0.5f), size: new Vector2(200, 80)).Entity.AddComponent<UILabel>();
        coins.Wrap = true;
        var pause = s.Button("pause", bar.Entity, anchor: new Vector2(0.9f, 0.5f), size: new Vector2(120, 120));
        var ring = s.Image("ring", bar.Entity, anchor: new Vector2(0.3f, 0.5f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        var panel = s.Image("panel", size: new Vector2(600, 400));
        panel.Sprite = new Texture("UI/panel", null, 64, 64);
        panel.Type = ImageType.Sliced;
        panel.Border = new Borders(16);
        var slider = s.Element("combo", bar.Entity, anchor: new Vector2(0.5f, 0.1f), size: new Vector2(600, 30)).Entity.AddComponent<UISlider>();
        var hover = pause.Entity.GetComponent<UIRect>();
        s.Idle();
        // Read after Idle, since the button's screen position comes from the layout. Pointing
        // there every frame keeps the button hovered.
        var over = hover.ScreenCenter;

        // With changing numbers, the measured frames take the score from 30 to 129 and the coins
        // from 90 to 387, so both texts gain a digit while being counted.
        void Frame(int i)
        {
            long n = numbersChange ? i : 1234;
            score.SetNumber(n);
            coins.SetNumber(n * 3);
            ring.FillAmount = numbersChange ? (i % 100) / 100f : 0.5f;
            slider.Value = numbersChange ? (i % 50) / 50f : 0.5f;
            s.Frame(over, false);
            s.Draw();
        }
        for (int i = 0; i < 30; i++) Frame(i);
        // This counter covers the current thread only, so tests running in parallel do not add to
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 30; i < 130; i++) Frame(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // These two checks guard against an empty success: zero bytes would mean little if the
        // button were not hovered or hardly anything were drawn.
        Assert.Equal(UIButtonState.Hover, pause.State);
        Assert.True(s.Recorder.Quads.Count > 40);
        Assert.Equal(0, bytes);
    }
}
