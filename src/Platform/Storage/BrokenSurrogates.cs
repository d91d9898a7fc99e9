namespace Skitter.Platform.Storage;

/// <summary>
/// A lone surrogate cannot be written as UTF-8; the file writer would swap it for U+FFFD on disk.
/// The store does the same as a value comes in, so what it gives back equals what the next run reads.
/// </summary>
internal static class BrokenSurrogates
{
    public static bool Any(ReadOnlySpan<char> value) => First(value) < value.Length;

    /// <summary>Where the first surrogate without its partner is; the length when there is none.</summary>
    public static int First(ReadOnlySpan<char> value)
    {
        int i = 0;
        for (; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) break;
        }
        return i;
    }

    /// <summary>The value with every lone surrogate replaced by U+FFFD; the same string when there is none.</summary>
    public static string Replaced(string value)
    {
        int i = First(value);
        if (i == value.Length) return value;

        var chars = value.ToCharArray();
        for (; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }
}
