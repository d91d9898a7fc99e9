/*
 * Loads interface dialogs from JSON templates and checks both the built result and the errors for
 * mistakes. A test writes its files into a TempResources folder and loads them through a store;
 * those that need live elements then instantiate the template in a UIStage scene. Mistakes surface
 * in two ways: a wrong field throws a TemplateException at load, while a button call that cannot
 * be bound is logged as an error and leaves the button without effect.
 */
using System.Numerics;
using Skitter.Platform.Tests.Templates;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>Dialogs as data: a template of interface elements read by the strict loader, and its mistakes.</summary>
public sealed class UITemplateTests
{
    /// <summary>
    /// References are paths from the template's root, not from the entity that holds them: "." in
    /// the Continue button finds the ClickProbe on PauseDialog itself, and the slider names its own
    /// child as "Panel/Volume/Fill". Colours appear both as hex strings and as number arrays. The
    /// slider's Value stands before its MaxValue on purpose: the test relies on 7 surviving that
    /// order, so keep it when editing.
    /// </summary>
    const string PauseDialog = """
    {
      "name": "PauseDialog",
      "components": [
        { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
        { "type": "UIGroup", "Alpha": 0.5, "BlocksTouches": true },
        { "type": "UIFocusScope", "First": {"ref": "Panel/Continue"} },
        { "type": "ClickProbe" }
      ],
      "children": [
        { "name": "Backdrop", "components": [
            { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "UIImage", "Color": "#00000099" } ] },
        { "name": "Panel", "components": [
            { "type": "UIRect", "SizeDelta": [800, 600] },
            { "type": "UIImage", "Sprite": {"image": "UI/panel"}, "Type": "Sliced", "BorderScale": 1.5,
              "Border": {"Left": 32, "Right": 32, "Top": 40, "Bottom": 24}, "Color": [1, 0.9, 0.8] } ],
          "children": [
            { "name": "Title", "components": [
                { "type": "UIRect", "AnchorMin": [0.5, 1], "AnchorMax": [0.5, 1], "Pivot": [0.5, 1], "AnchoredPosition": [0, -40], "SizeDelta": [700, 120] },
                { "type": "UILabel", "Text": "PAUSED", "Font": "DejaVu Sans:bold", "FontSize": 96, "Alignment": "UpperCenter",
                  "OutlineWidth": 4, "OutlineColor": "#203040", "ShadowOffset": [0, -6] } ] },
            { "name": "Continue", "components": [
                { "type": "UIRect", "SizeDelta": [420, 140], "AnchoredPosition": [0, -100] },
                { "type": "UIImage", "Color": "#6cc04a" },
                { "type": "UIButton", "HoverColor": "#eeeeee", "PressScale": 0.9,
                  "OnClick": [ { "Target": {"ref": ".", "component": "ClickProbe"}, "Method": "Press" },
                               { "Target": {"ref": ".", "component": "ClickProbe"}, "Method": "Buy", "Argument": "3" } ] } ],
              "children": [ { "name": "Caption", "components": [
                  { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                  { "type": "UILabel", "Text": "CONTINUE", "FontSize": 56 } ] } ] },
            { "name": "Volume", "components": [
                { "type": "UIRect", "SizeDelta": [600, 40], "AnchoredPosition": [0, -240] },
                { "type": "UISlider", "Value": 7, "MinValue": 0, "MaxValue": 10, "WholeNumbers": true, "FillRect": {"ref": "Panel/Volume/Fill"} } ],
              "children": [ { "name": "Fill", "components": [
                  { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                  { "type": "UIImage", "Type": "Filled", "FillMethod": "Radial360", "FillOrigin": "Top", "FillAmount": 0.25 } ] } ] }
          ] }
      ]
    }
    """;

    /// <summary>
    /// Builds the dialog under the popup root and reads the loaded fields back from live
    /// components, then works its button by touch and by keyboard. The sprite is a real 96 by 96
    /// PNG, written to disk first because the template names it.
    /// </summary>
    [Fact]
    public void ADialogTemplateSetsEveryKindOfInterfaceFieldAndItsButtonCallsWork()
    {
        using var res = new TempResources().Png("UI/panel.png", 96, 96).Write("Dialogs/Pause.json", PauseDialog);
        using var s = new UIStage();
        var template = res.Store().LoadTemplate("Dialogs/Pause");
        var dialog = s.Scene.Instantiate(template, Vector2.Zero, 0f, s.UI.PopupRoot);
        s.Idle();

        var panel = dialog.FindChild("Panel");
        var image = panel.GetComponent<UIImage>();
        Assert.Equal(96, image.Sprite.Width);
        Assert.Equal(ImageType.Sliced, image.Type);
        Assert.Equal(new Borders(32, 32, 40, 24), image.Border);
        Assert.Equal(new Color(1, 0.9f, 0.8f), image.Color);
        var title = panel.FindChild("Title").GetComponent<UILabel>();
        Assert.Equal("PAUSED", title.Text);
        Assert.Same(Font.Bold, title.Font);
        Assert.Equal(TextAnchor.UpperCenter, title.Alignment);
        // The panel is 600 high around y = 960, so its top is at 1260. The title's top is 40 lower
        // at 1220, and taking off its height of 120 gives 1100. Its left edge is 540 - 700 / 2 =
        // 190, so Position is the lower left corner.
        Assert.Equal(new Vector2(190, 1100), title.Rect.ScreenBounds.Position); // hung 40 below the panel's top edge
        var slider = panel.FindChild("Volume").GetComponent<UISlider>();
        Assert.Equal(7f, slider.Value);                        // set before its range, kept within it
        Assert.Equal(0.7f, slider.FillRect.AnchorMax.X, 5);
        Assert.Equal(0.5f, dialog.GetComponent<UIGroup>().Alpha);

        var button = panel.FindChild("Continue").GetComponent<UIButton>();
        Assert.Same(button, s.UI.Focused);                     // the scope's first button
        var probe = dialog.GetComponent<ClickProbe>();
        // Continue sits 100 below the middle, at y = 860. One press runs both OnClick entries,
        // Press and then Buy with "3" converted to an int, so Clicks rises by two.
        s.Touch(new Vector2(540, 860));
        Assert.Equal(2, probe.Clicks);
        Assert.Equal(3, probe.LastAmount);
        Assert.Null(s.UI.Focused);                             // the touch took the focus away
        // Tab brings the focus back after the touch cleared it, which Enter needs to reach the
        // button. The two calls run again, taking Clicks from 2 to 4.
        s.Tap(Key.Tab);
        s.Tap(Key.Enter);
        Assert.Equal(4, probe.Clicks);
    }

