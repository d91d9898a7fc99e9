using System.Text.Json;

namespace Skitter.Platform.Text;

/// <summary>
/// The wording every reader of outside JSON uses in its errors: the paths they point at, how a value
/// or a token reads in a message, the place of a syntax error, and the closest known name to a
/// misspelt one. One set of words, so a player or a content author sees the same phrasing whichever
/// file is wrong.
/// </summary>
public static class JsonPaths
{
    public static string Key(string parent, string key)
    {
        bool plain = key.Length > 0 && !char.IsDigit(key[0]);
        foreach (char c in key) if (!(char.IsLetterOrDigit(c) || c == '_')) { plain = false; break; }
        return plain ? parent + "." + key : parent + "['" + key.Replace("'", "\\'") + "']";
    }

    public static string Index(string parent, int index) => parent + "[" + index + "]";

    /// <summary>How a value reads in a message: the text of scalars, the kind of containers.</summary>
    public static string Describe(JsonElement v)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return $"an array of {v.GetArrayLength()}";
            case JsonValueKind.Null: return "null";
            default:
                string raw = v.GetRawText();
                return raw.Length <= 48 ? raw : raw.Substring(0, 45) + "...";
        }
    }

    /// <summary>What kind of value was expected, as a message says it.</summary>
    public static string Kind(JsonValueKind kind) => Kind(kind switch
    {
        JsonValueKind.Object => JsonTokenType.StartObject,
        JsonValueKind.Array => JsonTokenType.StartArray,
        JsonValueKind.String => JsonTokenType.String,
        JsonValueKind.Number => JsonTokenType.Number,
        JsonValueKind.True => JsonTokenType.True,
        JsonValueKind.False => JsonTokenType.False,
        JsonValueKind.Null => JsonTokenType.Null,
        _ => JsonTokenType.None,
    });

    /// <summary>What a streaming reader found where it expected something else.</summary>
    public static string Kind(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };

    /// <summary>
    /// A syntax error's message without the position the JSON library appends (zero-based, and
    /// within whatever span it was given): the reader puts its own place, counted from one, in front.
    /// </summary>
    public static string WithoutPosition(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" Path:", StringComparison.Ordinal);
        return at < 0 ? message : message.Substring(0, at).TrimEnd();
    }

    /// <summary>"line L, byte B" (both from 1) of a syntax error, as the data files' errors give it.</summary>
    public static string Place(JsonException error) =>
        $"line {(error.LineNumber ?? 0) + 1}, byte {(error.BytePositionInLine ?? 0) + 1}";

    /// <summary>How the data files (templates, scenes, animations) are read: strict JSON, comments allowed.</summary>
    public static JsonDocumentOptions DataFileOptions(int maxDepth) => new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = maxDepth,
    };

    /// <summary>
    /// Parses a data file's text; a syntax error, or a string that cannot be read as text, becomes
    /// <paramref name="error"/>(place, detail, cause) with the line and byte (both from 1).
    /// </summary>
    public static JsonDocument ParseDataFile(string? json, JsonDocumentOptions options, Func<string, string, Exception?, Exception> error)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", options); }
        catch (JsonException ex)
        {
            throw error(Place(ex), "malformed JSON: " + WithoutPosition(ex.Message), ex);
        }
        if (!JsonTextCheck.TryFindUnreadableString(json, options.MaxDepth, out long line, out long inLine, out string what)) return doc;
        doc.Dispose();
        throw error($"line {line}, byte {inLine}", "malformed JSON: " + what, null);
    }

    /// <summary>The closest of the known names to a misspelt one, when it is close enough to be the one meant.</summary>
    public static string? Suggest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var k in known)
        {
            int d = string.Equals(k, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(k, name);
            if (d < bestDistance) { best = k; bestDistance = d; }
        }
        return bestDistance <= Math.Max(1, name.Length / 4) ? best : null;
    }

    private static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diag = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int up = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diag + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diag = up;
            }
        }
        return row[b.Length];
    }
}
