using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Skitter.Data;

/// <summary>
/// The player record's stored text, written into buffers kept from one save to the next: the record
/// is saved at every new best, which can be every kill. The text is the one the record's JSON form
/// gives (<see cref="Utility.SerializeJSON"/>, indented), character for character.
/// </summary>
public sealed class PlayerRecordText
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    private readonly ArrayBufferWriter<byte> bytes = new(256);
    private char[] chars = new char[256];
    private Utf8JsonWriter json;

    /// <summary>The text of <paramref name="record"/>; valid until the next call.</summary>
    public ReadOnlySpan<char> Of(PlayerJSON record)
    {
        bytes.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(bytes, Indented);
        else json.Reset(bytes);
        json.WriteStartObject();
        json.WriteNumber("coin", record.coin);
        json.WriteNumber("collectCoins", record.collectCoins);
        json.WriteNumber("bestScore", record.bestScore);
        if (record.shopItem == null) json.WriteNull("shopItem");
        else
        {
            json.WriteStartArray("shopItem");
            for (int i = 0; i < record.shopItem.Length; i++) json.WriteNumberValue(record.shopItem[i]);
            json.WriteEndArray();
        }
        json.WriteEndObject();
        json.Flush();
        var utf8 = bytes.WrittenSpan;
        if (chars.Length < utf8.Length) chars = new char[utf8.Length * 2];
        int n = Encoding.UTF8.GetChars(utf8, chars);
        return chars.AsSpan(0, n);
    }
}
