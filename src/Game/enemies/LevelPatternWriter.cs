using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Skitter.Enemies;

/// <summary>
/// Writes patterns in the level patterns file's own layout, which the authoring tool keeps when it
/// rewrites the file: each pattern one compact JSON object with its keys in field order, objects
/// joined by ';' and a line feed, nothing before the first or after the last. Integers carry no
/// fraction; floats are written in the shortest form that reads back to the same value, always
/// with '.' whatever the machine's culture.
/// </summary>
public static class LevelPatternWriter
{
    private static ReadOnlySpan<byte> Joint => ";\n"u8;

    private static readonly JsonWriterOptions Options = new() { Indented = false };

    /// <summary>The whole file for <paramref name="patterns"/>; an empty list gives an empty text.</summary>
    public static string WriteAll(IReadOnlyList<LevelData> patterns)
    {
        ArgumentNullException.ThrowIfNull(patterns);
        var buffer = new ArrayBufferWriter<byte>();
        using var json = new Utf8JsonWriter(buffer, Options);
        for (int i = 0; i < patterns.Count; i++)
        {
            if (i > 0)
            {
                json.Flush();
                buffer.Write(Joint);
                json.Reset(buffer);
            }
            WritePattern(json, patterns[i], i);
        }
        json.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>One pattern as the single compact object the authoring tool appends or puts in place.</summary>
    public static string Write(LevelData pattern) => WriteAll(new[] { pattern });

    private static void WritePattern(Utf8JsonWriter json, LevelData pattern, int index)
    {
        if (pattern == null) throw new ArgumentException($"pattern at index {index} is null");
        json.WriteStartObject();
        json.WriteNumber("levelNumber"u8, pattern.levelNumber);
        json.WriteNumber("time"u8, Finite(pattern.time, index, -1, "time"));
        json.WriteStartArray("enemies"u8);
        var enemies = pattern.enemies;
        for (int k = 0; enemies != null && k < enemies.Count; k++)
        {
            var e = enemies[k] ?? throw new ArgumentException($"pattern at index {index}: enemies[{k}] is null");
            json.WriteStartObject();
            json.WriteNumber("id"u8, (int)e.id);
            WriteVector(json, "position"u8, e.position, index, k, "position");
            json.WriteStartObject("rotation"u8);
            json.WriteNumber("x"u8, Finite(e.rotation.X, index, k, "rotation.x"));
            json.WriteNumber("y"u8, Finite(e.rotation.Y, index, k, "rotation.y"));
            json.WriteNumber("z"u8, Finite(e.rotation.Z, index, k, "rotation.z"));
            json.WriteNumber("w"u8, Finite(e.rotation.W, index, k, "rotation.w"));
            json.WriteEndObject();
            WriteVector(json, "scale"u8, e.scale, index, k, "scale");
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter json, ReadOnlySpan<byte> key, Vector3 v, int index, int enemy, string name)
    {
        json.WriteStartObject(key);
        json.WriteNumber("x"u8, Finite(v.X, index, enemy, name));
        json.WriteNumber("y"u8, Finite(v.Y, index, enemy, name));
        json.WriteNumber("z"u8, Finite(v.Z, index, enemy, name));
        json.WriteEndObject();
    }

    // JSON has no NaN or infinity; saying which value is bad beats the writer's generic complaint.
    private static float Finite(float value, int index, int enemy, string name)
    {
        if (float.IsFinite(value)) return value;
        string where = enemy < 0 ? name : $"enemies[{enemy}].{name}";
        throw new ArgumentException($"pattern at index {index}: {where} is {value}, which the file cannot hold");
    }
}
