using System.Globalization;
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>
/// Labels without a window: the fixed fallback metrics (every character 0.6 of the size wide, lines
/// the size apart, ink from 0.06 to 0.54 across and 0.15 to 0.85 down) make every position exact.
/// </summary>
public sealed class LabelTests
{
    /// <summary>
    /// With the default size the label spans x 240 to 840 and y 860 to 1060. Alignment is left
    /// unset, so tests that depend on it choose their own.
    /// </summary>
    static UILabel Label(UIStage s, string text, float width = 600, float height = 200, float size = 50)
    {
        var label = s.Element("label", size: new Vector2(width, height)).Entity.AddComponent<UILabel>();
        label.FontSize = size;
        label.Text = text;
        label.Color = Color.Hex("#ffffff");
        return label;
    }

    /// <summary>
    /// The width is that of the longest line: "CDEF" gives 4 × 30 = 120, and two lines give 100.
    /// Empty text still measures one line high.
    /// </summary>
    [Theory]
    [InlineData(1080f, 1920f, "SCORE", 150f, 50f)]
    [InlineData(540f, 960f, "SCORE", 150f, 50f)]   // half the screen: glyphs made at half the size, same layout
    [InlineData(1080f, 1920f, "AB\nCDEF", 120f, 100f)]
    [InlineData(1080f, 1920f, "", 0f, 50f)]
    public void HeadlessTextIsMeasuredWithFixedMetrics(float sw, float sh, string text, float w, float h)
    {
        using var s = new UIStage(new Vector2(sw, sh));
        var label = Label(s, text);
        s.Idle();
        Assert.Equal(w, label.PreferredSize.X, 3);
        Assert.Equal(h, label.PreferredSize.Y, 3);
    }

