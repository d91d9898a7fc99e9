namespace Skitter.Platform.Drawing;

/// <summary>
/// The characters the interface's fonts are rasterised with: printable ASCII, Latin-1's letters
/// and signs, and a few dashes, quotes, arrows and marks the game's own texts use. Anything else
/// would draw as the missing-glyph box, so a field the player types into refuses it and says so.
/// </summary>
public static class DrawnCharacters
{
    private static readonly int[] Extra = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x25B6 };

    /// <summary>Every code point the fonts are rasterised with, in order.</summary>
    public static int[] All()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Extra);
        return list.ToArray();
    }

    public static bool Draws(int codepoint) =>
        codepoint is >= 32 and < 127 or >= 160 and < 256 || Array.IndexOf(Extra, codepoint) >= 0;
}
