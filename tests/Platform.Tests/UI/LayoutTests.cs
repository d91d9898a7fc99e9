/*
 * Checks how UIRect turns anchors, pivot, offset and size into screen rectangles, and how that
 * layout works with canvas scaling, entity transforms, tweens and hit testing. Elements are placed
 * on a UIStage, Idle runs the frames that lay them out, and the results are read as screen bounds
 * or positions with y upwards. On the default stage one reference pixel is one screen pixel, which
 * keeps the expected numbers simple. Position flows both ways: layout writes the entity's
 * position, and a move of the entity is taken back into the anchored offset.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>Rectangles laid out from the reference resolution: anchors, pivots, offsets, scaling and transforms.</summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Compares the four components separately and prints both rectangles on failure. A NaN
    /// component fails too, since no comparison with NaN is true.
    /// </summary>
    static void Near(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance
            && MathF.Abs(expected.Width - actual.Width) < tolerance && MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected ({expected.X}, {expected.Y}, {expected.Width}, {expected.Height}), got ({actual.X}, {actual.Y}, {actual.Width}, {actual.Height})");
    }

    static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The size is the anchor span times the parent's size plus the size delta, never below zero.
    /// The pivot sits at its share of the span plus the position. For the inset corner the pivot
    /// lands on (1060, 1890), and taking off 100 × 50 gives (960, 1840).
    /// </summary>
    [Theory]
    // anchor min       anchor max     pivot        position    size delta      → screen rectangle
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 440f, 910f, 200f, 100f)]     // pinned to the centre
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 100f, 50f, 960f, 1840f, 100f, 50f)]               // top-right corner, inset
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -60f, 20f, 30f, 1040f, 1860f)]              // stretched with margins
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 200f, 0f, 10f, 1080f, 200f)]                   // a bar along the bottom
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 540f, 1920f)]                     // the left half
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 80f, 270f, 920f, 540f, 80f)]        // stretched one way only
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, -10f, 50f, 540f, 960f, 0f, 50f)]              // a negative size is none
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(float minX, float minY, float maxX, float maxY, float px, float py,
        float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        using var s = new UIStage();
        var rect = s.Element("e");
        rect.AnchorMin = new(minX, minY);
        rect.AnchorMax = new(maxX, maxY);
        rect.Pivot = new(px, py);
        rect.AnchoredPosition = new(x, y);
        rect.SizeDelta = new(w, h);
        s.Idle();

        Near(new Rect(ex, ey, ew, eh), rect.ScreenBounds);
        Assert.Equal(rect.Entity.Position, rect.ScreenPosition);
    }

    /// <summary>
    /// Match 0 scales by width (1080 / 1080 = 1) and match 1 by height (2340 / 1920 = 1.21875). In
    /// the last row the inset of 20 becomes 24.375 and the width 121.875, so x is 1080 − 24.375 −
    /// 121.875 = 933.75.
    /// </summary>
    [Theory]
    // screen         match  scale      the top-right badge (reference: 100 × 50, 20 in from the corner)
    [InlineData(1080f, 1920f, 0.5f, 1f, 960f, 1850f, 100f, 50f)]
    [InlineData(540f, 960f, 0.5f, 0.5f, 480f, 925f, 50f, 25f)]        // a smaller screen: everything halves
    [InlineData(1080f, 2340f, 0f, 1f, 960f, 2270f, 100f, 50f)]        // taller, by width: same size, still in the corner
    [InlineData(1080f, 2340f, 1f, 1.21875f, 933.75f, 2254.6875f, 121.875f, 60.9375f)]  // taller, by height: larger (and narrower in reference pixels)
    public void TheCanvasScalesTheReferenceLayoutToTheScreen(float sw, float sh, float match, float scale, float ex, float ey, float ew, float eh)
    {
        using var s = new UIStage(new Vector2(sw, sh), match);
        var badge = s.Element("badge", anchor: Vector2.One, size: new Vector2(100, 50), offset: new Vector2(-20, -20));
        s.Idle();

        Assert.Equal(scale, s.Canvas.Scale, 4);
        Near(new Rect(ex, ey, ew, eh), badge.ScreenBounds, 0.05f);
        // Whatever the scale, the canvas's own rectangle must cover exactly the whole screen.
        Near(new Rect(0, 0, sw, sh), s.Canvas.Rect.ScreenBounds, 0.05f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(700, 700)]  // a square window: bars at the sides
    public void APointerOverAButtonInTheWindowHitsItAtAnyWindowSize(int windowWidth, int windowHeight)
    {
        using var s = new UIStage();
        var button = s.Button("play", anchor: new Vector2(0.5f, 0.25f), size: new Vector2(400, 160));
        // The anchor alone would not centre the button here; with this pivot it spans x 340 to 740
        // and y 400 to 560.
        button.Entity.GetComponent<UIRect>().Pivot = new Vector2(0.5f, 0.5f); // centred on (540, 480)
        s.Idle();
        var box = WindowLetterbox.Fit(windowWidth, windowHeight);
        // The reverse of WindowToScreen: it scales into the letterbox and flips y, because window
        // coordinates run downwards.
        Vector2 WindowPointOf(Vector2 screen) =>
            new(box.X + screen.X * box.Width / Screen.Width, box.Y + (Screen.Height - screen.Y) * box.Height / Screen.Height);

        // (730, 410) is 10 pixels inside the right and lower edges, while (755, 480) is 15 beyond
        // the right one. Points this close to the border expose small errors in the mapping.
        var inside = box.WindowToScreen(WindowPointOf(new Vector2(540 + 190, 480 - 70)));
        var outside = box.WindowToScreen(WindowPointOf(new Vector2(540 + 215, 480)));

        Assert.Same(button, UISystem.HandlerOf(s.UI.HitTest(inside)));
        Assert.Null(s.UI.HitTest(outside));
    }

    /// <summary>
    /// Scaling and turning the panel must carry the child along. Halving (300, 200) gives (150,
    /// 100), and a quarter turn makes that (−100, 150). The corner hangs inwards from its pivot, so
    /// after the turn it covers x 440 to 490 and y 1060 to 1110.
    /// </summary>
    [Fact]
    public void ScaleAndRotationTurnAnElementAndItsChildrenAboutItsPivot()
    {
        using var s = new UIStage();
        var panel = s.Element("panel", size: new Vector2(600, 400));
        var corner = s.Element("corner", panel.Entity, anchor: Vector2.One, size: new Vector2(100, 100));
        panel.Entity.LocalRotation = 90f;
        panel.Entity.LocalScale = new Vector2(0.5f, 0.5f);
        s.Idle();

        // The panel's top-right corner (300, 200) from its centre, halved and turned a quarter anticlockwise.
        Near(new Vector2(540 - 100, 960 + 150), corner.ScreenPosition);
        Near(corner.Entity.Position, corner.ScreenPosition);
        Assert.True(corner.ContainsScreenPoint(new Vector2(540 - 100 + 10, 960 + 150 - 20)));
        Assert.False(corner.ContainsScreenPoint(new Vector2(540 + 100, 960 + 150)));
        Near(new Rect(540 - 100, 960 - 150, 200, 300), panel.ScreenBounds);

        // With a zero scale the transform cannot be inverted to test a point, so even the panel's
        // own centre must count as a miss.
        panel.Entity.LocalScale = new Vector2(0f, 0.5f); // squashed flat: nothing to hit
        s.Idle();
        Assert.False(panel.ContainsScreenPoint(new Vector2(540, 960)));
    }

    /// <summary>
    /// The parent's scale of 2 turns the offset of 10 into 20 screen pixels, hence 560. Moving the
    /// entity to (600, 1000) is 60 and 40 from the centre, halved to the offset (30, 20). Setting
    /// the offset afterwards takes over again.
    /// </summary>
    [Fact]
    public void MovingTheEntityMovesTheElementAndTheLayoutKeepsTheMove()
    {
        using var s = new UIStage();
        var parent = s.Element("parent", size: new Vector2(400, 400));
        parent.Entity.LocalScale = new Vector2(2, 2);
        var rect = s.Element("moved", parent.Entity, size: new Vector2(50, 50), offset: new Vector2(10, 0));
        s.Idle();
        Near(new Vector2(560, 960), rect.ScreenPosition);

        rect.Entity.Position = new Vector2(600, 1000);
        s.Idle(2);
        Near(new Vector2(600, 1000), rect.ScreenPosition);
        Near(new Vector2(30, 20), rect.AnchoredPosition); // the move, in the parent's (doubled) space
        rect.AnchoredPosition = new Vector2(0, -10);
        s.Idle();
        Near(new Vector2(540, 940), rect.ScreenPosition);
    }

    [Fact]
    public void AnElementPlacedAtAScreenPointRisesWithAMoveOfItsEntity()
    {
        using var s = new UIStage();
        var popup = s.UI.PopupRoot;
        var text = s.Scene.CreateEntity("floating", popup).AddComponent<UIRect>();
        text.SizeDelta = new Vector2(200, 60);

        // The entity's position must be right at once, because the tween below computes its target
        // from it before any layout has run.
        text.PlaceAt(new Vector2(300, 700)); // before any frame has laid it out
        Near(new Vector2(300, 700), text.Entity.Position);
        text.Entity.TweenMove(text.Entity.Position + new Vector2(0, 100), 1f).SetEase(Ease.Linear);
        // Thirty frames are half of the one-second tween, so the text has risen 50 of its 100
        // pixels. Forty more run past the end, and it must stay at 800.
        s.Idle(30);
        Near(new Vector2(300, 750), text.ScreenPosition);
        s.Idle(40);
        Near(new Vector2(300, 800), text.ScreenPosition);
    }

    /// <summary>
    /// The plain entity is given a UIRect stretched over its parent, so a child anchored to it
    /// lines up with the panel. The panel's centre is at 540 + 100 = 640, which puts its left edge
    /// at 490.
    /// </summary>
    [Fact]
    public void AnEntityWithoutARectangleUnderACanvasSpansItsParent()
    {
        using var s = new UIStage();
        var panel = s.Element("panel", size: new Vector2(300, 200), offset: new Vector2(100, 0));
        var plain = s.Scene.CreateEntity("plain", panel.Entity);
        var inner = s.Element("inner", plain, anchor: new Vector2(0, 0), size: new Vector2(10, 10));
        s.Idle();

        var rect = plain.GetComponent<UIRect>();
        Assert.NotNull(rect);
        Near(new Rect(490, 860, 300, 200), rect.ScreenBounds);
        Near(new Rect(490, 860, 10, 10), inner.ScreenBounds); // pinned by its pivot to the bottom-left
    }
}