    /// <summary>
    /// Each row holds one faulty component, the path of the fault within that component, and a
    /// piece of the expected message. The path can go deeper than a field name:
    /// "OnClick[0].Target.ref" becomes "$.components[0].OnClick[0].Target.ref" in the exception.
    /// Rows rely on the component being first in its list.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFields => new()
    {
        { """{ "type": "UILabel", "Font": 12 }""", "Font", "expected a font name" },
        { """{ "type": "UILabel", "Font": "" }""", "Font", "expected a font name" },
        { """{ "type": "UILabel", "Alignment": "Centre" }""", "Alignment", "\"Centre\" is not a TextAnchor" },
        { """{ "type": "UIRect", "AnchorMin": [0.5] }""", "AnchorMin", "expected [x, y]" },
        { """{ "type": "UIImage", "Border": 32 }""", "Border", "expected an object (Borders)" },
        { """{ "type": "UIImage", "Colour": "#ffffff" }""", "Colour", "UIImage has no field 'Colour' (did you mean 'Color'?)" },
        { """{ "type": "UIImage", "Sprite": {"image": "UI/none"} }""", "Sprite", "image 'UI/none' not found" },
        { """{ "type": "UIButton", "OnClick": [ { "Target": {"ref": "Nobody"}, "Method": "Press" } ] }""", "OnClick[0].Target.ref", "points nowhere" },
        { """{ "type": "UIRect", "Size": [1, 1] }""", "Size", "'Size' has no public setter" },
    };

    /// <summary>
    /// No scene is needed, because loading itself must fail. The location is compared in full, but
    /// the message only has to contain the detail, so its other wording may change.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void AWrongInterfaceFieldFailsAtLoadNamingThePlace(string component, string field, string detail)
    {
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay as text.
        using var res = new TempResources().Write("Dialogs/Broken.json", $$"""{ "name": "Broken", "components": [ {{component}} ] }""");
        var ex = Assert.Throws<TemplateException>(() => Template.Load(res.Store(), "Dialogs/Broken"));
        Assert.Equal("$.components[0]." + field, ex.Location);
        Assert.Contains(detail, ex.Message);
    }

    /// <summary>
    /// The template itself loads, since the faults lie in the method name or argument and not in a
    /// field. The rows cover a misspelt name, a missing argument, and text that cannot become the
    /// int Buy takes.
    /// </summary>
    [Theory]
    [InlineData("Pres", null, "ClickProbe has no public method 'Pres' (did you mean 'Press'?)")]
    [InlineData("Buy", null, "ClickProbe.Buy needs an argument")]
    [InlineData("Buy", "lots", "ClickProbe.Buy takes no argument \"lots\"")]
    public void AButtonCallingAMissingMethodIsReportedWithItsPlaceAndDoesNothing(string method, string argument, string detail)
    {
        // A null argument leaves the key out of the JSON altogether, which is the "needs an
        // argument" case.
        string arg = argument == null ? "" : $", \"Argument\": \"{argument}\"";
        using var res = new TempResources().Write("Dialogs/Home.json", $$"""
        { "name": "Home", "components": [ { "type": "UIRect" }, { "type": "ClickProbe" } ],
          "children": [ { "name": "Play", "components": [ { "type": "UIRect", "SizeDelta": [300, 100] }, { "type": "UIImage" },
            { "type": "UIButton", "OnClick": [ { "Target": {"ref": ".", "component": "ClickProbe"}, "Method": "{{method}}"{{arg}} } ] } ] } ] }
        """);
        using var s = new UIStage();
        var errors = new List<string>();
        // Tests running beside this one log errors too: only those about this template belong to it.
        Action<LogLevel, string> onLog = (level, message) =>
        {
            // The lock is needed because tests on other threads can raise this event at the same
            // time.
            if (level == LogLevel.Error && message.Contains("Dialogs/Home", StringComparison.Ordinal)) lock (errors) errors.Add(message);
        };
        // Log.Written is static, so the handler is removed in a finally block; otherwise a failed
        // instantiation would leave it listening during later tests. Loading and instantiating
        // both happen while it listens.
        Log.Written += onLog;
        Entity dialog;
        try { dialog = s.Scene.Instantiate(res.Store().LoadTemplate("Dialogs/Home"), Vector2.Zero, 0f, s.Canvas.Entity); }
        finally { Log.Written -= onLog; }

        var error = Assert.Single(errors);
        Assert.Contains("'Home/Play' (template Dialogs/Home)", error);
        Assert.Contains(detail, error);
        s.Idle();
        // Presses the faulty button at the centre of the screen; the probe on the root must still
        // have counted nothing.
        s.Touch(new Vector2(540, 960));
        Assert.Equal(0, dialog.GetComponent<ClickProbe>().Clicks);
    }
}
