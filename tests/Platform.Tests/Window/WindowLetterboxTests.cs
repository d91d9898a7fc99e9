using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Window;

public class WindowLetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the default window: the picture fills it
    [InlineData(400, 400, 87, 0, 225, 400)]     // square: bars left and right
    [InlineData(1920, 1080, 656, 0, 608, 1080)] // landscape desktop
    [InlineData(1080, 2400, 0, 240, 1080, 1920)] // taller than 9:16: bars above and below
    [InlineData(271, 481, 0, 0, 271, 481)]      // odd sizes round to the nearest pixel, never past the window
    public void ThePictureKeepsItsShapeCentredOnWholePixels(int w, int h, int x, int y, int pw, int ph)
    {
        var box = WindowLetterbox.Fit(w, h);
        Assert.Equal((x, y, pw, ph), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, 0)]
    [InlineData(-5, -5)]
    public void AWindowWithNoAreaHasNoPictureAndMapsPointsSafely(int w, int h)
    {
        var box = WindowLetterbox.Fit(w, h);
        Assert.True(box.IsEmpty);
        Assert.Equal(Vector2.Zero, box.WindowToScreen(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(400, 400)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 2400)]
    public void PointerPositionsComeBackInVirtualPixelsWithYUp(int w, int h)
    {
        var box = WindowLetterbox.Fit(w, h);
        // The picture's top-left corner is the virtual screen's top-left, which is (0, 1920) with y up.
        AssertNear(new Vector2(0, Screen.Height), box.WindowToScreen(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(Screen.Width, 0), box.WindowToScreen(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(Screen.Width / 2f, Screen.Height / 2f),
            box.WindowToScreen(new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f)));
        // A click on the left bar lands left of the virtual screen rather than being pulled onto it.
        if (box.X > 0) Assert.True(box.WindowToScreen(new Vector2(0, h / 2f)).X < 0);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
