using System.Text.Json;

namespace Skitter.Platform.Animation;

/// <summary>
/// An object's members in the file's order, looked up by name. An array searched in place rather
/// than a dictionary of the reader's element struct: that instantiation is compiled at run time,
/// and animation files are read on the way to the first frame. The objects are small.
/// </summary>
internal sealed class JsonMembers
{
    public JsonMembers(JsonProperty[] all) { All = all; }

    public JsonProperty[] All { get; }

    public int Count => All.Length;

    /// <summary>True when one of the first <paramref name="before"/> members has this name.</summary>
    public bool Has(string name, int before)
    {
        for (int i = 0; i < before; i++)
            if (All[i].NameEquals(name)) return true;
        return false;
    }

    public bool TryGetValue(string name, out JsonElement value)
    {
        foreach (var p in All)
            if (p.NameEquals(name))
            {
                value = p.Value;
                return true;
            }
        value = default;
        return false;
    }

    public JsonElement this[string name] => TryGetValue(name, out var value) ? value : throw new KeyNotFoundException(name);
}
