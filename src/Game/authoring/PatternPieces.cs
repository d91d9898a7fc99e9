using System.Text;

namespace Skitter.Authoring;

/// <summary>
/// The patterns file as the authoring tool edits it: the raw bytes between the ';' separators, kept
/// exactly as read, so that a rewrite changes only the piece it means to and every other piece
/// (a bad one included) goes back byte for byte. ';' is one byte in UTF-8 and never part of
/// another character, so splitting the bytes splits the text.
/// </summary>
internal sealed class PatternPieces
{
    private const byte Separator = (byte)LevelPatternReader.Separator;
    private static ReadOnlySpan<byte> JsonWhiteSpace => " \t\r\n"u8;
    private static ReadOnlySpan<byte> Bom => "\uFEFF"u8;

    private readonly List<byte[]> pieces = new();
    private readonly List<int> lines = new();

    private PatternPieces() { }

    /// <summary>Splits <paramref name="file"/> at every ';', empty pieces kept.</summary>
    public static PatternPieces Of(byte[] file)
    {
        var result = new PatternPieces();
        var rest = file.AsSpan();
        int line = 1;
        while (true)
        {
            int end = rest.IndexOf(Separator);
            var piece = end < 0 ? rest : rest[..end];
            result.pieces.Add(piece.ToArray());
            result.lines.Add(line + piece[..LeadLength(piece)].Count((byte)'\n'));
            if (end < 0) break;
            line += piece.Count((byte)'\n');
            rest = rest[(end + 1)..];
        }
        return result;
    }

    public int Count => pieces.Count;

    /// <summary>Pieces holding something besides white space: with the tool's writer, the patterns.</summary>
    public int FilledCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pieces.Count; i++) if (!Body(i).IsEmpty) n++;
            return n;
        }
    }

    /// <summary>Where piece <paramref name="index"/> is, for reports: "piece 3 (line 4)".</summary>
    public string Place(int index) => $"piece {index} (line {lines[index]})";

    /// <summary>The pattern in piece <paramref name="index"/>; false with the reason when there is none (blank or broken).</summary>
    public bool TryPattern(int index, out LevelData pattern, out string reason, List<string> leftOut = null)
    {
        var body = Body(index);
        if (body.IsEmpty)
        {
            pattern = null;
            reason = "it is empty";
            return false;
        }
        return LevelPatternReader.TryRead(Encoding.UTF8.GetString(body), out pattern, out reason, leftOut);
    }

    /// <summary>Every piece as text (a byte-order mark at the file's start taken off).</summary>
    public string[] Texts()
    {
        var texts = new string[pieces.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            var piece = pieces[i].AsSpan();
            if (i == 0 && piece.StartsWith(Bom)) piece = piece[Bom.Length..];
            texts[i] = Encoding.UTF8.GetString(piece);
        }
        return texts;
    }

    /// <summary>True when piece <paramref name="index"/> is only white space.</summary>
    public bool IsBlank(int index) => Body(index).IsEmpty;

    /// <summary>
    /// The first piece holding pattern <paramref name="levelNumber"/>, or -1. Pieces that are not
    /// patterns are passed over, each noted in <paramref name="skipped"/>.
    /// </summary>
    public int Find(int levelNumber, List<string> skipped)
    {
        for (int i = 0; i < pieces.Count; i++)
        {
            if (IsBlank(i)) continue;
            if (!TryPattern(i, out var pattern, out string reason))
            {
                skipped?.Add($"{Place(i)} is not a valid pattern ({reason}); it is kept as it is");
                continue;
            }
            if (pattern.levelNumber == levelNumber) return i;
        }
        return -1;
    }

    /// <summary>
    /// Puts <paramref name="json"/> in place of the object of piece <paramref name="index"/>, keeping the
    /// white space around it: a piece the tool appended keeps its line feed in front, and the first
    /// piece of the file keeps having none.
    /// </summary>
    public void Replace(int index, string json)
    {
        var old = pieces[index].AsSpan();
        int lead = LeadLength(old);
        int trail = old.Length - old.TrimEnd(JsonWhiteSpace).Length;
        if (lead == old.Length) trail = 0;
        var body = Encoding.UTF8.GetBytes(json);
        var piece = new byte[lead + body.Length + trail];
        old[..lead].CopyTo(piece);
        body.CopyTo(piece, lead);
        old[(old.Length - trail)..].CopyTo(piece.AsSpan(lead + body.Length));
        pieces[index] = piece;
    }

    /// <summary>The pieces joined again with ';', none after the last.</summary>
    public byte[] Join()
    {
        int length = pieces.Count - 1;
        foreach (var p in pieces) length += p.Length;
        var all = new byte[Math.Max(0, length)];
        int at = 0;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (i > 0) all[at++] = Separator;
            pieces[i].CopyTo(all, at);
            at += pieces[i].Length;
        }
        return all;
    }

    /// <summary>
    /// The file with <paramref name="json"/> appended: ";" and a line feed, then the object. A missing
    /// file, or one holding only white space, becomes the object alone, so no empty piece is made.
    /// </summary>
    public static byte[] Append(byte[] file, string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        var existing = file ?? Array.Empty<byte>();
        var content = existing.AsSpan();
        if (content.StartsWith(Bom)) content = content[Bom.Length..];
        if (content.Trim(JsonWhiteSpace).IsEmpty) return body;
        var all = new byte[existing.Length + 2 + body.Length];
        existing.CopyTo(all, 0);
        all[existing.Length] = Separator;
        all[existing.Length + 1] = (byte)'\n';
        body.CopyTo(all, existing.Length + 2);
        return all;
    }

    /// <summary>The object of a piece: white space (and a byte-order mark at the file's start) taken off.</summary>
    private ReadOnlySpan<byte> Body(int index)
    {
        var piece = pieces[index].AsSpan();
        if (index == 0 && piece.StartsWith(Bom)) piece = piece[Bom.Length..];
        return piece.Trim(JsonWhiteSpace);
    }

    private static int LeadLength(ReadOnlySpan<byte> piece)
    {
        int bom = piece.StartsWith(Bom) ? Bom.Length : 0;
        return bom + (piece.Length - bom - piece[bom..].TrimStart(JsonWhiteSpace).Length);
    }
}
