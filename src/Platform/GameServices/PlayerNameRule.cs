using System.Globalization;

namespace Skitter.Platform.GameServices;

/// <summary>
/// What a name on the boards may be: 1 to 20 letters after trimming, no control or format characters
/// (no line breaks, no invisible direction marks that would scramble a board). Shared with the
/// leaderboard server, which applies the same rule to whatever it is sent.
/// </summary>
public static class PlayerNameRule
{
    public const int MaxLength = 20;

    /// <summary>The trimmed name when acceptable, otherwise null.</summary>
    public static string Clean(string name)
    {
        if (name == null) return null;
        string trimmed = name.Trim();
        if (trimmed.Length == 0 || trimmed.Length > MaxLength * 2) return null;
        for (int i = 0; i < trimmed.Length; i++)
        {
            // A lone half of a surrogate pair is broken text, not a character.
            if (char.IsHighSurrogate(trimmed[i]) && i + 1 < trimmed.Length && char.IsLowSurrogate(trimmed[i + 1])) { i++; continue; }
            var category = char.GetUnicodeCategory(trimmed[i]);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate
                or UnicodeCategory.OtherNotAssigned)
                return null;
        }
        if (new StringInfo(trimmed).LengthInTextElements > MaxLength) return null;
        return trimmed;
    }

    /// <summary>A usable name made from any text (the system user name): unusable characters dropped, cut to length, "Player" when nothing is left.</summary>
    public static string FromAnything(string text)
    {
        var kept = new System.Text.StringBuilder();
        foreach (char c in text ?? "")
            if (!char.IsControl(c) && !char.IsSurrogate(c) && char.GetUnicodeCategory(c) != UnicodeCategory.Format) kept.Append(c);
        string s = kept.ToString().Trim();
        if (s.Length > MaxLength) s = s[..MaxLength].Trim();
        return Clean(s) ?? "Player";
    }
}
