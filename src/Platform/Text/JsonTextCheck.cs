using System.Text;
using System.Text.Json;

namespace Skitter.Platform;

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
    public static string FindUnreadableString(ReadOnlySpan<byte> utf8, int maxDepth = 64)
    {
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
                    long at = reader.TokenStartIndex;
                    return $"{Place(utf8, at)}: {(reader.TokenType == JsonTokenType.PropertyName ? "a member name" : "a string")} holds an escape that is not text (half of a surrogate pair)";
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary><see cref="FindUnreadableString(ReadOnlySpan{byte}, int)"/> for text already decoded.</summary>
    public static string FindUnreadableString(string text, int maxDepth = 64) =>
        text == null || text.IndexOf('\\') < 0 ? null : FindUnreadableString(Encoding.UTF8.GetBytes(text), maxDepth);

    /// <summary>"line L, column C" (both from 1) of a byte offset.</summary>
    public static string Place(ReadOnlySpan<byte> utf8, long offset)
    {
        int upTo = (int)Math.Clamp(offset, 0, utf8.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < upTo; i++)
            if (utf8[i] == (byte)'\n') { line++; lineStart = i + 1; }
        return $"line {line}, column {upTo - lineStart + 1}";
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
