using System.Text.Json;

namespace Skitter;

/// <summary>
/// Reads a stored player record leniently but safely: missing members take the new-player value,
/// extra members are ignored, numbers are clamped to what the game can hold, and the item array
/// is made exactly four entries long. Anything corrected is reported so the caller can log it.
/// </summary>
public static class PlayerRecordReader
{
    /// <summary>Highest coin balance, total or score the record holds; keeps sums far from overflow.</summary>
    public const int MaxAmount = 999_999_999;

    /// <summary>Highest upgrade level stored for an item.</summary>
    public const int MaxItemLevel = 1000;

    /// <summary>
    /// Reads <paramref name="json"/>. Returns null when the text is not a JSON object at all
    /// (the caller keeps the raw text aside); otherwise a sound record, with <paramref name="notes"/>
    /// listing what had to be corrected (empty when nothing was).
    /// </summary>
    public static PlayerJSON Read(string json, List<string> notes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException) { return null; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var record = new PlayerJSON();
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "coin": record.coin = Amount(member, MaxAmount, notes); break;
                    case "collectCoins": record.collectCoins = Amount(member, MaxAmount, notes); break;
                    case "bestScore": record.bestScore = Amount(member, MaxAmount, notes); break;
                    case "shopItem": record.shopItem = Items(member, notes); break;
                    default: notes.Add($"ignored unknown member '{member.Name}'"); break;
                }
            }
            foreach (var name in new[] { "coin", "collectCoins", "bestScore", "shopItem" })
                if (!doc.RootElement.TryGetProperty(name, out _)) notes.Add($"member '{name}' was missing");
            return record;
        }
    }

    private static int Amount(JsonProperty member, int max, List<string> notes) => Clamp(member.Value, member.Name, max, notes);

    private static int Clamp(JsonElement value, string what, int max, List<string> notes)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            notes.Add($"{what} was not a number ({value.ValueKind}); reset to 0");
            return 0;
        }
        if (!value.TryGetDouble(out double d) || !double.IsFinite(d))
        {
            notes.Add($"{what} was not a usable number; reset to 0");
            return 0;
        }
        double whole = Math.Floor(d);
        if (whole != d) notes.Add($"{what} was not a whole number ({d}); rounded down");
        if (whole < 0) { notes.Add($"{what} was negative ({whole}); set to 0"); return 0; }
        if (whole > max) { notes.Add($"{what} was too large ({whole}); capped at {max}"); return max; }
        return (int)whole;
    }

    private static int[] Items(JsonProperty member, List<string> notes)
    {
        var levels = new int[PlayerJSON.ItemCount];
        if (member.Value.ValueKind != JsonValueKind.Array)
        {
            notes.Add($"shopItem was not an array ({member.Value.ValueKind}); levels reset to 0");
            return levels;
        }
        int n = member.Value.GetArrayLength();
        if (n < PlayerJSON.ItemCount) notes.Add($"shopItem had {n} entries; padded to {PlayerJSON.ItemCount}");
        if (n > PlayerJSON.ItemCount) notes.Add($"shopItem had {n} entries; kept the first {PlayerJSON.ItemCount}");
        int i = 0;
        foreach (var v in member.Value.EnumerateArray())
        {
            if (i >= PlayerJSON.ItemCount) break;
            levels[i] = Clamp(v, $"shopItem[{i}]", MaxItemLevel, notes);
            i++;
        }
        return levels;
    }
}
