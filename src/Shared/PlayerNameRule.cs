using System.Globalization;
using System.Text;

namespace Skitter.Shared;

/// <summary>
/// What a name on the boards may be: 1 to 20 characters after trimming, at least one of them a
/// visible letter or digit. Every code point is checked, those beyond the 16-bit range included:
/// no control or format characters (line breaks, direction marks, the invisible tag characters),
/// no private-use, unassigned or non-characters, none of the letters that draw nothing (the Hangul
/// fillers, the blank Braille pattern), no combining mark without a letter under it and at most
/// <see cref="MaxMarksPerBase"/> on one. Shared with the leaderboard server, which applies the same
/// rule to whatever it is sent.
/// </summary>
public static class PlayerNameRule
{
    public const int MaxLength = 20;

    /// <summary>Marks one character may carry: enough for every script's stacked vowels and tones, too few to draw over the line.</summary>
    public const int MaxMarksPerBase = 4;

    /// <summary>The trimmed name when acceptable, otherwise null.</summary>
    public static string Clean(string name)
    {
        if (name == null) return null;
        string trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Length > MaxLength * 2) return null;
        bool visible = false, hasBase = false;
        int marks = 0;
        for (int i = 0; i < trimmed.Length;)
        {
            // A lone half of a surrogate pair is broken text, not a character.
            if (Rune.DecodeFromUtf16(trimmed.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done) return null;
            i += used;
            var category = Rune.GetUnicodeCategory(rune);
            if (Refused(category) || DrawsNothing(rune.Value)) return null;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (!hasBase || ++marks > MaxMarksPerBase) return null;
                continue;
            }
            hasBase = category is not (UnicodeCategory.SpaceSeparator);
            marks = 0;
            if (Rune.IsLetterOrDigit(rune) || category is UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber) visible = true;
        }
        if (!visible) return null;
        if (new StringInfo(trimmed).LengthInTextElements > MaxLength) return null;
        return trimmed;
    }

    private static bool Refused(UnicodeCategory c) => c is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse
        or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned;

    // Assigned letters and marks that fonts draw as nothing: a name of them looks blank on the board.
    private static bool DrawsNothing(int cp) => cp is 0x115F or 0x1160 or 0x3164 or 0xFFA0   // Hangul fillers
        or 0x2800                  // the blank Braille pattern
        or 0x034F                  // the combining grapheme joiner
        or 0x17B4 or 0x17B5        // Khmer inherent vowels
        or (>= 0x180B and <= 0x180F)   // Mongolian variation selectors and vowel separator
        or (>= 0x1D173 and <= 0x1D17A)   // musical formatting
        || IsNonCharacter(cp);

    private static bool IsNonCharacter(int cp) => (cp >= 0xFDD0 && cp <= 0xFDEF) || (cp & 0xFFFE) == 0xFFFE;

    /// <summary>A usable name made from any text (the system user name): unusable characters dropped, cut to length, "Player" when nothing is left.</summary>
    public static string FromAnything(string text)
    {
        var kept = new StringBuilder();
        foreach (var rune in (text ?? "").EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Refused(category) || DrawsNothing(rune.Value) || rune == Rune.ReplacementChar) continue;
            kept.Append(rune.ToString());
        }
        string s = kept.ToString().Trim();
        var elements = new StringInfo(s);
        if (elements.LengthInTextElements > MaxLength) s = elements.SubstringByTextElements(0, MaxLength).Trim();
        if (s.Length > MaxLength * 2) s = s[..(MaxLength * 2)];
        return Clean(s) ?? "Player";
    }
}
