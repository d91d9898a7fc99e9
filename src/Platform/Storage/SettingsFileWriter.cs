using System.Buffers;
using System.Text.Json;

namespace Skitter.Platform.Storage;

/// <summary>
/// Writes the settings file's form (<see cref="SettingsFile"/>) into a buffer it keeps, with a JSON
/// writer and a key list it keeps too: a store saved at every new best makes no garbage doing it.
/// Keys come in ordinal order, so two saves of the same data match.
/// </summary>
internal sealed class SettingsFileWriter
{
    static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    readonly ArrayBufferWriter<byte> _buffer = new(1024);
    readonly List<string> _keys = new();
    Utf8JsonWriter _json;

    /// <summary>The file for these tables (texts may be null); valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(Dictionary<string, int> ints, Dictionary<string, string> strings, Dictionary<string, StoredText> texts)
    {
        _buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_buffer, SettingsFile.WriterOptions);
        else _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteNumber("version", SettingsFile.Version);
        _json.WriteStartObject("ints");
        _keys.Clear();
        foreach (string key in ints.Keys) _keys.Add(key);
        _keys.Sort(Ordinal);
        for (int i = 0; i < _keys.Count; i++) _json.WriteNumber(_keys[i], ints[_keys[i]]);
        _json.WriteEndObject();
        _json.WriteStartObject("strings");
        _keys.Clear();
        foreach (string key in strings.Keys) _keys.Add(key);
        if (texts != null) foreach (string key in texts.Keys) _keys.Add(key);
        _keys.Sort(Ordinal);
        for (int i = 0; i < _keys.Count; i++)
        {
            string key = _keys[i];
            if (strings.TryGetValue(key, out string value)) _json.WriteString(key, value);
            else _json.WriteString(key, texts[key].Span);
        }
        _json.WriteEndObject();
        _json.WriteEndObject();
        _json.Flush();
        _keys.Clear();
        _buffer.Write("\n"u8);
        return _buffer.WrittenSpan;
    }
}
