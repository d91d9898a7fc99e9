namespace Skitter.Platform.Storage;

/// <summary>
/// A string value the store keeps in a buffer of its own, for a key whose text is rewritten often
/// (the player's record at every new best): setting it copies characters, and a string is made
/// only when someone reads it back.
/// </summary>
internal sealed class StoredText
{
    private char[] chars = new char[256];
    private int length;
    private string made;

    public ReadOnlySpan<char> Span => chars.AsSpan(0, length);

    public void Set(ReadOnlySpan<char> value)
    {
        if (value.Length > chars.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        made = null;
    }

    public override string ToString() => made ??= new string(Span);
}
