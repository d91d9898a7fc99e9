/*
 * Parses small timed scripts and applies them to an input state frame by frame, or checks the
 * error that a broken line gives. BeginFrame must come before Apply, because it clears what lasts
 * a single frame, such as presses, the wheel and typed text.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Input;

/// <summary>Timed input scripts: what each step sets, when, and the errors of a broken script.</summary>
public sealed class InputScriptTests
{
    private const float Frame = 0.5f;   // frame n starts at (n - 1) / 2 s

    [Fact]
    public void Steps_take_effect_in_the_frame_they_are_due_and_hold_until_changed()
    {
        var s = InputScript.Parse("""
            # a walk
            0.5 hold Right
            1.0 touch 100 200
            1.5 drag 150 200
            1.5 tap Escape
            2.0 lift
            2.0 release Right
            2.0 stick 0.5 -0.5
            """, "walk");
        var input = new InputState();
        var seen = new List<string>();
        for (int f = 1; f <= 6; f++)
        {
            input.BeginFrame();
            s.Apply(f, Frame, input);
            // Writes a frame as a short code: R while Right is held, P and the x position while
            // the pointer is down, E when Escape is pressed. Frame 4 starts at 1.5 s, so the drag
            // and the tap are both due and it reads RP150E.
            seen.Add($"{(input.IsHeld(Key.Right) ? "R" : "-")}{(input.PointerHeld ? $"P{input.PointerPosition.X}" : "-")}{(input.IsPressed(Key.Escape) ? "E" : "-")}");
        }
        Assert.Equal(new[] { "---", "R--", "RP100-", "RP150E", "---", "---" }, seen);
        // Set at 2.0 s in frame 5 and still there after frame 6, because a stick value holds until
        // changed.
        Assert.Equal(new Vector2(0.5f, -0.5f), input.GamepadStick);
        Assert.True(input.HasFocus);
    }

    /// <summary>
    /// Empty lines count towards the line number, and a step out of order is blamed on the later
    /// line.
    /// </summary>
    [Theory]
    [InlineData("x hold Right", "walk:1", "time")]
    [InlineData("1 jump", "walk:1", "unknown action")]
    [InlineData("\n\n1 hold Nokey", "walk:3", "unknown key")]
    [InlineData("1 touch 10", "walk:1", "2 argument")]
    [InlineData("1 stick a b", "walk:1", "two numbers")]
    [InlineData("2 lift\n1 lift", "walk:2", "time order")]
    [InlineData("-1 lift", "walk:1", "time")]
    [InlineData("1 wheel up", "walk:1", "notches")]
    [InlineData("1 type", "walk:1", "1 argument")]
    public void A_broken_line_is_an_error_naming_the_file_and_line(string text, string where, string why)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text, "walk"));
        Assert.StartsWith(where + ":", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void The_wheel_and_typed_text_last_one_frame()
    {
        var s = InputScript.Parse("0.5 wheel -2\n0.5 type 12.5\n", "edit");
        var input = new InputState();
        var seen = new List<string>();
        for (int f = 1; f <= 3; f++)
        {
            input.BeginFrame();
            s.Apply(f, Frame, input);
            seen.Add($"{input.WheelDelta}|{input.TypedText.ToString()}");
        }
        // Both steps are due at 0.5 s, the start of frame 2. Frame 3 must read as empty again.
        Assert.Equal(new[] { "0|", "-2|12.5", "0|" }, seen);
    }
}
