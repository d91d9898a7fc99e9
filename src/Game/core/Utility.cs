using System.Text.Json;

namespace Skitter.Core;

/// <summary>Bit flags and the JSON form of stored records (public fields, written under their own names).</summary>
public static class Utility
{
    private static readonly JsonSerializerOptions Compact = new() { IncludeFields = true };
    private static readonly JsonSerializerOptions Pretty = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>True when bit <paramref name="id"/> (taken modulo 32) of <paramref name="target"/> is set.</summary>
    public static bool CheckBit(int target, int id) => (target & (1 << BitIndex(id))) != 0;

    /// <summary><paramref name="target"/> with bit <paramref name="id"/> (taken modulo 32) set.</summary>
    public static int TurnOnBit(int target, int id) => target | (1 << BitIndex(id));

    // A negative id wraps like a positive one: -1 is bit 31, not an arithmetic surprise.
    private static int BitIndex(int id) => ((id % 32) + 32) % 32;

    public static string SerializeJSON(object collection, bool prettyPrint)
    {
        var options = prettyPrint ? Pretty : Compact;
        return collection == null
            ? JsonSerializer.Serialize<object>(null, options)
            : JsonSerializer.Serialize(collection, collection.GetType(), options);
    }

    /// <summary>A record read from <paramref name="json"/>; default for an empty text. Malformed text throws <see cref="JsonException"/>.</summary>
    public static T DeserializeJSON<T>(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return default;
        return JsonSerializer.Deserialize<T>(json, Compact);
    }
}
