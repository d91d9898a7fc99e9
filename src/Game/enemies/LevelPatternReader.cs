using System.Buffers;
using System.Text;
using System.Text.Json;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Reads the level patterns file: pattern objects joined by ';'. Reading never throws and never
/// gives up on the whole file because of one bad spot: an empty piece (a final ';') is passed over
/// quietly, a piece that is not a valid pattern is left out with a warning naming the file, the
/// piece's index and line and the reason, and an enemy of an unknown kind is left out of its pattern
/// with a warning. Times are kept as written, even negative ones or ones going back: the wave loop
/// plays such a pattern in the next frame. A missing or empty file gives an empty list and a warning, so the game still
/// runs, with no waves.
/// </summary>
public static class LevelPatternReader
{
    /// <summary>The character between two patterns; the objects hold no strings of ours, so it never occurs inside one.</summary>
    public const char Separator = ';';

    private static ReadOnlySpan<byte> JsonWhiteSpace => " \t\r\n"u8;

    /// <summary>
    /// Every usable pattern of <paramref name="text"/>, in file order. <paramref name="sourceName"/>
    /// names the text in warnings (a file or resource path). A null text counts as a missing file.
    /// </summary>
    public static List<LevelData> ReadAll(string text, string sourceName)
    {
        sourceName ??= "level patterns";
        var patterns = new List<LevelData>();
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"{sourceName}: no level patterns (the file is missing or empty); no waves will play");
            return patterns;
        }
        if (text[0] == '\uFEFF') text = text[1..];

        byte[] rented = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(text, rented);
            ReadPieces(rented.AsSpan(0, length), sourceName, patterns, out int nonEmpty);
            if (patterns.Count == 0)
                Log.Warning(nonEmpty == 0
                    ? $"{sourceName}: no level patterns (the file holds only separators and white space); no waves will play"
                    : $"{sourceName}: none of its {nonEmpty} pieces is a usable pattern; no waves will play");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
        return patterns;
    }

    /// <summary>
    /// One pattern object (white space around it allowed). Throws <see cref="FormatException"/>
    /// with the reason when the piece is not a valid pattern; enemies of unknown kinds are left out.
    /// </summary>
    public static LevelData Read(string piece)
    {
        if (!TryRead(piece, out var pattern, out string reason)) throw new FormatException(reason);
        return pattern;
    }

    /// <summary>
    /// One pattern object, or false with the reason. What was left out of a valid pattern (enemies
    /// of unknown kinds) is added to <paramref name="skipped"/> when it is given. Values are kept as
    /// written (the authoring tool's view); <see cref="ReadAll"/> also leaves out what cannot play.
    /// </summary>
    public static bool TryRead(string piece, out LevelData pattern, out string reason, List<string> skipped = null)
    {
        var utf8 = Encoding.UTF8.GetBytes(piece ?? "").AsSpan().Trim(JsonWhiteSpace);
        return TryParse(utf8, skipped, out pattern, out reason);
    }

    private static void ReadPieces(ReadOnlySpan<byte> all, string sourceName, List<LevelData> patterns, out int nonEmpty)
    {
        nonEmpty = 0;
        List<string> skipped = null;
        float lastTime = float.NegativeInfinity;
        int index = 0, line = 1, offset = 0, lineStart = 0;   // line and line start of all[offset]
        while (true)
        {
            var rest = all[offset..];
            int end = rest.IndexOf((byte)Separator);
            var piece = end < 0 ? rest : rest[..end];
            var trimmed = piece.TrimStart(JsonWhiteSpace);
            int lead = piece.Length - trimmed.Length;
            trimmed = trimmed.TrimEnd(JsonWhiteSpace);

            if (!trimmed.IsEmpty)
            {
                nonEmpty++;
                int pieceLine = line + piece[..lead].Count((byte)'\n');
                int lastBreak = piece[..lead].LastIndexOf((byte)'\n');
                int pieceColumn = offset + lead - (lastBreak < 0 ? lineStart : offset + lastBreak + 1);
                string place = $"{sourceName}: piece at index {index} (line {pieceLine})";
                skipped?.Clear();
                skipped ??= new List<string>();
                if (TryParse(trimmed, skipped, true, out var pattern, out string reason, out long? errorLine, out long? errorByte))
                {
                    foreach (var note in skipped) Log.Warning($"{place}: {note}");
                    // Only the difference to the next pattern's time paces the waves, and a gap of
                    // zero or less means no pause: such a pattern comes in the frame after the one
                    // before it. That plays fine, so it is kept; the note tells a designer why it
                    // comes at once.
                    if (pattern.time < lastTime)
                        Log.Info($"{place} comes at once: its time {Show(pattern.time)} is before the previous pattern's {Show(lastTime)}");
                    patterns.Add(pattern);
                    lastTime = pattern.time;
                }
                else
                {
                    string at = errorLine is long l && errorByte is long b
                        ? $" (line {pieceLine + l}, column {(l == 0 ? pieceColumn : 0) + b + 1})"
                        : "";
                    Log.Warning($"{place} is not a valid pattern and is skipped: {reason}{at}");
                }
            }

            if (end < 0) break;
            line += piece.Count((byte)'\n');
            int lastInPiece = piece.LastIndexOf((byte)'\n');
            if (lastInPiece >= 0) lineStart = offset + lastInPiece + 1;
            offset += end + 1;
            index++;
        }
    }

    private static string Show(float value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    private static bool TryParse(ReadOnlySpan<byte> utf8, List<string> skipped, out LevelData pattern, out string reason) =>
        TryParse(utf8, skipped, false, out pattern, out reason, out _, out _);

    /// <summary>Parses one trimmed piece; a syntax error also gives its line and byte within the piece (from 0).</summary>
    private static bool TryParse(ReadOnlySpan<byte> utf8, List<string> skipped, bool checkPlay, out LevelData pattern, out string reason,
                                 out long? errorLine, out long? errorByte)
    {
        pattern = null;
        reason = null;
        errorLine = errorByte = null;
        if (utf8.IsEmpty)
        {
            reason = "the piece is empty";
            return false;
        }
        try
        {
            pattern = LevelPatternParser.Parse(utf8, skipped, checkPlay);
            return true;
        }
        catch (JsonException ex)
        {
            // The JSON reader appends its own place, counted within the piece; the caller gives the
            // place in the file instead.
            reason = ex.LineNumber != null ? JsonPaths.WithoutPosition(ex.Message) : ex.Message;
            errorLine = ex.LineNumber;
            errorByte = ex.BytePositionInLine;
            return false;
        }
        catch (Exception ex) when (JsonTextCheck.IsParseFailure(ex))
        {
            // Text the JSON library scans but cannot read (an escape that is half a surrogate pair):
            // this piece is bad, the others still play.
            reason = JsonTextCheck.FindUnreadableString(utf8, 64) ?? $"{ex.GetType().Name}: {ex.Message}";
            return false;
        }
    }
}
