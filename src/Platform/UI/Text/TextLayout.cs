namespace Skitter.Platform.UI;

/// <summary>Where a label's text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One line of a laid-out text: a slice of the characters and its width in atlas pixels.</summary>
internal readonly struct TextLine
{
    public readonly int Start, Length;
    public readonly float Width;
    public TextLine(int start, int length, float width) { Start = start; Length = length; Width = width; }
}

/// <summary>
/// Breaks a label's text into lines, at its own line breaks and, when wrapping, at the last space
/// that fits (or mid-word for a word longer than the line). Widths are in pixels of the atlas the
/// text is drawn with. The result is kept until the text, the atlas or the width changes, so an
/// unchanged label lays out nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> lines = new(2);
    private int version = -1;
    private FontAtlas atlas;
    private float maxWidth = float.NaN;
    private float spacing = float.NaN;

    public IReadOnlyList<TextLine> Lines => lines;
    public int LineCount => lines.Count;
    public float Width { get; private set; }

    /// <summary>Lays the text out again if anything it depends on changed; <paramref name="maxWidth"/> is infinite without wrapping.</summary>
    public void Update(ReadOnlySpan<char> text, int textVersion, FontAtlas atlas, float maxWidth, float spacing)
    {
        if (textVersion == version && ReferenceEquals(atlas, this.atlas) && maxWidth.Equals(this.maxWidth) && spacing.Equals(this.spacing)) return;
        version = textVersion;
        this.atlas = atlas;
        this.maxWidth = maxWidth;
        this.spacing = spacing;
        lines.Clear();
        Width = 0;
        int i = 0;
        while (true)
        {
            int end = text.Slice(i).IndexOf('\n');
            end = end < 0 ? text.Length : i + end;
            Paragraph(text, i, end);
            if (end >= text.Length) break;
            i = end + 1;
        }
    }

    public void Invalidate() => version = -1;

    /// <summary>The advance of a character in atlas pixels; control characters take no room.</summary>
    public static float Advance(FontAtlas atlas, int codepoint, float spacing) =>
        codepoint < 32 ? 0f : atlas.Get(codepoint).Advance + spacing;

    private void Paragraph(ReadOnlySpan<char> text, int start, int end)
    {
        if (float.IsPositiveInfinity(maxWidth)) { AddLine(text, start, end); return; }
        int lineStart = start, lastSpace = -1;
        float width = 0;
        for (int j = start; j < end; j++)
        {
            int at = j;
            float advance = Advance(atlas, Codepoints.At(text, ref j), spacing);
            char c = text[at];
            if (c == ' ') { lastSpace = at; width += advance; continue; }
            if (width + advance > maxWidth && at > lineStart)
            {
                if (lastSpace >= lineStart) { AddLine(text, lineStart, lastSpace); lineStart = lastSpace + 1; }
                else { AddLine(text, lineStart, at); lineStart = at; }
                lastSpace = -1;
                width = MeasureSpan(text, lineStart, at);
            }
            width += advance;
        }
        AddLine(text, lineStart, end);
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int end)
    {
        // Spaces at a wrapped line's end take no room in its alignment.
        int trimmed = end;
        while (trimmed > start && text[trimmed - 1] == ' ') trimmed--;
        float width = MeasureSpan(text, start, trimmed);
        lines.Add(new TextLine(start, end - start, width));
        if (width > Width) Width = width;
    }

    private float MeasureSpan(ReadOnlySpan<char> text, int start, int end)
    {
        float width = 0;
        for (int i = start; i < end; i++) width += Advance(atlas, Codepoints.At(text, ref i), spacing);
        return width;
    }
}
