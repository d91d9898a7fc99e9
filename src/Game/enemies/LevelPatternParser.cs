using System.Numerics;
using System.Text.Json;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Reads one pattern object from UTF-8 text. Keys are matched exactly and in any order; keys the
/// format does not know are skipped at every level, so a newer authoring tool's extras still load;
/// a missing key leaves its field at the default. A wrong type, a number a float cannot hold, or
/// anything that is not exactly one JSON object makes the whole piece invalid (a
/// <see cref="JsonException"/> naming where). An enemy whose id names no kind is dropped and noted,
/// because the rest of its pattern is still good.
/// </summary>
internal static class LevelPatternParser
{
    // Pattern → enemies → enemy → position is four levels; a little room for extras, no more.
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 8,
    };

    /// <summary>
    /// One pattern. With <paramref name="checkPlay"/> (the game's reading), enemies whose values cannot
    /// play are left out and noted too; without it (the authoring tool's), the values are kept as written.
    /// </summary>
    public static LevelData Parse(ReadOnlySpan<byte> utf8, List<string> notes, bool checkPlay = false)
    {
        var r = new Utf8JsonReader(utf8, Options);
        if (!r.Read()) throw new JsonException("no JSON value");
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"expected a pattern object, found {Describe(r.TokenType)}");
        var pattern = new LevelData();
        while (NextMember(ref r))
        {
            if (r.ValueTextEquals("levelNumber"u8)) pattern.levelNumber = ReadInt(ref r, "levelNumber");
            else if (r.ValueTextEquals("time"u8)) pattern.time = ReadFloat(ref r, -1, "time", null);
            else if (r.ValueTextEquals("enemies"u8)) ReadEnemies(ref r, pattern.enemies, notes, checkPlay);
            else r.Skip();
        }
        // The reader itself rejects a second value after the object; this only runs to the end.
        while (r.Read()) { }
        return pattern;
    }

    /// <summary>Moves to the next member name of the current object; false at its end.</summary>
    private static bool NextMember(ref Utf8JsonReader r)
    {
        r.Read();
        return r.TokenType == JsonTokenType.PropertyName;
    }

    /// <summary>
    /// Farthest an enemy may be placed from the arena's centre on either axis, in world units: the
    /// arena is about 9 by 16, and an enemy placed much farther out never arrives.
    /// </summary>
    public const float MaxCoordinate = 40f;

    private static void ReadEnemies(ref Utf8JsonReader r, List<EnemyData> enemies, List<string> notes, bool checkPlay)
    {
        enemies.Clear();   // a repeated key replaces, as the last value of a key wins
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException($"enemies is {Describe(r.TokenType)}, not an array");
        int index = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            var enemy = ReadEnemy(ref r, index, out string unknownId, out bool badScale);
            string cannotPlay = checkPlay ? CannotPlay(enemy, badScale) : null;
            if (unknownId != null) notes?.Add($"enemies[{index}] has unknown enemy id {unknownId}; that enemy is skipped");
            else if (cannotPlay != null) notes?.Add($"enemies[{index}] {cannotPlay}; that enemy is skipped");
            else enemies.Add(enemy);
            index++;
        }
        if (checkPlay && index > 0 && enemies.Count == 0)
            notes?.Add($"none of its {index} enemies can play; the pattern places nothing but keeps its place in the timing");
    }

    /// <summary>
    /// One enemy; <paramref name="unknownId"/> is set (to the id as written) when its kind is not known;
    /// <paramref name="badScale"/> when a scale written for x or y is zero or less.
    /// </summary>
    private static EnemyData ReadEnemy(ref Utf8JsonReader r, int index, out string unknownId, out bool badScale)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"enemies[{index}] is {Describe(r.TokenType)}, not an object");
        var enemy = new EnemyData();
        unknownId = null;
        badScale = false;
        while (NextMember(ref r))
        {
            if (r.ValueTextEquals("id"u8)) unknownId = ReadId(ref r, out enemy.id);
            else if (r.ValueTextEquals("position"u8)) enemy.position = ReadVector(ref r, index, "position", out _);
            else if (r.ValueTextEquals("rotation"u8)) enemy.rotation = ReadQuaternion(ref r, index);
            else if (r.ValueTextEquals("scale"u8)) enemy.scale = ReadVector(ref r, index, "scale", out badScale);
            else r.Skip();
        }
        return enemy;
    }

    private static string CannotPlay(EnemyData enemy, bool badScale)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        var p = enemy.position;
        if (MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
            return string.Format(c, "is placed at ({0}, {1}), far outside the arena (at most {2} from its centre)", p.X, p.Y, MaxCoordinate);
        // A scale left out is the default; one written as zero or less is a broken capture.
        if (badScale)
            return string.Format(c, "has scale ({0}, {1}), which is not positive", enemy.scale.X, enemy.scale.Y);
        return null;
    }

    /// <summary>Reads an id; returns null when it names a kind, otherwise the id as written.</summary>
    private static string ReadId(ref Utf8JsonReader r, out EnemyID id)
    {
        r.Read();
        id = default;
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int value) && Enum.IsDefined((EnemyID)value))
        {
            id = (EnemyID)value;
            return null;
        }
        string written = r.TokenType switch
        {
            JsonTokenType.StartObject or JsonTokenType.StartArray => Describe(r.TokenType),
            JsonTokenType.String => "\"" + Shown(r.ValueSpan) + "\"",
            _ => Shown(r.ValueSpan),
        };
        r.Skip();
        return written;
    }

    // Enough of a bad id to recognise it in a warning, not a whole line of garbage.
    private static string Shown(ReadOnlySpan<byte> raw) => System.Text.Encoding.UTF8.GetString(raw.Length > 24 ? raw[..24] : raw);

    /// <summary>A vector member; <paramref name="nonPositiveXY"/> when its x or y is written as zero or less.</summary>
    private static Vector3 ReadVector(ref Utf8JsonReader r, int index, string name, out bool nonPositiveXY)
    {
        nonPositiveXY = false;
        r.Read();
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"enemies[{index}].{name} is {Describe(r.TokenType)}, not an object");
        var v = new Vector3();
        while (NextMember(ref r))
        {
            if (r.ValueTextEquals("x"u8)) { v.X = ReadFloat(ref r, index, name, "x"); nonPositiveXY |= v.X <= 0f; }
            else if (r.ValueTextEquals("y"u8)) { v.Y = ReadFloat(ref r, index, name, "y"); nonPositiveXY |= v.Y <= 0f; }
            else if (r.ValueTextEquals("z"u8)) v.Z = ReadFloat(ref r, index, name, "z");
            else r.Skip();
        }
        return v;
    }

    private static Quaternion ReadQuaternion(ref Utf8JsonReader r, int index)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.StartObject) throw new JsonException($"enemies[{index}].rotation is {Describe(r.TokenType)}, not an object");
        var q = new Quaternion();
        while (NextMember(ref r))
        {
            if (r.ValueTextEquals("x"u8)) q.X = ReadFloat(ref r, index, "rotation", "x");
            else if (r.ValueTextEquals("y"u8)) q.Y = ReadFloat(ref r, index, "rotation", "y");
            else if (r.ValueTextEquals("z"u8)) q.Z = ReadFloat(ref r, index, "rotation", "z");
            else if (r.ValueTextEquals("w"u8)) q.W = ReadFloat(ref r, index, "rotation", "w");
            else r.Skip();
        }
        return q;
    }

    /// <summary>A float member; the place is passed in parts so that its name is built only for an error.</summary>
    private static float ReadFloat(ref Utf8JsonReader r, int enemy, string field, string part)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number) throw new JsonException($"{Place(enemy, field, part)} is {Describe(r.TokenType)}, not a number");
        if (!r.TryGetSingle(out float value) || !float.IsFinite(value)) throw new JsonException($"{Place(enemy, field, part)} is out of range for a float");
        return value;
    }

    private static string Place(int enemy, string field, string part) =>
        (enemy < 0 ? "" : $"enemies[{enemy}].") + field + (part == null ? "" : "." + part);

    private static int ReadInt(ref Utf8JsonReader r, string what)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.Number) throw new JsonException($"{what} is {Describe(r.TokenType)}, not a number");
        if (!r.TryGetInt32(out int value)) throw new JsonException($"{what} is not a whole number in range");
        return value;
    }

    private static string Describe(JsonTokenType token) => JsonPaths.Kind(token);
}
