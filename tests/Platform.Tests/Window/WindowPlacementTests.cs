using Xunit;

namespace Skitter.Platform.Tests.Window;

/// <summary>Where the window opens: fitted the first time, then where it was left, never off the monitors there are.</summary>
public sealed class WindowPlacementTests
{
    static readonly MonitorArea Laptop = new(0, 0, 1366, 768);
    static readonly MonitorArea Right = new(1366, -200, 1080, 1920);   // a portrait monitor beside it, higher up

    [Theory]
    [InlineData(1366, 768, 367, 652)]      // a laptop: 85 % of its height, 9:16
    [InlineData(1920, 1080, 516, 918)]
    [InlineData(800, 600, 287, 510)]
    [InlineData(300, 2000, 300, 533)]      // a narrow tall screen: the width gives way first
    public void A_first_window_is_portrait_and_fits_its_monitor(int mw, int mh, int w, int h)
    {
        var p = WindowPlacement.First(new MonitorArea(0, 0, mw, mh), 150, 267);
        Assert.Equal((w, h), (p.Width, p.Height));
        Assert.True(p.Height <= 0.9 * mh && p.Width <= mw);
        Assert.Equal(((mw - w) / 2, (mh - h) / 2), (p.X, p.Y));
    }

    [Theory]
    [InlineData("100,80,540,600,0", "100,80,540,600,0")]       // fits: back where it was
    [InlineData("1500,100,600,900,1", "1500,100,600,900,1")]   // on the second monitor, fullscreen kept
    [InlineData("1100,600,300,400,0", "1066,368,300,400,0")]   // hanging off the laptop's corner: moved on
    [InlineData("1200,500,540,600,0", "1366,500,540,600,0")]   // mostly on the second monitor: wholly on it
    [InlineData("100,80,540,2000,0", "100,32,540,736,0")]      // taller than the laptop: shrunk, title bar kept on screen
    [InlineData("-9000,-9000,540,600,1", "499,58,367,652,1")]  // on a monitor that is gone: a first window, still fullscreen
    public void A_remembered_window_comes_back_on_a_monitor_there_is(string remembered, string expected)
    {
        Assert.True(WindowPlacement.TryParse(remembered, out var r));
        var p = WindowPlacement.Choose(r, new[] { Laptop, Right }, 150, 267, default);
        Assert.Equal(expected, p.Serialize());
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("1,2,0,5,0")]
    [InlineData("1,2,3,4,7")]
    [InlineData("a,b,c,d,e")]
    [InlineData("1,2,3,4,0,9")]
    public void Unreadable_placements_are_refused(string text) => Assert.False(WindowPlacement.TryParse(text, out _));

    [Fact]
    public void Without_monitors_the_remembered_or_the_asked_for_size_stands()
    {
        var asked = new WindowPlacement(0, 0, 540, 960, false);
        Assert.Equal(asked, WindowPlacement.Choose(null, Array.Empty<MonitorArea>(), 150, 267, asked));
        var r = new WindowPlacement(5, 6, 700, 800, true);
        Assert.Equal(r, WindowPlacement.Choose(r, Array.Empty<MonitorArea>(), 150, 267, asked));
        Assert.Equal(r, WindowPlacement.TryParse(r.Serialize(), out var back) ? back : default);
    }
}
