/*
 * Runs a UITextField through whole edits: a touch opens it, typed characters and keys change it,
 * and Enter, Escape or a touch elsewhere ends it. Make builds the field with its label and a list
 * that collects what Committed reports, and Type plays one frame of keyboard input.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>The one-line text field: a press starts editing, typing and Backspace change it, Enter keeps it, Escape puts it back.</summary>
public sealed class TextFieldTests
{
    /// <summary>
    /// The box is 300 by 100 around (540, 960), so a touch there opens the field and one at (100,
    /// 100) falls outside it.
    /// </summary>
    private static (UIStage stage, UITextField field, UILabel label, List<string> committed) Make()
    {
        var stage = new UIStage();
        var box = stage.Image("Field", size: new Vector2(300, 100));
        var text = stage.Element("Text", box.Entity);
        var label = text.Entity.AddComponent<UILabel>();
        label.Text = "12";
        var field = box.Entity.AddComponent<UITextField>();
        field.Allowed = "0123456789.";
        field.MaxLength = 5;
        var committed = new List<string>();
        field.Committed += committed.Add;
        stage.Idle(2);
        return (stage, field, label, committed);
    }

    /// <summary>
    /// Steps the frame by hand because UIStage.Frame has no place for typed characters, which go in
    /// between BeginFrame and RunFrame. The pointer stays up and off the screen, since a press
    /// elsewhere would end the edit. The closing Idle lets the keys go, so the next call presses
    /// them afresh.
    /// </summary>
    private static void Type(UIStage stage, string text, params Key[] keys)
    {
        stage.Input.BeginFrame();
        stage.Input.ReleaseAllKeys();
        foreach (var k in keys) stage.Input.SetKey(k, true);
        foreach (char c in text) stage.Input.AddTyped(c);
        stage.Input.SetPointer(new Vector2(-100, -100), false);
        stage.Scene.RunFrame(1 / 60f);
        stage.Idle();
    }

    [Fact]
    public void Typing_edits_through_the_filter_and_enter_commits_once()
    {
        var (stage, field, label, committed) = Make();
        using var _ = stage;
        Assert.Equal("12", field.Text);
        stage.Touch(new Vector2(540, 960));
        Assert.True(field.IsEditing);
        Type(stage, "x3");             // x is not allowed; the first allowed character replaces the old text
        Assert.Equal("3", field.Text);
        // "3" plus "1.45" makes the five characters of MaxLength, and the 7 is dropped.
        Type(stage, "1.457");          // the fifth character fills it
        Assert.Equal("31.45", field.Text);
        Type(stage, "", Key.Backspace);
        Assert.Equal("31.4", field.Text);
        // During editing the label need only begin with the text; after Enter it must equal it.
        Assert.StartsWith("31.4", label.Text);
        Type(stage, "", Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal("31.4", label.Text);
        Assert.Equal(new[] { "31.4" }, committed);
    }

    [Fact]
    public void Escape_puts_the_old_text_back_and_a_press_elsewhere_keeps_the_new()
    {
        var (stage, field, _, committed) = Make();
        using var _s = stage;
        stage.Touch(new Vector2(540, 960));
        Type(stage, "9");
        Type(stage, "", Key.Escape);
        Assert.Equal("12", field.Text);
        Assert.Empty(committed);

        // Escape committed nothing and restored "12", so this second edit starts from the old text
        // and the list must end with "7" alone.
        stage.Touch(new Vector2(540, 960));
        Type(stage, "", Key.Backspace);   // the whole text goes
        Type(stage, "7");
        stage.Touch(new Vector2(100, 100));
        Assert.False(field.IsEditing);
        Assert.Equal(new[] { "7" }, committed);
    }
}
