using System.Text.Json;

namespace Skitter.Platform;

/// <summary>Building the JSON paths that errors point at, and describing values for their messages.</summary>
internal static class JsonPaths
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

    /// <summary>The object's members, refusing a key given twice (the reader would keep both).</summary>
    public static List<JsonProperty> Members(DataFile file, JsonElement obj, string path)
    {
        var list = new List<JsonProperty>();
        HashSet<string> seen = null;
        foreach (var p in obj.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) throw file.Error(Key(path, p.Name), $"key '{p.Name}' appears twice");
            list.Add(p);
        }
        return list;
    }

    /// <summary>The closest of the known names to a misspelt one, when it is close enough to be the one meant.</summary>
    public static string Suggest(string name, IEnumerable<string> known)
    {
        string best = null;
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
