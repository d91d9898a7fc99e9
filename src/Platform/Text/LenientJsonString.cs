using System.Text;

namespace Skitter.Platform.Text;

/// <summary>
/// A JSON string's text when the strict reader refuses it (an escape that is half of a surrogate
/// pair, bytes that are not UTF-8): every unreadable piece becomes U+FFFD and the rest is kept,
/// so one bad character costs one character, not a whole saved value.
/// </summary>
public static class LenientJsonString
{
    /// <summary>The text of <paramref name="raw"/>, a string's bytes as they stand between its quotes (escapes not yet undone).</summary>
    public static string Decode(ReadOnlySpan<byte> raw)
    {
        var text = new StringBuilder(raw.Length);
        int plain = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            if (raw[i] != (byte)'\\') continue;
            text.Append(Encoding.UTF8.GetString(raw[plain..i]));
            if (i + 1 >= raw.Length) { plain = raw.Length; break; }
            byte e = raw[++i];
            if (e == (byte)'u' && i + 4 < raw.Length && TryHex(raw.Slice(i + 1, 4), out char c))
            {
                text.Append(c);
                i += 4;
            }
            else text.Append(e switch
            {
                (byte)'n' => '\n', (byte)'r' => '\r', (byte)'t' => '\t', (byte)'b' => '\b', (byte)'f' => '\f',
                (byte)'"' => '"', (byte)'\\' => '\\', (byte)'/' => '/',
                _ => '\uFFFD',
            });
            plain = i + 1;
        }
        if (plain < raw.Length) text.Append(Encoding.UTF8.GetString(raw[plain..]));
        // Surrogates that found no partner among the escapes.
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(text[i])) text[i] = '\uFFFD';
        }
        return text.ToString();
    }

    static bool TryHex(ReadOnlySpan<byte> four, out char c)
    {
        int value = 0;
        foreach (byte b in four)
        {
            int d = b is >= (byte)'0' and <= (byte)'9' ? b - '0' : b is >= (byte)'a' and <= (byte)'f' ? b - 'a' + 10 : b is >= (byte)'A' and <= (byte)'F' ? b - 'A' + 10 : -1;
            if (d < 0) { c = '\0'; return false; }
            value = value * 16 + d;
        }
        c = (char)value;
        return true;
    }
}
