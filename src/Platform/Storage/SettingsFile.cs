using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skitter.Platform.Storage;

/// <summary>What reading one settings file gave: the values that read, and what was wrong, with its place.</summary>
internal sealed class SettingsRead
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);
    public readonly List<string> Problems = new();

    /// <summary>True when the file read whole, of the shape we write, with nothing left out or chosen.</summary>
    public bool Intact => Problems.Count == 0;

    public int Count => Ints.Count + Strings.Count;

    public bool Has(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>The problems in one line, the first few in full.</summary>
    public string Summary()
    {
        const int Shown = 4;
        var text = string.Join("; ", Problems.Take(Shown));
        return Problems.Count > Shown ? $"{text}; and {Problems.Count - Shown} more" : text;
    }
}

/// <summary>
/// The settings file format: <c>{ "version": 1, "ints": { "k": 1 }, "strings": { "k": "v" } }</c>.
/// Reading salvages: every value that reads is kept, and everything else (a value of the wrong type,
/// a number past 32 bits, a name that is not text, a key given twice, a missing table, a cut-off end)
/// is a problem with its place, so the caller can keep the good keys and set the file aside.
/// Writing always gives a file this reader takes whole.
/// </summary>
internal static class SettingsFile
{
    public const int Version = 1;

    /// <summary>Far past anything the game writes; a bigger file is not ours and is not read into memory.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public const int MaxDepth = 64;

    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is meant to be read by a person: keep accents and other scripts as they are.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Reads what can be read of <paramref name="bytes"/>. Never throws.</summary>
    public static SettingsRead Read(ReadOnlySpan<byte> bytes)
    {
        var result = new SettingsRead();
        if (bytes.IsEmpty) { result.Problems.Add("the file is empty"); return result; }
        // Editors on some systems add a byte order mark; the JSON reader does not accept one.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        byte[] transcoded = Utf16AsUtf8(bytes);
        if (transcoded != null)
        {
            result.Problems.Add("the file is UTF-16 text, not UTF-8; read as UTF-16");
            bytes = transcoded;
        }
        try
        {
            ReadObject(bytes, result);
        }
        catch (JsonException e)
        {
            string message = JsonPaths.WithoutPosition(e.Message);
            result.Problems.Add(e.LineNumber is long line
                ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {message}"
                : message);
        }
        catch (Exception e) when (JsonTextCheck.IsParseFailure(e))
        {
            // Text that is not valid UTF-8 inside a string, or anything else the library refuses.
            result.Problems.Add(e.Message);
        }
        return result;
    }

