using System.Globalization;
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

    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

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

    /// <summary>Reads <paramref name="json"/> and says what was corrected, changed and lost.</summary>
    public static PlayerRecordRead ReadRecord(string json)
    {
        var read = new PlayerRecordRead();
        // Escapes that are half a surrogate pair pass the parser and fail when read: not a record.
        string unreadable = JsonTextCheck.FindUnreadableString(json ?? "", Options.MaxDepth);
        if (unreadable != null) { read.Notes.Add(unreadable); return read; }
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return read;
            read.Record = Members(doc.RootElement, read);
        }
        catch (Exception e) when (JsonTextCheck.IsParseFailure(e))
        {
            read.Record = null;
            read.Notes.Add(e.Message);
        }
        return read;
    }

    private static PlayerJSON Members(JsonElement root, PlayerRecordRead read)
    {
        var record = new PlayerJSON();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
        {
            if (!seen.Add(member.Name))
            {
                read.Notes.Add($"member '{member.Name}' appears more than once; the later value is used");
                read.Changed = true;
            }
            switch (member.Name)
            {
                case "coin": record.coin = Clamp(member.Value, "coin", MaxAmount, read); break;
                case "collectCoins": record.collectCoins = Clamp(member.Value, "collectCoins", MaxAmount, read); break;
                case "bestScore": record.bestScore = Clamp(member.Value, "bestScore", MaxAmount, read); break;
                case "shopItem": record.shopItem = Items(member.Value, read); break;
                default:
                    read.Notes.Add($"ignored unknown member '{member.Name}'");
                    read.Changed = true;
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

    private static int Clamp(JsonElement value, string what, int max, PlayerRecordRead read)
    {
        double d;
        if (value.ValueKind == JsonValueKind.String &&
            double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed))
        {
            // A number written as text (a hand edit): its value is plain, so it is kept.
            read.Notes.Add($"{what} was a number written as text ({parsed}); read as the number");
            read.Changed = true;
            d = parsed;
        }
        else if (value.ValueKind != JsonValueKind.Number)
        {
            return Lost(what, $"{what} was not a number ({value.ValueKind}); reset to 0", read);
        }
        else if (!value.TryGetDouble(out d))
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

    private static int[] Items(JsonElement value, PlayerRecordRead read)
    {
        var levels = new int[PlayerJSON.ItemCount];
        if (value.ValueKind != JsonValueKind.Array)
        {
            Correct($"shopItem was not an array ({value.ValueKind}); levels reset to 0", read);
            for (int k = 0; k < levels.Length; k++) read.Lost.Add($"shopItem[{k}]");
            return levels;
        }
        int n = value.GetArrayLength();
        if (n < PlayerJSON.ItemCount) read.Notes.Add($"shopItem had {n} entries; padded to {PlayerJSON.ItemCount}");
        if (n > PlayerJSON.ItemCount) Correct($"shopItem had {n} entries; kept the first {PlayerJSON.ItemCount}", read);
        int i = 0;
        foreach (var v in value.EnumerateArray())
        {
            if (i >= PlayerJSON.ItemCount) break;
            levels[i] = Clamp(v, $"shopItem[{i}]", MaxItemLevel, read);
            i++;
        }
        return levels;
    }
}
