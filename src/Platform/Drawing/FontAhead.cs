namespace Skitter.Platform.Drawing;

/// <summary>
/// A font size the first frames will draw, found as the scene is built, with the text its labels
/// show then (a large size is made with those characters only, see <see cref="GlyphAsks"/>).
/// </summary>
internal sealed class FontAhead
{
    public FontAhead(Font font, int pixelSize)
    {
        Font = font;
        PixelSize = pixelSize;
    }

    public Font Font { get; }
    public int PixelSize { get; }

    /// <summary>The labels' texts one after another.</summary>
    public string Text { get; private set; } = "";

    public void Add(ReadOnlySpan<char> text) => Text = string.Concat(Text, text);
}
