/*
 * Walks the focus round a two by two grid of buttons in one panel, using keys, a gamepad and
 * touches. The constructor builds the grid anew for each test, and the clicks dictionary counts
 * the presses of each grid button. Most tests send a key through the stage and then read
 * UI.Focused; others open a second panel over the grid, draw the focus mark, or feed a bare
 * InputState. The order in which the buttons are made matters, as Tab follows it.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>The keyboard: focus moves among the buttons of the top-most open scope; Enter and Space press; Escape goes back.</summary>
public sealed class FocusTests : IDisposable
{
    readonly UIStage s = new();
    readonly UIFocusScope scope;
    readonly UIGroup group;
    readonly UIButton topLeft, topRight, bottomLeft, bottomRight;
    readonly Dictionary<UIButton, int> clicks = new();

    public FocusTests()
    {
        (group, scope) = s.Panel("dialog");
        // Offsets have Y pointing up, so 200 is the top row. Made in this order, the buttons are
        // also drawn and tabbed in it.
        topLeft = Grid("top left", -200, 200);
        topRight = Grid("top right", 200, 200);
        bottomLeft = Grid("bottom left", -200, -200);
        bottomRight = Grid("bottom right", 200, -200);
        s.Idle();
    }

    public void Dispose() => s.Dispose();

    UIButton Grid(string name, float x, float y)
    {
        var b = s.Button(name, scope.Entity, size: new Vector2(300, 120), offset: new Vector2(x, y));
        // The entry must exist before the first click: incrementing a missing key throws, and a
        // button never pressed has to show up as 0.
        clicks[b] = 0;
        b.Clicked += () => clicks[b]++;
        return b;
    }

    [Theory]
    [InlineData(new[] { Key.Down }, "top left")]                               // the first key focuses the first button
    [InlineData(new[] { Key.Down, Key.Right }, "top right")]
    [InlineData(new[] { Key.Down, Key.Down }, "bottom left")]
    [InlineData(new[] { Key.Down, Key.Right, Key.Down, Key.Left }, "bottom left")]
    [InlineData(new[] { Key.Down, Key.Up }, "top left")]                       // nothing that way: the focus stays
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab }, "bottom left")]          // drawing order
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "top left")] // round the end
    public void ArrowsMoveToTheNearestButtonThatWayAndTabGoesInOrder(Key[] keys, string expected)
    {
        // The first key only gives the focus. Down, Right, Down, Left therefore goes top left, top
        // right, bottom right, bottom left; five Tabs over four buttons come back to the first.
        foreach (var k in keys) s.Tap(k);
        Assert.Equal(expected, s.UI.Focused?.Name);
        Assert.Equal(UIButtonState.Hover, s.UI.Focused.State); // the focus shows
    }

    [Fact]
    public void ShiftTabGoesBackwards()
    {
        s.Tap(Key.Tab);
        s.Tap(Key.Tab, Key.LeftShift);
        // The first Tab focuses top left, the first in order, so going back from it wraps round to
        // the last.
        Assert.Same(bottomRight, s.UI.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterAndSpacePressTheFocusedButtonOnly(Key key)
    {
        s.Tap(key);
        Assert.All(clicks.Values, n => Assert.Equal(0, n)); // nothing focused yet
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        s.Tap(key);
        Assert.Equal(1, clicks[topRight]);
        // The sum shows that no other button was pressed along with the focused one.
        Assert.Equal(1, clicks.Values.Sum());
    }

    [Fact]
    public void AltEnterIsLeftToTheWindowAndPressesNoButton()
    {
        s.Tap(Key.Tab);
        s.Tap(Key.LeftAlt, Key.Enter);
        Assert.Equal(0, clicks[topLeft]);
        // Enter alone still works, so the chord before it left the focus in place.
        s.Tap(Key.Enter);
        Assert.Equal(1, clicks[topLeft]);
    }

    [Fact]
    public void OnlyTheTopMostOpenScopeIsNavigatedAndItsFirstButtonTakesTheFocus()
    {
        var (overGroup, over) = s.Panel("confirm");
        var yes = s.Button("yes", over.Entity, offset: new Vector2(0, 100));
        var no = s.Button("no", over.Entity, offset: new Vector2(0, -100));
        // The no button is made second but named as First, so it takes the focus ahead of the
        // drawing order.
        over.First = no;
        s.Idle();
        Assert.Same(over, s.UI.TopFocusScope);
        Assert.Same(no, s.UI.Focused);
        s.Tap(Key.Up);
        Assert.Same(yes, s.UI.Focused);
        // Two Tabs in a scope of two buttons go to no and back to yes. Had the grid beneath been
        // included, they would have ended elsewhere.
        s.Tap(Key.Tab);
        s.Tap(Key.Tab);
        Assert.Same(yes, s.UI.Focused); // the dialog beneath is not reached

        // A scope counts as open only while its group blocks touches, so a panel that is still
        // visible can already be out of navigation.
        overGroup.BlocksTouches = false; // fading out: no longer open
        s.Idle();
        Assert.Same(scope, s.UI.TopFocusScope);
        // The scope beneath has no First set here, so nothing is focused until a key asks for it.
        Assert.Null(s.UI.Focused);
        s.Tap(Key.Tab);
        Assert.Same(topLeft, s.UI.Focused);
    }

    [Fact]
    public void EscapeRaisesTheBackEventWithTheTopMostScope()
    {
        var heard = new List<UIFocusScope>();
        s.UI.BackPressed += heard.Add;
        s.Tap(Key.Escape);
        // With the only panel hidden no scope is open, yet Escape must still be heard, this time
        // with null.
        group.Entity.SetActive(false);
        s.Idle();
        s.Tap(Key.Escape);
        Assert.Equal(new[] { scope, null }, heard);
    }

    [Fact]
    public void TheFocusIsDroppedWhenItsButtonCannotBePressedOrATouchComes()
    {
        s.Tap(Key.Tab);
        Assert.Same(topLeft, s.UI.Focused);
        topLeft.Interactable = false;
        s.Idle();
        Assert.Null(s.UI.Focused);
        // With no focus left, Tab starts over from the first button that can be pressed.
        s.Tap(Key.Tab);
        Assert.Same(topRight, s.UI.Focused); // the switched-off button is skipped
        s.Touch(new Vector2(100, 100));
        Assert.Null(s.UI.Focused);
    }

    [Fact]
    public void TheFocusedButtonWearsALightAndADarkBandRoundItUntilThePointerIsUsed()
    {
        topRight.FocusColor = Color.Hex("#ffee00");
        topRight.FocusOutline = Color.Hex("#102030");
        // The mark reaches gap plus width, 4 + 20 = 24 px, beyond the button on each side.
        topRight.FocusGap = 4; topRight.FocusWidth = 20; topRight.FocusCornerRadius = 30;
        s.Tap(Key.Tab); s.Tap(Key.Tab);
        Assert.Same(topRight, s.UI.Focused);
        var button = topRight.Entity.GetComponent<UIRect>().ScreenBounds;
        var dark = s.Draw().Colored("#102030");
        Assert.NotEmpty(dark);
        var ring = Recorder.Bounds(dark);
        // The dark band is outermost: 4 px of gap, 8 px light, 12 px dark round the button.
        Assert.Equal(button.X - 24, ring.X, 0.5);
        Assert.Equal(button.XMax + 24, ring.XMax, 0.5);
        Assert.Equal(button.Y - 24, ring.Y, 0.5);
        Assert.Equal(button.YMax + 24, ring.YMax, 0.5);
        // Reads the drawing already recorded above. The light band ends 4 + 8 = 12 px out, where
        // the dark one begins.
        var light = Recorder.Bounds(s.Recorder.Colored("#ffee00"));
        Assert.Equal(button.X - 12, light.X, 0.5);
        // Nothing of the mark covers the button itself.
        Assert.All(dark, q => Assert.False(button.Contains(q.Quad.Bounds.Center), "a band over the button"));

        // Someone using the mouse: a dialog that opens then focuses its first button without the mark.
        s.Touch(new Vector2(-300, -300));
        var (_, over) = s.Panel("confirm");
        var yes = s.Button("yes", over.Entity);
        yes.FocusOutline = Color.Hex("#102030");
        // First gives this button the focus without a key, so the mark can be tested apart from
        // the focus.
        over.First = yes;
        s.Idle();
        Assert.Same(yes, s.UI.Focused);
        Assert.Empty(s.Draw().Colored("#102030"));
        // The panel has a single button, so the key has nowhere to move to; its effect here is to
        // bring the mark back.
        s.Tap(Key.Down);   // the keyboard is back: the mark shows again
        Assert.NotEmpty(s.Draw().Colored("#102030"));
    }

    [Fact]
    public void AGamepadMovesTheFocusWithItsStickAndPressesWithA()
    {
        // Runs one frame with the stick at a given position. BeginFrame comes first so that the
        // position belongs to the frame being run.
        void Stick(float x, float y) { s.Input.BeginFrame(); s.Input.SetGamepadStick(new Vector2(x, y)); s.Scene.RunFrame(1 / 60f); }
        s.Tap(Key.Tab);
        Assert.Same(topLeft, s.UI.Focused);
        // Mostly sideways with a slight tilt up: the stronger axis decides, so the focus moves
        // right.
        Stick(0.9f, 0.2f);
        Assert.Same(topRight, s.UI.Focused);
        Stick(1f, 0f); Stick(0.5f, -0.5f);   // held out, or leaning on its way back: no more moves
        Assert.Same(topRight, s.UI.Focused);
        // Near the centre the stick counts as let go, which allows the next push to move the focus
        // again.
        Stick(0.1f, 0f);
        // Negative Y is down, from top right to bottom right.
        Stick(0.1f, -0.95f);
        Assert.Same(bottomRight, s.UI.Focused);

        s.Input.BeginFrame();
        // The function passed in says which gamepad buttons are down. It is applied between
        // BeginFrame and RunFrame, as keyboard input would be.
        GamepadKeys.Apply(s.Input, b => b == Raylib_cs.GamepadButton.RightFaceDown);   // A
        s.Scene.RunFrame(1 / 60f);
        s.Idle();
        Assert.Equal(1, clicks[bottomRight]);
    }

    [Theory]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceUp, Key.Up)]
    [InlineData(Raylib_cs.GamepadButton.LeftFaceLeft, Key.Left)]
    [InlineData(Raylib_cs.GamepadButton.RightFaceDown, Key.Enter)]
    [InlineData(Raylib_cs.GamepadButton.RightFaceRight, Key.Escape)]   // B: back
    [InlineData(Raylib_cs.GamepadButton.MiddleRight, Key.Escape)]      // Start: pause
    public void GamepadButtonsArriveAsTheKeysTheMenusAnswer(Raylib_cs.GamepadButton button, Key key)
    {
        var input = new InputState();
        input.BeginFrame();
        // Held by the keyboard before the gamepad is read, to show that applying the gamepad adds
        // keys without clearing others.
        input.SetKey(Key.Space, true);
        GamepadKeys.Apply(input, b => b == button);
        Assert.True(input.IsPressed(key));
        Assert.True(input.IsHeld(Key.Space));   // nothing the keyboard holds is let go
        input.BeginFrame();
        // No gamepad button is down in the next frame, so its key must not read as pressed any
        // more.
        GamepadKeys.Apply(input, b => false);
        Assert.False(input.IsPressed(key));
    }

    [Fact]
    public void ButtonsOutsideEveryScopeAreNeverFocused()
    {
        group.Entity.SetActive(false);
        // Made without a scope as its parent, and the only panel is hidden, so Tab has nothing to
        // reach.
        var loose = s.Button("pause");
        s.Idle();
        s.Tap(Key.Tab);
        s.Tap(Key.Enter);
        Assert.Null(s.UI.Focused);
        // A focused button would show Hover; Normal confirms that neither key affected this one.
        Assert.Equal(UIButtonState.Normal, loose.State);
    }
}
