/*
 * Checks which graphic a point hits and which handler then receives the touch. HitTest gives the
 * top-most graphic that accepts touches, and HandlerOf climbs from it to the nearest element that
 * responds, so the two can differ. Tests either ask these directly or play a touch through UIStage
 * and count clicks. Elements are laid out by an Idle frame before they are probed, while changes
 * to flags such as RaycastTarget or BlocksTouches are expected to count at once. Sharing the
 * "Joystick" collection keeps xunit from running this class alongside others in it.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>Which element a touch reaches: the top-most that takes it, through groups, canvases and the joystick.</summary>
[Collection("Joystick")]
public sealed class TouchTests
{
    /// <summary>
    /// The centre of the 1080 by 1920 screen, where an element lands when the stage helpers are
    /// given no anchor or offset.
    /// </summary>
    static readonly Vector2 Middle = new(540, 960);

    static int Clicks(UIButton b)
    {
        int n = 0;
        b.Clicked += () => n++;
        return n;
    }

    /// <summary>
    /// Both buttons cover the same spot, so sibling order alone decides. The second touch must
    /// raise only the count of the button moved last: (0, 1) becomes (1, 1).
    /// </summary>
    [Fact]
    public void TheLaterSiblingTakesTheTouchAndReorderingHandsItBack()
    {
        using var s = new UIStage();
        var under = s.Button("under");
        var over = s.Button("over");
        int underClicks = 0, overClicks = 0;
        under.Clicked += () => underClicks++;
        over.Clicked += () => overClicks++;
        s.Idle();

        s.Touch(Middle);
        Assert.Equal((0, 1), (underClicks, overClicks));

        under.Entity.SetAsLastSibling();
        s.Idle();
        s.Touch(Middle);
        Assert.Equal((1, 1), (underClicks, overClicks));
    }

    /// <summary>
    /// The outer button spans 240 to 840 across and 660 to 1260 up, with the icon centred at x =
    /// 340 and the inner button at x = 690. The icon has no handler, so its touch climbs to outer;
    /// the caption's climbs only as far as inner. The point 250 above the middle misses both
    /// children and hits outer's own graphic.
    /// </summary>
    [Fact]
    public void ATouchOnAChildGraphicGoesToTheNearestHandlerAboveIt()
    {
        using var s = new UIStage();
        var outer = s.Button("outer", size: new Vector2(600, 600));
        var icon = s.Image("icon", outer.Entity, size: new Vector2(100, 100), offset: new Vector2(-200, 0));
        var inner = s.Button("inner", outer.Entity, size: new Vector2(200, 100), offset: new Vector2(150, 0));
        var caption = s.Element("caption", inner.Entity, size: new Vector2(200, 100)).Entity.AddComponent<UILabel>();
        caption.Text = "GO";
        // Labels let touches through unless told otherwise, so the caption has to opt in to be
        // hit.
        caption.RaycastTarget = true;
        s.Idle();

        Assert.Same(icon, s.UI.HitTest(Middle + new Vector2(-200, 0)));
        Assert.Same(outer, UISystem.HandlerOf(s.UI.HitTest(Middle + new Vector2(-200, 0))));
        Assert.Same(caption, s.UI.HitTest(Middle + new Vector2(150, 0)));
        Assert.Same(inner, UISystem.HandlerOf(s.UI.HitTest(Middle + new Vector2(150, 0))));
        Assert.Same(outer, UISystem.HandlerOf(s.UI.HitTest(Middle + new Vector2(0, 250))));
    }

    [Fact]
    public void ALabelThatTakesNoTouchesLetsThemReachTheButtonBeneath()
    {
        using var s = new UIStage();
        var button = s.Button("button");
        var label = s.Element("label", size: new Vector2(400, 200)).Entity.AddComponent<UILabel>(); // a sibling drawn over it
        label.Text = "PLAY";
        s.Idle();
        Assert.Same(button.Target, s.UI.HitTest(Middle));
        label.RaycastTarget = true;
        Assert.Same(label, s.UI.HitTest(Middle));
        // The label is a sibling of the button, not its child. Climbing from it meets no handler,
        // and the button underneath is not tried instead, so a label that takes touches blocks the
        // button.
        Assert.Null(UISystem.HandlerOf(label));
    }

    /// <summary>
    /// The popup canvas must win even against a sorting order of 5000. Canvases lists them from
    /// lowest to highest, and reading PopupRoot again must give the same entity. Dropping the high
    /// canvas to -1 puts it under the stage's own canvas, so with the dialog inactive the low
    /// button is on top.
    /// </summary>
    [Fact]
    public void CanvasesAreHitInSortingOrderWithThePopupRootAboveAll()
    {
        using var s = new UIStage();
        var low = s.Button("low");
        var highCanvas = s.Scene.CreateEntity("High").AddComponent<UICanvas>();
        highCanvas.SortingOrder = 5000;
        var high = s.Button("high", highCanvas.Entity);
        s.Idle();
        Assert.Same(high, UISystem.HandlerOf(s.UI.HitTest(Middle)));

        var popup = s.UI.PopupRoot;
        var dialog = s.Button("dialog", popup);
        s.Idle();
        Assert.Same(popup, s.UI.PopupRoot);
        Assert.Same(dialog, UISystem.HandlerOf(s.UI.HitTest(Middle)));
        Assert.Equal(new[] { s.Canvas, highCanvas, popup.GetComponent<UICanvas>() }, s.UI.Canvases);

        highCanvas.SortingOrder = -1;
        dialog.Entity.SetActive(false);
        s.Idle();
        Assert.Same(low, UISystem.HandlerOf(s.UI.HitTest(Middle)));
    }

    /// <summary>
    /// The dialog is created after the button, so its full-screen backdrop covers it. Turning off
    /// BlocksTouches on the group frees the whole subtree except "keep", whose own group ignores
    /// its parents.
    /// </summary>
    [Fact]
    public void AGroupThatStopsBlockingLetsTouchesThroughItsWholeSubtree()
    {
        using var s = new UIStage();
        var beneath = s.Button("beneath");
        int clicks = 0;
        beneath.Clicked += () => clicks++;
        var (group, _) = s.Panel("dialog");
        var backdrop = s.Image("backdrop", group.Entity, size: new Vector2(1080, 1920), colour: "#000000");
        var keep = s.Scene.CreateEntity("keep", group.Entity);
        keep.AddComponent<UIRect>().Pin(new Vector2(0.5f, 0.9f), new Vector2(200, 200));
        keep.AddComponent<UIImage>();
        keep.AddComponent<UIGroup>().IgnoreParentGroups = true;
        s.Idle();

        s.Touch(Middle);
        Assert.Equal(0, clicks); // the backdrop took it
        Assert.Same(backdrop, s.UI.HitTest(Middle));

        group.BlocksTouches = false;
        Assert.Same(beneath.Target, s.UI.HitTest(Middle)); // at once, without waiting for a frame
        s.Touch(Middle);
        Assert.Equal(1, clicks);
        // "keep" is anchored at 0.9 of the height: 0.9 × 1920 = 1728.
        Assert.NotNull(s.UI.HitTest(new Vector2(540, 1728))); // a group that starts afresh still blocks
    }

    /// <summary>
    /// Transparency does not affect hits, so a clear image can serve as a touch catcher. Disabling
    /// the component or deactivating its entity removes it from hit testing without another frame.
    /// </summary>
    [Fact]
    public void AnInvisibleGraphicStillTakesTouchesAndAHiddenOneDoesNot()
    {
        using var s = new UIStage();
        var catcher = s.Image("catcher", size: new Vector2(1080, 1920));
        catcher.Color = Color.Clear;
        s.Idle();
        Assert.Same(catcher, s.UI.HitTest(Middle));
        catcher.Enabled = false;
        Assert.Null(s.UI.HitTest(Middle));
        catcher.Enabled = true;
        catcher.Entity.SetActive(false);
        Assert.Null(s.UI.HitTest(Middle));
    }

    /// <summary>
    /// Each case presses at its spot and then drags 100 up while held, so a joystick that got the
    /// touch reads 100 / Range and one that did not reads 0. The spots follow from the anchors:
    /// 0.25 × 1080 = 270, 0.1 × 1920 = 192. The default point (540, 1400) lies between the panel,
    /// which ends at 1110, and the fading image, which starts at 1578.
    /// </summary>
    [Theory]
    [InlineData("button", false)]       // a button takes the touch
    [InlineData("panel", false)]        // so does a plain panel that blocks
    [InlineData("disabled", false)]     // a button that does not respond still keeps the touch from the world
    [InlineData("empty", true)]         // nothing there: the joystick gets it
    [InlineData("fading", true)]        // a dialog fading out lets touches through
    public void ATouchTheInterfaceTakesNeverMovesTheJoystick(string where, bool joystickTouched)
    {
        using var s = new UIStage();
        var stick = s.Scene.CreateEntity("Joystick").AddComponent<FloatingJoystick>();
        var button = s.Button("button", anchor: new Vector2(0.25f, 0.5f));
        s.Image("panel", anchor: new Vector2(0.75f, 0.5f), size: new Vector2(300, 300));
        var disabled = s.Button("disabled", anchor: new Vector2(0.5f, 0.1f));
        disabled.Interactable = false;
        var (group, _) = s.Panel("dialog");
        s.Image("fading", group.Entity, anchor: new Vector2(0.5f, 0.9f), size: new Vector2(300, 300));
        group.BlocksTouches = false;
        s.Idle();
        var at = where switch
        {
            "button" => new Vector2(270, 960),
            "panel" => new Vector2(810, 960),
            "disabled" => new Vector2(540, 192),
            "fading" => new Vector2(540, 1728),
            _ => new Vector2(540, 1400),
        };

        s.Frame(at, true);
        s.Frame(at + new Vector2(0, 100), true);

        Assert.Equal(joystickTouched, stick.IsTouched);
        Assert.Equal(joystickTouched ? 100f / stick.Range : 0f, stick.Vertical, 3);
        Assert.NotNull(stick.IsPointerOverInterface);
    }
}