    /// <summary>
    /// The smallest long is included because its magnitude does not fit in a long, so simply
    /// negating it before writing the digits would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(7L, "7")]
    [InlineData(-42L, "-42")]
    [InlineData(1234567L, "1234567")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    public void NumbersArePlainDecimalDigitsWhateverTheCulture(long value, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // groups thousands with '.' and writes '−' nowhere
            using var s = new UIStage();
            var label = Label(s, "old");
            label.SetNumber(value);
            Assert.Equal(expected, label.Content.ToString());
            Assert.Equal(expected, label.Text);
            // Reading Text twice must return the same string object, so repeated reads do not
            // build a new string for the number.
            Assert.Same(label.Text, label.Text);
            Assert.Equal(value, label.Number);
            // Assigning text replaces the number, so Number goes back to null instead of reporting
            // a stale value.
            label.Text = "x";
            Assert.Null(label.Number);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// Centred, the 60-wide "AB" starts at 540 − 30 = 510 and its ink at 513. In the middle row the
    /// line's top is 960 + 25 = 985, less 7.5 gives 977.5.
    /// </summary>
    [Theory]
    // alignment               first ink left  ink top
    [InlineData(TextAnchor.UpperLeft, 243f, 1052.5f)]
    [InlineData(TextAnchor.UpperCenter, 513f, 1052.5f)]
    [InlineData(TextAnchor.MiddleRight, 783f, 977.5f)]
    [InlineData(TextAnchor.MiddleCenter, 513f, 977.5f)]
    [InlineData(TextAnchor.LowerLeft, 243f, 902.5f)]
    public void TextSitsInItsRectangleByItsAlignment(TextAnchor alignment, float left, float top)
    {
        using var s = new UIStage();
        var label = Label(s, "AB");
        label.Alignment = alignment;
        s.Idle();
        var quads = s.Draw().Quads;

        Assert.Equal(2, quads.Count);
        var first = quads[0].Quad.Bounds;
        Assert.Equal(left, first.X, 3);
        Assert.Equal(top, first.YMax, 3);
        Assert.Equal(new Vector2(24, 35), first.Size);
        Assert.Equal(left + 30f, quads[1].Quad.Bounds.X, 3);
    }

    /// <summary>
    /// At 30 pixels a character, 200 holds six. "one two" needs seven, so each word gets its own
    /// line, and 3 + 3 + 5 letters make 11 quads. The ten-letter word has no space to break at and
    /// splits into six and four.
    /// </summary>
    [Fact]
    public void WrappingBreaksAtTheLastSpaceThatFitsOrMidWord()
    {
        using var s = new UIStage();
        var label = Label(s, "one two three", width: 200); // six characters fit a line
        label.Wrap = true;
        label.Alignment = TextAnchor.UpperLeft;
        s.Idle();
        var quads = s.Draw().Quads;
        Assert.Equal(3, label.LineCount);
        Assert.Equal(11, quads.Count);                      // spaces draw nothing
        Assert.Equal(1052.5f - 50f, quads[3].Quad.Bounds.YMax, 3); // "two" starts the second line
        Assert.Equal(443f, quads[3].Quad.Bounds.X, 3);

        label.Text = "abcdefghij";
        s.Draw();
        Assert.Equal(2, label.LineCount);
        label.Wrap = false;
        s.Draw();
        Assert.Equal(1, label.LineCount);
    }

    /// <summary>
    /// Ten characters need 300 pixels, so they are drawn at size 25. The ink then starts 1.5 inside
    /// the left edge at 465 and ends 1.5 before the right one, leaving 147.
    /// </summary>
    [Fact]
    public void ShrinkToFitDrawsTooLongTextSmallerInsideItsRectangle()
    {
        using var s = new UIStage();
        var label = Label(s, "ABCDEFGHIJ", width: 150);
        label.ShrinkToFit = true;
        s.Idle();
        var bounds = Recorder.Bounds(s.Draw().Quads);
        Assert.Equal(466.5f, bounds.X, 2);   // the 300-wide text at half size in the 150-wide rectangle
        Assert.Equal(147f, bounds.Width, 2);
        label.Text = "AB";
        Assert.Equal(24f, s.Draw().Quads[0].Quad.Bounds.Width, 3); // fits: never drawn larger
    }

    /// <summary>
    /// For two characters the order is 2 shadow quads, 16 outline quads (eight to a character) and
    /// 2 text quads, so quads[^2] is the first character itself. Hex alpha 80 is 128 / 255, about
    /// 0.502.
    /// </summary>
    [Fact]
    public void OutlineAndShadowAreDrawnUnderTheTextAndFadeWithIt()
    {
        using var s = new UIStage();
        var label = Label(s, "AB");
        label.OutlineWidth = 4;
        label.OutlineColor = Color.Hex("#000000");
        label.ShadowOffset = new Vector2(6, -6);
        label.ShadowColor = Color.Hex("#00000080");
        label.Color = Color.Hex("#ffffff80");
        s.Idle();
        var quads = s.Draw().Quads;

        Assert.Equal(2 + 16 + 2, quads.Count);
        Assert.Equal(new Vector2(6, -6), quads[0].Quad.A - quads[^2].Quad.A); // shadow first, offset
        Assert.All(quads.Take(18), q => Assert.Equal(0f, q.Color.R));
        Assert.Equal(1f, quads[^1].Color.R);
        Assert.Equal(0.5f * 0.502f, quads[0].Color.A, 2);  // the shadow's own alpha times the label's
        Assert.Equal(0.502f, quads[2].Color.A, 2);         // the outline fades with the label
    }

    /// <summary>
    /// The ink begins 3 pixels into the character, so x − 3 is where the text starts, and that must
    /// be whole although the rectangle starts on a half pixel.
    /// </summary>
    [Fact]
    public void UprightTextStartsOnAWholePixel()
    {
        using var s = new UIStage();
        var label = Label(s, "A", width: 101);             // its left edge at 489.5
        label.Alignment = TextAnchor.UpperLeft;
        s.Idle();
        var x = s.Draw().Quads[0].Quad.A.X;
        Assert.Equal(x - 3f, MathF.Round(x - 3f), 4);
    }

    [Fact]
    public void EmptyTextOrNoSizeDrawsNothing()
    {
        using var s = new UIStage();
        var label = Label(s, "");
        s.Idle();
        Assert.Empty(s.Draw().Quads);
        label.Text = "A";
        label.FontSize = 0;
        Assert.Empty(s.Draw().Quads);
    }
}
