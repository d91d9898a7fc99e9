using System.IO.Compression;
using System.Text;

namespace Skitter.Platform.GameServices;

/// <summary>A round's replay as it travels to the leaderboard server: its text, gzip-compressed (a round of a few minutes packs to some tens of KB).</summary>
public static class ReplayPacking
{
    public static byte[] Pack(string text)
    {
        using var buffer = new MemoryStream();
        using (var gz = new GZipStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            gz.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }
}
