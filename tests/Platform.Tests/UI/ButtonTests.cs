/*
 * Drives a UIButton through UIStage, a test stage that feeds it pointer positions and held states
 * frame by frame, and checks clicks, looks, press animation and calls. A test builds the stage and
 * a button, counts or records what Clicked raises, then steps frames and reads the button's state.
 * Frames last 1/60 s, so the number of frames stepped decides whether a fade, a press or a hold
 * has finished.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>Buttons: activation on release inside, their looks and press animation, and what they call.</summary>
public sealed class ButtonTests
{
    /// <summary>
    /// Inside lies over the button that the stage makes and Outside lies off it, at the same x and
    /// 540 further along y.
    /// </summary>
    static readonly Vector2 Inside = new(540, 960);
    static readonly Vector2 Outside = new(540, 1500);

    /// <summary>
    /// A script is a list of steps, one frame each: "in" or "out" places the pointer, "+" means
    /// held and "-" let go. "in+ out+ out-" presses on the button, slides off and releases there,
    /// which gives no click.
    /// </summary>
    [Theory]
    [InlineData("in+ in-", 1)]                 // a tap
    [InlineData("in+ in+ in+ in-", 1)]         // a long press
    [InlineData("in+ out+ out-", 0)]           // slid off before letting go
    [InlineData("in+ out+ in+ in-", 1)]        // slid off and back on
    [InlineData("out+ in+ in-", 0)]            // the press began elsewhere
    [InlineData("in+ disable in-", 0)]         // switched off while held
    [InlineData("in+ hide in-", 0)]            // hidden while held
    [InlineData("in+ in- in+ in-", 2)]         // two taps
    [InlineData("in+ blur in-", 0)]            // the window lost the focus mid-press
    public void APressActivatesOnlyWhenReleasedOverTheButton(string script, int expected)
    {
        using var s = new UIStage();
        var button = s.Button("button");
        int clicks = 0;
        button.Clicked += () => clicks++;
        s.Idle();

        foreach (var step in script.Split(' '))
        {
            switch (step)
            {
                case "disable": button.Interactable = false; s.Frame(Inside, true); break;
                // The button is active again before the script's "in-", so that release happens
                // over a visible button. It still must not click, because hiding ended the press;
                // "blur" does the same with the window's focus.
                case "hide": button.Entity.SetActive(false); s.Frame(Inside, true); button.Entity.SetActive(true); break;
                case "blur": s.Input.SetFocus(false); s.Frame(Inside, true); s.Input.SetFocus(true); break;
                // Any word without a case of its own lands here and is read as a pointer step, so
                // a new kind of step needs its own case.
                default: s.Frame(step.StartsWith("in") ? Inside : Outside, step.EndsWith('+')); break;
            }
        }
        Assert.Equal(expected, clicks);
        Assert.False(button.IsHeld);
    }

    [Theory]
    [InlineData(false, 1)]   // the first screen of a run: nothing was pressed before, so the first click counts
    [InlineData(true, 0)]    // a screen that followed a press: a click right after is a double click's second press
    public void AScreenChangeHoldsTheNextPressOnlyOnceThePointerHasBeenPressed(bool pressedBefore, int expected)
    {
        using var s = new UIStage();
        var button = s.Button("button");
        int clicks = 0;
        button.Clicked += () => clicks++;
        s.Idle();
        // This press misses the button, so it adds no click; it only lets the stage know that the
        // pointer has been used.
        if (pressedBefore) s.Touch(Outside);

        s.UI.HoldPresses(0.4f);
        s.Touch(Inside);
        Assert.Equal(expected, clicks);
        Assert.Equal(expected, s.UI.PressesTaken);

        // Once the hold has run out, a click acts whatever came before.
        s.Idle(30);
        // 30 frames of 1/60 s are 0.5 s, longer than the 0.4 s hold. The total is then 2 if the
        // first touch counted, and 1 if it was held back.
        s.Touch(Inside);
        Assert.Equal(expected + 1, clicks);
    }

    [Fact]
    public void TheLooksFollowHoverPressAndDisablingOnRealTime()
    {
        using var s = new UIStage();
        var button = s.Button("button");
        var pressedPicture = new Texture("UI/pressed", null, 8, 8);
        var disabledPicture = new Texture("UI/disabled", null, 8, 8);
        button.PressedSprite = pressedPicture;
        button.DisabledSprite = disabledPicture;
        button.HoverColor = Color.Hex("#ff0000");
        var image = (UIImage)button.Target;
        s.Scene.Time.TimeScale = 0f; // paused: the looks still answer
        s.Idle();
        Assert.Equal(UIButtonState.Normal, button.State);

        for (int i = 0; i < 6; i++) s.Frame(Inside, false);   // the mouse over it: 0.1 s, past the 0.08 s fade
        Assert.Equal(UIButtonState.Hover, button.State);
        Assert.Equal(Color.Hex("#ff0000"), image.stateTint);
        // No hover picture was set, so hovering changes only the tint.
        Assert.Null(image.ShownSprite);

        s.Frame(Inside, true);
        Assert.Equal(UIButtonState.Pressed, button.State);
        Assert.Same(pressedPicture, image.ShownSprite);
        s.Frame(Outside, true);
        Assert.Equal(UIButtonState.Normal, button.State); // held, but not over it
        s.Frame(Outside, false);

        button.Interactable = false;
        // The pointer is over the button again, so this also shows that Disabled wins over Hover.
        s.Frame(Inside, false);
        Assert.Equal(UIButtonState.Disabled, button.State);
        Assert.Same(disabledPicture, image.ShownSprite);
        button.Interactable = true;
        // The button's own Interactable is true again here; a group that is switched off disables
        // it all the same.
        var group = button.Entity.AddComponent<UIGroup>();
        group.Interactable = false;
        s.Frame(Inside, false);
        Assert.Equal(UIButtonState.Disabled, button.State);
    }

    [Fact]
    public void APressSinksTheButtonToItsPressScaleAndReleasesItExactlyToItsOwnScale()
    {
        using var s = new UIStage();
        var button = s.Button("button");
        // A scale other than 1 shows that the press multiplies the button's own scale: 1.5 × 0.92
        // = 1.38 when fully pressed. A release to plain 1 would fail at the end.
        button.Entity.LocalScale = new Vector2(1.5f, 1.5f);
        s.Idle();

        s.Frame(Inside, true);                       // 1/60 s of the 0.08 s press
        Assert.InRange(button.Entity.LocalScale.X, 1.5f * 0.92f + 0.001f, 1.5f - 0.001f);
        // Five more frames make six, 0.1 s in all, which is past the 0.08 s press, so PressAmount
        // must be exactly 1 and not just close to it.
        for (int i = 0; i < 5; i++) s.Frame(Inside, true);
        Assert.Equal(1f, button.PressAmount);
        Assert.Equal(1.5f * 0.92f, button.Entity.LocalScale.X, 4);
        Assert.True(button.Entity.GetComponent<UIRect>().ContainsScreenPoint(Inside));

        s.Frame(Inside, false);
        Assert.True(button.Entity.LocalScale.X < 1.5f);
        s.Idle(6);
        // Compared without tolerance: the button has to return to the scale it started from, or
        // small errors would add up over many presses.
        Assert.Equal(new Vector2(1.5f, 1.5f), button.Entity.LocalScale);
        Assert.Equal(0f, button.PressAmount);
    }

    [Fact]
    public void AButtonHiddenByItsOwnClickComesBackUnpressed()
    {
        using var s = new UIStage();
        var button = s.Button("close");
        button.Clicked += () => button.Entity.SetActive(false);
        s.Idle();
        // Two held frames leave the button partly sunk and tinted. The release then hides it from
        // inside its own handler, before the animation can run back, so waking it again has to
        // reset scale, state and tint.
        s.Frame(Inside, true);
        s.Frame(Inside, true);
        s.Frame(Inside, false);
        Assert.False(button.Entity.ActiveSelf);

        button.Entity.SetActive(true);
        s.Idle();
        Assert.Equal(Vector2.One, button.Entity.LocalScale);
        Assert.Equal(UIButtonState.Normal, button.State);
        Assert.Equal(Color.White, button.Target.stateTint);
    }

    [Fact]
    public void ActivationRaisesClickedThenMakesTheDataCallsAndAFailingOneIsLoggedNotThrown()
    {
        using var s = new UIStage();
        var probe = s.Scene.CreateEntity("probe").AddComponent<ClickProbe>();
        var host = s.Element("button", size: new Vector2(300, 120)).Entity;
        host.AddComponent<UIImage>();
        // Set up before the button wakes, as a template would.
        host.SetActive(false);
        var button = host.AddComponent<UIButton>();
        var order = new List<string>();
        button.Clicked += () => order.Add("event " + probe.Clicks);
        // The failing call comes first on purpose: Buy and Greet run only if its exception is
        // caught for that call alone.
        button.OnClick.Add(new UICall { Target = probe, Method = "Fail" });
        button.OnClick.Add(new UICall { Target = probe, Method = "Buy", Argument = "25" });
        button.OnClick.Add(new UICall { Target = probe, Method = "Greet", Argument = "crab" });
        host.SetActive(true);
        var errors = new List<string>();
        // Log.Written is shared by the whole process and may be raised from other threads, hence
        // the lock. For the same reason the check below looks for one matching error and not for
        // an exact count.
        Action<LogLevel, string> onLog = (level, message) => { if (level == LogLevel.Error) lock (errors) errors.Add(message); };
        Log.Written += onLog;
        try
        {
            s.Idle();
            s.Touch(Inside);
        }
        finally { Log.Written -= onLog; }

        // The event saw 0 clicks on the probe, so Clicked was raised before any of the data calls
        // ran.
        Assert.Equal(new[] { "event 0" }, order);
        Assert.Equal(2, probe.Clicks);
        // The argument is stored as the text "25" and arrives at the method as a number.
        Assert.Equal(25, probe.LastAmount);
        Assert.Equal("crab", probe.LastName);
        Assert.Contains(errors, e => e.Contains("ClickProbe.Fail") && e.Contains("the handler broke"));
    }

    [Fact]
    public void ClickInCodePressesOnlyAButtonThatCanBePressed()
    {
        using var s = new UIStage();
        var button = s.Button("button");
        int clicks = 0;
        button.Clicked += () => clicks++;
        s.Idle();
        Assert.True(button.Click());
        // No frame has run since Click, so the press look is set by the call itself.
        Assert.Equal(1f, button.PressAmount);
        button.Entity.AddComponent<UIGroup>().Interactable = false;
        // The group counts at once, without a frame in between. A refused click returns false and
        // must not raise Clicked, so the count stays at 1.
        Assert.False(button.Click());
        Assert.Equal(1, clicks);
    }
}
