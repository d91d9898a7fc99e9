/*
 * Converts JSON scalars, vectors and colours into values of the field's type, throwing with the
 * JSON path when the kind or range is wrong. The larger cases rest on the smaller: Enum reads
 * numbers through Integer, Vector and Colour read their elements through Float, and Float goes
 * through Double, so the inner checks hold for the outer methods too. Text also accepts an object
 * naming a text resource, whose contents are loaded at once.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Skitter.Platform.Templates;

// Numbers, flags, text, enums, vectors and colours: all checked for kind and range at load time.
internal sealed partial class FieldBinder
{
    /// <summary>
    /// Returns the number boxed as exactly the given type, so a byte field gets a byte and not a
    /// long. Enum relies on this too, passing its underlying type.
    /// </summary>
    private object Integer(JsonElement v, Type type, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(path, "an integer", v);
        string raw = v.GetRawText();
        // Judges the spelling, not the value: 1.0 and 1e3 are refused although both are whole
        // numbers.
        if (raw.IndexOfAny(NonIntegral) >= 0) throw Expected(path, "an integer", v);
        var (min, max) = Range(type);
        // Values above long.MaxValue fit only ulong and cannot be read by TryGetInt64, so this
        // type has its own branch. It also keeps ulong's maximum away from the cast to long below,
        // which would overflow.
        if (type == typeof(ulong))
        {
            if (!v.TryGetUInt64(out ulong u)) throw OutOfRange(path, raw, type, min, max);
            return u;
        }
        // TryGetInt64 fails for numbers beyond long; the comparisons then narrow to the smaller
        // type. For a byte, 300 is read as a long and refused because it exceeds 255.
        if (!v.TryGetInt64(out long n) || n < (long)min || n > (long)max) throw OutOfRange(path, raw, type, min, max);
        return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
    }

    private static readonly char[] NonIntegral = { '.', 'e', 'E' };

    /// <summary>
    /// Decimal holds both long.MinValue and ulong.MaxValue exactly, so one pair type serves the
    /// checks and the messages. The default arm stands for ulong, so callers must pass only integer
    /// types.
    /// </summary>
    private static (decimal min, decimal max) Range(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.Int64 => (long.MinValue, long.MaxValue),
        _ => (ulong.MinValue, ulong.MaxValue),
    };

    private TemplateException OutOfRange(string path, string raw, Type type, decimal min, decimal max) =>
        file.Error(path, $"{raw} is out of range for {TypeName(type)} ({min} to {max})");

    private float Float(JsonElement v, string path)
    {
        double d = Double(v, path);
        // Tested before the cast, which would turn a number such as 1e39 into infinity.
        if (Math.Abs(d) > float.MaxValue) throw file.Error(path, $"{v.GetRawText()} is out of range for float");
        return (float)d;
    }

    private double Double(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Number) throw Expected(path, "a number", v);
        // TryGetDouble can succeed with infinity for a number such as 1e400, so the finite test is
        // needed as well.
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d)) throw file.Error(path, $"{v.GetRawText()} is out of range for double");
        return d;
    }

    private bool Bool(JsonElement v, string path) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(path, "true or false", v),
    };

    /// <summary>A string, or {"text": "Json/LevelsData"} for the contents of a text resource.</summary>
    private string Text(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, "a string", v);
        // ResourceName has already refused other keys and unsuitable paths, so a null from the
        // store below means that the text was not found.
        string resource = ResourceName(v, "text", path, "a string or {\"text\": \"Json/...\"}");
        return file.Store.LoadText(resource)
            ?? throw file.Error(path, $"text resource '{resource}' not found under {file.Store.Root}");
    }

    /// <summary>A font by its system name ("DejaVu Sans:bold"); the file is found when it is first drawn.</summary>
    private Font FontName(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Expected(path, "a font name such as \"DejaVu Sans:bold\"", v);
        return Font.Get(v.GetString());
    }

    /// <summary>An enum by its exact name, or by a number that is one of its values (any mix of its bits for flags).</summary>
    private object Enum(JsonElement v, Type type, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            string name = v.GetString();
            // The name must be in the list before it is parsed, because Enum.Parse alone would
            // also accept "1" or "A, B".
            var names = System.Enum.GetNames(type);
            if (Array.IndexOf(names, name) >= 0) return System.Enum.Parse(type, name, ignoreCase: false);
            string hint = JsonPaths.Suggest(name, names);
            throw file.Error(path, $"\"{name}\" is not a {TypeName(type)} (one of: {string.Join(", ", names)})"
                + (hint != null ? $"; did you mean \"{hint}\"?" : ""));
        }
        if (v.ValueKind != JsonValueKind.Number) throw Expected(path, $"a {TypeName(type)} name", v);
        // Reading it as the underlying type first rejects numbers that type cannot hold, before
        // ToObject could cut them down.
        object number = Integer(v, System.Enum.GetUnderlyingType(type), path);
        object value = System.Enum.ToObject(type, number);
        // A flags value fits when it has no bit outside the declared ones: with members 1, 2 and
        // 4, 5 passes and 8 leaves a bit over. Zero passes even without a member for it. Other
        // enums need an exact member.
        bool fits = type.IsDefined(typeof(FlagsAttribute), false)
            ? (Convert.ToUInt64(number, CultureInfo.InvariantCulture) & ~AllBits(type)) == 0
            : System.Enum.IsDefined(type, value);
        if (!fits) throw file.Error(path, $"{v.GetRawText()} is not a value of {TypeName(type)} (one of: {string.Join(", ", System.Enum.GetNames(type))})");
        return value;
    }

    /// <summary>
    /// Combines the declared members into one mask, so 1, 2 and 4 give 7. A negative member is
    /// sign-extended to 64 bits, so -1 sets them all.
    /// </summary>
    private static ulong AllBits(Type type)
    {
        ulong bits = 0;
        foreach (var value in System.Enum.GetValuesAsUnderlyingType(type))
            bits |= unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture));
        return bits;
    }

    private Vector2 Vector(JsonElement v, string path)
    {
        // The length is checked first, so both elements exist when read; each gets its own path,
        // and a bad y is reported at [1].
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw Expected(path, "[x, y]", v);
        return new Vector2(Float(v[0], JsonPaths.Index(path, 0)), Float(v[1], JsonPaths.Index(path, 1)));
    }

    /// <summary>"#rrggbb", "#rrggbbaa", or [r, g, b] / [r, g, b, a] with channels from 0 to 1.</summary>
    private Color Colour(JsonElement v, string path)
    {
        const string Shapes = "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1)";
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw Expected(path, Shapes, v);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is not (3 or 4)) throw Expected(path, Shapes, v);
        // Starting from ones makes the alpha 1 when only three channels are given.
        Span<float> ch = stackalloc float[4] { 1, 1, 1, 1 };
        for (int i = 0; i < v.GetArrayLength(); i++)
        {
            ch[i] = Float(v[i], JsonPaths.Index(path, i));
            if (ch[i] < 0f || ch[i] > 1f) throw file.Error(JsonPaths.Index(path, i), $"colour channel {v[i].GetRawText()} is out of range (0 to 1)");
        }
        return new Color(ch[0], ch[1], ch[2], ch[3]);
    }
}
