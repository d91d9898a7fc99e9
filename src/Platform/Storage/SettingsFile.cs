using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skitter.Platform;

/// <summary>
/// The settings file format: <c>{ "version": 1, "ints": { "k": 1 }, "strings": { "k": "v" } }</c>.
/// Reading is strict about the shape of what we own (a wrong type anywhere means the file did not
/// come from us intact, so it is set aside rather than half-trusted), and says where the fault is.
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    /// <summary>Far past anything the game writes; a bigger file is not ours and is not read into memory.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is meant to be read by a person: keep accents and other scripts as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Parses <paramref name="bytes"/> into the two (empty) tables. Returns null when the file is good,
    /// otherwise what is wrong and where ("line 3, column 12: ...").
    /// </summary>
    public static string Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        if (bytes.IsEmpty) return "the file is empty";
        // Editors on some systems add a byte order mark; the JSON reader does not accept one.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try
        {
            return ParseObject(bytes, ints, strings);
        }
        catch (JsonException e)
        {
            string message = e.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            return e.LineNumber is long line
                ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}"
                : message;
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 / UTF-16 inside a string.
            return e.Message;
        }
    }

    static string ParseObject(ReadOnlySpan<byte> bytes, Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read()) return "the file holds no JSON value";
        if (reader.TokenType != JsonTokenType.StartObject)
            return At(bytes, reader, $"the top level is {Kind(reader.TokenType)}, expected an object");

        bool seenVersion = false, seenInts = false, seenStrings = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString();
            reader.Read();
            string error;
            switch (name)
            {
                case "version":
                    error = seenVersion ? At(bytes, reader, "\"version\" appears twice") : ReadVersion(bytes, ref reader);
                    seenVersion = true;
                    break;
                case "ints":
                    error = seenInts ? At(bytes, reader, "\"ints\" appears twice") : ReadTable(bytes, ref reader, isInts: true, ints, strings);
                    seenInts = true;
                    break;
                case "strings":
                    error = seenStrings ? At(bytes, reader, "\"strings\" appears twice") : ReadTable(bytes, ref reader, isInts: false, ints, strings);
                    seenStrings = true;
                    break;
                default:
                    // Unknown members are left alone: they carry nothing the game reads.
                    reader.Skip();
                    error = null;
                    break;
            }
            if (error != null) return error;
        }
        // Anything after the closing brace other than white space makes the reader throw here.
        while (reader.Read()) { }
        return null;
    }

    static string ReadVersion(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version))
            return At(bytes, reader, $"\"version\" is {Describe(reader)}, expected a whole number");
        if (version > Version)
            return At(bytes, reader, $"version {version} is newer than this game reads ({Version})");
        if (version < 1)
            return At(bytes, reader, $"version {version} is not a version we ever wrote");
        return null;
    }

    /// <summary>Reads the "ints" or the "strings" object into its table.</summary>
    static string ReadTable(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, bool isInts,
        Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        string table = isInts ? "ints" : "strings";
        if (reader.TokenType != JsonTokenType.StartObject)
            return At(bytes, reader, $"\"{table}\" is {Kind(reader.TokenType)}, expected an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString();
            reader.Read();
            if (isInts)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                    return At(bytes, reader, $"ints.{Quote(key)} is {Describe(reader)}, expected a 32-bit whole number");
                if (ints.ContainsKey(key) || strings.ContainsKey(key)) return Duplicate(bytes, reader, key);
                ints[key] = value;
            }
            else
            {
                if (reader.TokenType != JsonTokenType.String)
                    return At(bytes, reader, $"strings.{Quote(key)} is {Describe(reader)}, expected a string");
                if (ints.ContainsKey(key) || strings.ContainsKey(key)) return Duplicate(bytes, reader, key);
                strings[key] = reader.GetString();
            }
        }
        return null;
    }

    // Each key names one value; a key given twice (or in both tables) cannot have come from us,
    // and there is no telling which of the two the player's game last wrote.
    static string Duplicate(ReadOnlySpan<byte> bytes, Utf8JsonReader reader, string key) =>
        At(bytes, reader, $"key {Quote(key)} appears more than once");

    /// <summary>The file as we write it: indented, keys in ordinal order so two saves of the same data match.</summary>
    public static byte[] Write(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("ints");
            foreach (string key in Sorted(ints.Keys)) writer.WriteNumber(key, ints[key]);
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (string key in Sorted(strings.Keys)) writer.WriteString(key, strings[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    static List<string> Sorted(IEnumerable<string> keys)
    {
        var list = new List<string>(keys);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    static string At(ReadOnlySpan<byte> bytes, Utf8JsonReader reader, string what)
    {
        int upTo = (int)Math.Min(reader.TokenStartIndex, bytes.Length);
        int line = 1, lineStart = 0;
        for (int i = 0; i < upTo; i++)
        {
            if (bytes[i] == (byte)'\n') { line++; lineStart = i + 1; }
        }
        return $"line {line}, column {upTo - lineStart + 1}: {what}";
    }

    static string Describe(Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.Number or JsonTokenType.String)
        {
            string text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            string shown = text.Length > 40 ? text[..40] + "..." : text;
            return reader.TokenType == JsonTokenType.Number ? $"the number {shown}" : $"the string \"{shown}\"";
        }
        return Kind(reader.TokenType);
    }

    static string Kind(JsonTokenType type) => type switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => type.ToString(),
    };

    static string Quote(string key) => "\"" + (key.Length > 40 ? key[..40] + "..." : key) + "\"";
}
