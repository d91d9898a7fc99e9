using System.Text;
using System.Text.Json;

namespace Skitter.Platform.Text;

/// <summary>
/// The JSON reader accepts an escape such as <c>\ud800</c> (half of a surrogate pair) while it
/// scans, and only fails when the string is read, with an exception of another kind than a syntax
/// error, far from the file and the place. Every reader of outside text runs this check first, so
/// such text is reported like any syntax error: with its line and column.
/// </summary>
public static class JsonTextCheck
{
    /// <summary>
    /// Null when every string and member name of <paramref name="utf8"/> can be read as text, otherwise
    /// "line L, column C: ..." for the first that cannot. Syntax errors are left to the caller's parser
    /// (this returns null at the first one, since the caller reports it with its own wording).
    /// </summary>
    public static string FindUnreadableString(ReadOnlySpan<byte> utf8, int maxDepth = 64) =>
        TryFindUnreadableString(utf8, maxDepth, out long line, out long column, out string what)
            ? $"line {line}, column {column}: {what}"
            : null;

    /// <summary><see cref="FindUnreadableString(ReadOnlySpan{byte}, int)"/> for text already decoded.</summary>
    public static string FindUnreadableString(string text, int maxDepth = 64) =>
        text == null || text.IndexOf('\\') < 0 ? null : FindUnreadableString(Encoding.UTF8.GetBytes(text), maxDepth);

    /// <summary>
    /// True when a string or member name of <paramref name="utf8"/> cannot be read as text: its line
    /// and its byte in that line (both from 1), and what it is.
    /// </summary>
    public static bool TryFindUnreadableString(ReadOnlySpan<byte> utf8, int maxDepth, out long line, out long column, out string what)
    {
        line = column = 0;
        what = null;
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = maxDepth,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                try { _ = reader.GetString(); }
                catch (InvalidOperationException)
                {
                    Locate(utf8, reader.TokenStartIndex, out line, out column);
                    what = $"{(reader.TokenType == JsonTokenType.PropertyName ? "a member name" : "a string")} holds an escape that is not text (half of a surrogate pair)";
                    return true;
                }
            }
        }
        catch (JsonException) { }
        return false;
    }

    /// <summary><see cref="TryFindUnreadableString(ReadOnlySpan{byte}, int, out long, out long, out string)"/> for decoded text.</summary>
    public static bool TryFindUnreadableString(string? text, int maxDepth, out long line, out long column, out string what)
    {
        line = column = 0;
        what = null;
        return text != null && text.IndexOf('\\') >= 0 &&
               TryFindUnreadableString(Encoding.UTF8.GetBytes(text), maxDepth, out line, out column, out what);
    }

    /// <summary>The line and the byte in it (both from 1) of a byte offset.</summary>
    public static void Locate(ReadOnlySpan<byte> utf8, long offset, out long line, out long column)
    {
        int upTo = (int)Math.Clamp(offset, 0, utf8.Length);
        int lines = 1, lineStart = 0;
        for (int i = 0; i < upTo; i++)
            if (utf8[i] == (byte)'\n') { lines++; lineStart = i + 1; }
        line = lines;
        column = upTo - lineStart + 1;
    }

    /// <summary>"line L, column C" (both from 1) of a byte offset.</summary>
    public static string Place(ReadOnlySpan<byte> utf8, long offset)
    {
        Locate(utf8, offset, out long line, out long column);
        return $"line {line}, column {column}";
    }

    /// <summary>
    /// True for the exceptions that reading outside text can raise besides a syntax error: text that
    /// is not text, numbers past their type, nesting past the stack. A reader's boundary catches these
    /// and reports them as a fault of the file.
    /// </summary>
    public static bool IsParseFailure(Exception e) =>
        e is JsonException or InvalidOperationException or FormatException or ArgumentException
            or OverflowException or DecoderFallbackException or InsufficientExecutionStackException;
}
