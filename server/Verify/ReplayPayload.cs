using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Skitter.Server.Verify;

/// <summary>
/// A submitted round's replay as it travels: the game's replay text, gzip-compressed, in base64
/// inside the JSON body. Only its head is read here (the game's version, the length in frames,
/// the UTC day the run began); the playback reads the rest. Sizes are bounded before and after
/// decompression, so a small body cannot unpack into a huge one.
/// </summary>
public sealed record ReplayPayload(byte[] Compressed, string GameVersion, int Frames, string Day)
{
    // A bot's round of three minutes is some 260 KB of text, 100 KB packed; an hour of play about 20 times that.
    public const int MaxCompressedBytes = 4 * 1024 * 1024;
    public const int MaxTextBytes = 48 * 1024 * 1024;
    private const string Magic = "skitter-replay";

    /// <summary>The payload, or null with what is wrong with it in <paramref name="problem"/>.</summary>
    public static ReplayPayload Read(string base64, out string problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(base64)) { problem = "replay: required (the round's replay, gzip, base64)"; return null; }
        byte[] compressed;
        try { compressed = Convert.FromBase64String(base64); }
        catch (FormatException) { problem = "replay: not base64 text"; return null; }
        if (compressed.Length > MaxCompressedBytes) { problem = $"replay: more than {MaxCompressedBytes / 1024} KB compressed"; return null; }
        string text = Unpack(compressed, out problem);
        if (text == null) return null;
        return FromText(compressed, text, out problem);
    }

    /// <summary>The replay text of compressed bytes (stored ones included), or null when they are not gzip or unpack too large.</summary>
    public static string Unpack(byte[] compressed, out string problem)
    {
        problem = null;
        try
        {
            using var gz = new GZipStream(new MemoryStream(compressed), CompressionMode.Decompress);
            using var text = new MemoryStream();
            var buffer = new byte[16384];
            int n;
            while ((n = gz.Read(buffer, 0, buffer.Length)) > 0)
            {
                text.Write(buffer, 0, n);
                if (text.Length > MaxTextBytes) { problem = $"replay: more than {MaxTextBytes / (1024 * 1024)} MB unpacked"; return null; }
            }
            return Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException)
        {
            problem = "replay: not gzip data";
            return null;
        }
    }

    private static ReplayPayload FromText(byte[] compressed, string text, out string problem)
    {
        problem = null;
        string version = null, day = null;
        int frames = -1;
        bool first = true;
        foreach (var raw in text.Split('\n'))
        {
            var w = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            if (first)
            {
                if (w[0] != Magic) { problem = "replay: not a replay of the game"; return null; }
                first = false;
                continue;
            }
            if (w.Length != 2) continue;
            if (w[0] == "version") version = w[1];
            else if (w[0] == "day") day = w[1];
            else if (w[0] == "frames")
            {
                if (!int.TryParse(w[1], NumberStyles.None, CultureInfo.InvariantCulture, out frames)) { problem = "replay: its frame count is not a number"; return null; }
                break;   // the input follows
            }
        }
        if (first || version == null || frames < 0) { problem = "replay: its head (version, frames) is missing"; return null; }
        return new ReplayPayload(compressed, version, frames, day);
    }
}