    /// <summary>The file's text as UTF-8 when it is UTF-16 (with or without a byte order mark); otherwise null.</summary>
    static byte[] Utf16AsUtf8(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 2) return null;
        Encoding encoding = null;
        int skip = 0;
        if (bytes[0] == 0xFF && bytes[1] == 0xFE) { encoding = Encoding.Unicode; skip = 2; }
        else if (bytes[0] == 0xFE && bytes[1] == 0xFF) { encoding = Encoding.BigEndianUnicode; skip = 2; }
        else if (bytes[0] != 0 && bytes[1] == 0) encoding = Encoding.Unicode;
        else if (bytes[0] == 0 && bytes[1] != 0) encoding = Encoding.BigEndianUnicode;
        if (encoding == null) return null;
        return Encoding.UTF8.GetBytes(encoding.GetString(bytes[skip..]));
    }

    static void ReadObject(ReadOnlySpan<byte> bytes, SettingsRead result)
    {
        var problems = result.Problems;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth });
        if (!reader.Read()) { problems.Add("the file holds no JSON value"); return; }
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            problems.Add(At(bytes, reader, $"the top level is {JsonPaths.Kind(reader.TokenType)}, expected an object"));
            return;
        }

        bool seenVersion = false, seenInts = false, seenStrings = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!TryName(bytes, ref reader, problems, "a top-level member", out string name))
            {
                reader.Read();
                reader.Skip();
                continue;
            }
            reader.Read();
            switch (name)
            {
                case "version":
                    if (seenVersion) problems.Add(At(bytes, reader, "\"version\" appears twice"));
                    else ReadVersion(bytes, ref reader, problems);
                    seenVersion = true;
                    reader.Skip();
                    break;
                case "ints":
                case "strings":
                    bool isInts = name == "ints";
                    if (isInts ? seenInts : seenStrings) problems.Add(At(bytes, reader, $"\"{name}\" appears twice; both are read"));
                    if (isInts) seenInts = true; else seenStrings = true;
                    ReadTable(bytes, ref reader, isInts, result);
                    break;
                default:
                    // Unknown members are left alone: they carry nothing the game reads.
                    reader.Skip();
                    break;
            }
        }
        // Anything after the closing brace other than white space makes the reader throw here.
        while (reader.Read()) { }

        // A file without our tables is some other JSON file under our name: not a store at all.
        if (!seenVersion) problems.Add("there is no \"version\": not a settings file of this game");
        if (!seenInts) problems.Add("there is no \"ints\" table");
        if (!seenStrings) problems.Add("there is no \"strings\" table");
    }

    static void ReadVersion(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, List<string> problems)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version))
            problems.Add(At(bytes, reader, $"\"version\" is {Describe(reader)}, expected a whole number"));
        else if (version > Version)
            problems.Add(At(bytes, reader, $"version {version} is newer than this game reads ({Version}); what reads is kept"));
        else if (version < 1)
            problems.Add(At(bytes, reader, $"version {version} is not a version we ever wrote"));
    }

    /// <summary>Reads the "ints" or the "strings" object into its table, skipping (and noting) each value that does not fit.</summary>
    static void ReadTable(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, bool isInts, SettingsRead result)
    {
        var problems = result.Problems;
        string table = isInts ? "ints" : "strings";
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            problems.Add(At(bytes, reader, $"\"{table}\" is {JsonPaths.Kind(reader.TokenType)}, expected an object"));
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool named = TryName(bytes, ref reader, problems, $"a key of \"{table}\"", out string key);
            reader.Read();
            if (!named) { reader.Skip(); continue; }
            if (isInts)
            {
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    problems.Add(At(bytes, reader, $"ints.{Quote(key)} is {Describe(reader)}, expected a 32-bit whole number; left out"));
                    reader.Skip();
                    continue;
                }
                if (Duplicate(bytes, reader, key, result)) result.Strings.Remove(key);
                result.Ints[key] = value;
            }
            else
            {
                if (reader.TokenType != JsonTokenType.String)
                {
                    problems.Add(At(bytes, reader, $"strings.{Quote(key)} is {Describe(reader)}, expected a string; left out"));
                    reader.Skip();
                    continue;
                }
                string value;
                try { value = reader.GetString(); }
                catch (InvalidOperationException)
                {
                    // One bad character costs that character: the rest of the value (a whole player record) is kept.
                    value = LenientJsonString.Decode(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
                    problems.Add(At(bytes, reader, $"strings.{Quote(key)} holds text that is not text (bad UTF-8, or an escape that is half of a surrogate pair); kept with U+FFFD in its place"));
                }
                if (Duplicate(bytes, reader, key, result)) result.Ints.Remove(key);
                result.Strings[key] = value;
            }
        }
    }

    static bool TryName(ReadOnlySpan<byte> bytes, ref Utf8JsonReader reader, List<string> problems, string what, out string name)
    {
        try
        {
            name = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            problems.Add(At(bytes, reader, $"{what} is not valid text (bad UTF-8, or an escape that is half of a surrogate pair); left out"));
            name = null;
            return false;
        }
    }

    // Each key names one value; a key given twice (or in both tables) cannot have come from us. The
    // later one is used, as JSON readers do, and the file is kept aside with both.
    static bool Duplicate(ReadOnlySpan<byte> bytes, Utf8JsonReader reader, string key, SettingsRead result)
    {
        if (!result.Has(key)) return false;
        result.Problems.Add(At(bytes, reader, $"key {Quote(key)} appears more than once; the later value is used"));
        return true;
    }

    /// <summary>The file as we write it: indented, keys in ordinal order so two saves of the same data match.</summary>
    public static byte[] Write(Dictionary<string, int> ints, Dictionary<string, string> strings) =>
        new SettingsFileWriter().Write(ints, strings, null).ToArray();

    static string At(ReadOnlySpan<byte> bytes, Utf8JsonReader reader, string what) =>
        $"{JsonTextCheck.Place(bytes, reader.TokenStartIndex)}: {what}";

    static string Describe(Utf8JsonReader reader)
    {
        if (reader.TokenType is JsonTokenType.Number or JsonTokenType.String)
        {
            string text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
            string shown = text.Length > 40 ? text[..40] + "..." : text;
            return reader.TokenType == JsonTokenType.Number ? $"the number {shown}" : $"the string \"{shown}\"";
        }
        return JsonPaths.Kind(reader.TokenType);
    }

    static string Quote(string key) => "\"" + (key.Length > 40 ? key[..40] + "..." : key) + "\"";
}
