using System.Text;

namespace Skitter.Platform.Tests.Storage;

/// <summary>
/// The stand-in player record the crash trials save over and over: a counter and a few KB of padding
/// derived from it, so a record cut short or mixed from two saves never passes <see cref="TryRead"/>.
/// Shared as source with the SaveChild program.
/// </summary>
internal static class SaveRecord
{
    public const string Key = "Player";
    const int PaddingLength = 6000;

    public static string Make(int counter)
    {
        var text = new StringBuilder(PaddingLength + 64);
        text.Append("{\"n\":").Append(counter).Append(",\"pad\":\"");
        for (int i = 0; i < PaddingLength; i++) text.Append((char)('a' + (counter + i) % 26));
        text.Append("\",\"end\":").Append(counter).Append('}');
        return text.ToString();
    }

    /// <summary>True when <paramref name="value"/> is exactly the record of the counter it starts with.</summary>
    public static bool TryRead(string value, out int counter)
    {
        counter = -1;
        const string head = "{\"n\":";
        if (value == null || !value.StartsWith(head, StringComparison.Ordinal)) return false;
        int comma = value.IndexOf(',', head.Length);
        if (comma < 0 || !int.TryParse(value.AsSpan(head.Length, comma - head.Length), out int n)) return false;
        if (value != Make(n)) return false;
        counter = n;
        return true;
    }
}
