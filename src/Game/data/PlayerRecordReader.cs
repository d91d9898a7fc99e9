using System.Globalization;
using System.Text;
using System.Text.Json;
using Skitter.Platform;

namespace Skitter.Data;

/// <summary>What reading a stored player record gave.</summary>
public sealed class PlayerRecordRead
{
    /// <summary>The sound record; null when the text is not a readable JSON object at all.</summary>
    public PlayerJSON Record;

    /// <summary>Everything corrected or completed, in words, for the log.</summary>
    public readonly List<string> Notes = new();

    /// <summary>True when a value stored in the text was changed or dropped (not merely completed).</summary>
    public bool Changed;

    /// <summary>Fields whose stored value could not be used at all (left at 0): "coin", "shopItem[2]", ...</summary>
    public readonly HashSet<string> Lost = new(StringComparer.Ordinal);
}

/// <summary>
/// Reads a stored player record leniently but safely: missing members take the new-player value,
/// extra members are ignored, numbers are clamped to what the game can hold, and the item array
/// is made exactly four entries long. Anything corrected is reported so the caller can log it and
/// keep the original text. Nothing in the text makes it throw.
/// </summary>
public static class PlayerRecordReader
{
    /// <summary>Highest coin balance, total or score the record holds; keeps sums far from overflow.</summary>
    public const int MaxAmount = 999_999_999;

    /// <summary>Highest upgrade level stored for an item.</summary>
    public const int MaxItemLevel = 1000;

    // Nesting is only counted by the streaming reader (it keeps no stack of its own): deep nesting in
    // one member costs that member, never the record.
    private static readonly JsonReaderOptions Options = new() { MaxDepth = 1 << 20 };

    /// <summary>
    /// Reads <paramref name="json"/>. Returns null when the text is not a JSON object at all
    /// (the caller keeps the raw text aside); otherwise a sound record, with <paramref name="notes"/>
    /// listing what had to be corrected (empty when nothing was).
    /// </summary>
    public static PlayerJSON Read(string json, List<string> notes)
    {
        var read = ReadRecord(json);
        notes?.AddRange(read.Notes);
        return read.Record;
    }

    /// <summary>
    /// Reads <paramref name="json"/> and says what was corrected, changed and lost. Every member that
    /// reads is kept: one that cannot (a name or a text that is half a surrogate pair, a value nested
    /// where a number belongs) is lost alone. Text that is not a JSON object gives no record.
    /// </summary>
    public static PlayerRecordRead ReadRecord(string json)
    {
        var read = new PlayerRecordRead();
        byte[] utf8 = Encoding.UTF8.GetBytes(json ?? "");
        try
        {
            var reader = new Utf8JsonReader(utf8, Options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { Drain(ref reader); return read; }
            var record = Members(ref reader, read);
            // Anything but white space after the record makes the reader throw here: not a record.
            Drain(ref reader);
            read.Record = record;
        }
        catch (Exception e) when (JsonTextCheck.IsParseFailure(e))
        {
            read.Record = null;
            read.Notes.Add(e.Message);
        }
        return read;
    }

    private static void Drain(ref Utf8JsonReader reader)
    {
        while (reader.Read()) { }
    }

    private static PlayerJSON Members(ref Utf8JsonReader reader, PlayerRecordRead read)
    {
        var record = new PlayerJSON();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (!TryText(ref reader, out string name))
            {
                Correct("a member name is not text (half of a surrogate pair); that member is left out", read);
                reader.Read();
                reader.Skip();
                continue;
            }
            reader.Read();
            if (!seen.Add(name))
            {
                read.Notes.Add($"member '{name}' appears more than once; the later value is used");
                read.Changed = true;
            }
            switch (name)
            {
                case "coin": record.coin = Clamp(ref reader, "coin", MaxAmount, read); break;
                case "collectCoins": record.collectCoins = Clamp(ref reader, "collectCoins", MaxAmount, read); break;
                case "bestScore": record.bestScore = Clamp(ref reader, "bestScore", MaxAmount, read); break;
                case "shopItem": record.shopItem = Items(ref reader, read); break;
                default:
                    read.Notes.Add($"ignored unknown member '{name}'");
                    read.Changed = true;
                    reader.Skip();
                    break;
            }
        }
        // We always write every member: one that is missing was lost, and a backup may still have it.
        foreach (var name in new[] { "coin", "collectCoins", "bestScore", "shopItem" })
        {
            if (seen.Contains(name)) continue;
            read.Notes.Add($"member '{name}' was missing");
            if (name != "shopItem") read.Lost.Add(name);
            else for (int k = 0; k < PlayerJSON.ItemCount; k++) read.Lost.Add($"shopItem[{k}]");
        }
        return record;
    }

    private static bool TryText(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>The value at the reader as a whole number in 0..<paramref name="max"/>; the reader is left on its last token.</summary>
    private static int Clamp(ref Utf8JsonReader reader, string what, int max, PlayerRecordRead read)
    {
        double d;
        if (reader.TokenType == JsonTokenType.String)
        {
            if (!TryText(ref reader, out string text))
                return Lost(what, $"{what} was text that is not text (half of a surrogate pair); reset to 0", read);
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed))
                return Lost(what, $"{what} was not a number (a string); reset to 0", read);
            // A number written as text (a hand edit): its value is plain, so it is kept.
            read.Notes.Add($"{what} was a number written as text ({parsed}); read as the number");
            read.Changed = true;
            d = parsed;
        }
        else if (reader.TokenType != JsonTokenType.Number)
        {
            string kind = JsonPaths.Kind(reader.TokenType);
            reader.Skip();
            return Lost(what, $"{what} was not a number ({kind}); reset to 0", read);
        }
        else if (!reader.TryGetDouble(out d))
        {
            return Lost(what, $"{what} was not a usable number; reset to 0", read);
        }
        if (!double.IsFinite(d)) return Lost(what, $"{what} was not a usable number; reset to 0", read);

        double whole = Math.Floor(d);
        if (whole != d) Correct($"{what} was not a whole number ({d}); rounded down", read);
        if (whole < 0) { Correct($"{what} was negative ({whole}); set to 0", read); return 0; }
        if (whole > max) { Correct($"{what} was too large ({whole}); capped at {max}", read); return max; }
        return (int)whole;
    }

    private static void Correct(string note, PlayerRecordRead read)
    {
        read.Notes.Add(note);
        read.Changed = true;
    }

    private static int Lost(string what, string note, PlayerRecordRead read)
    {
        Correct(note, read);
        read.Lost.Add(what);
        return 0;
    }

    private static int[] Items(ref Utf8JsonReader reader, PlayerRecordRead read)
    {
        var levels = new int[PlayerJSON.ItemCount];
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            string kind = JsonPaths.Kind(reader.TokenType);
            reader.Skip();
            Correct($"shopItem was not an array ({kind}); levels reset to 0", read);
            for (int k = 0; k < levels.Length; k++) read.Lost.Add($"shopItem[{k}]");
            return levels;
        }
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n < PlayerJSON.ItemCount) levels[n] = Clamp(ref reader, $"shopItem[{n}]", MaxItemLevel, read);
            else reader.Skip();
            n++;
        }
        if (n < PlayerJSON.ItemCount) read.Notes.Add($"shopItem had {n} entries; padded to {PlayerJSON.ItemCount}");
        if (n > PlayerJSON.ItemCount) Correct($"shopItem had {n} entries; kept the first {PlayerJSON.ItemCount}", read);
        return levels;
    }
}
