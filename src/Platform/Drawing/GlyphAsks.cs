namespace Skitter.Platform.Drawing;

/// <summary>
/// The characters a font size has been asked to draw, for an atlas made with only those: large
/// sizes (titles, big numbers) show a handful of characters, and an atlas of every character at
/// 150 pixels is 2,048 pixels square, to upload on the frame that first shows it and to keep in
/// memory for good. Only the frame's thread uses it.
/// </summary>
internal sealed class GlyphAsks
{
    // Made with every atlas of this kind, whatever has been asked: digits and the signs scores and
    // counters are written with, so a number that changes never waits for a glyph; '?' is the
    // picture of a character the font lacks.
    private const string Always = "0123456789+-x.,:%!?";

    private readonly bool[] low = new bool[256];
    private readonly HashSet<int> high = new();
    private readonly List<int> asked = new();

    public GlyphAsks()
    {
        foreach (char c in Always) Add(c);
    }

    /// <summary>True when a character has been asked for since the last <see cref="Take"/> (from the start, before the first).</summary>
    public bool HasNew { get; private set; }

    /// <summary>Asks for a character (one the interface's fonts draw; others are not asked for).</summary>
    public void Add(int codepoint)
    {
        if (!DrawnCharacters.Draws(codepoint)) return;
        if (codepoint < low.Length)
        {
            if (low[codepoint]) return;
            low[codepoint] = true;
        }
        else if (!high.Add(codepoint)) return;
        asked.Add(codepoint);
        HasNew = true;
    }

    public void Add(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++) Add(Codepoints.At(text, ref i));
    }

    /// <summary>Every character asked for so far, in the order asked, the fixed ones first.</summary>
    public int[] Take()
    {
        HasNew = false;
        return asked.ToArray();
    }
}
