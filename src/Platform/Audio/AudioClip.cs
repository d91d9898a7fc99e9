using System.Buffers.Binary;

namespace Skitter.Platform.Audio;

/// <summary>
/// A sound resource (WAV or OGG Vorbis). Its length is read from the file's header, so headless
/// runs know how long a sound lasts without a sound device; the device loads the samples on first play.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string path, string file, float length)
    {
        Path = path;
        File = file;
        Length = float.IsFinite(length) && length > 0 ? length : 0f;
    }

    /// <summary>The resource path ("Sounds/step").</summary>
    public string Path { get; }

    /// <summary>The file on disk; null for a clip made in code (tests).</summary>
    public string File { get; }

    /// <summary>Seconds the sound lasts.</summary>
    public float Length { get; }

    public override string ToString() => Path;

    /// <summary>The clip in <paramref name="file"/>, or null with a warning when its header cannot be read.</summary>
    internal static AudioClip FromFile(string path, string file)
    {
        try
        {
            byte[] bytes = System.IO.File.ReadAllBytes(file);
            float? length = bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) ? WavLength(bytes)
                : bytes.Length >= 4 && bytes.AsSpan(0, 4).SequenceEqual("OggS"u8) ? OggLength(bytes) : null;
            if (length is not > 0f)
            {
                Log.Warning($"sound '{path}' ({file}) is not a WAV or OGG Vorbis file with sound in it");
                return null;
            }
            return new AudioClip(path, file, length.Value);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sound '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Seconds of a RIFF/WAVE file: the data chunk's size over the bytes per second of its format.</summary>
    internal static float? WavLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int bytesPerSecond = 0;
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = b.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8) && size >= 16 && at + 8 + 16 <= b.Length)
                bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 8 + 8, 4));
            else if (id.SequenceEqual("data"u8))
            {
                if (bytesPerSecond <= 0) return null;
                long available = Math.Min(size, b.Length - (at + 8));
                return (float)((double)available / bytesPerSecond);
            }
            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }
        return null;
    }

    /// <summary>Seconds of an Ogg Vorbis file: the last page's sample position over the rate of the identification header.</summary>
    internal static float? OggLength(ReadOnlySpan<byte> b)
    {
        // The first page holds the identification packet: 1, "vorbis", version (4), channels (1), rate (4).
        if (b.Length < 28) return null;
        int segments = b[26];
        int packet = 27 + segments;
        if (packet + 16 > b.Length || b[packet] != 1 || !b.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return null;
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(packet + 12, 4));
        if (rate <= 0) return null;
        for (int at = b.Length - 27; at >= 0; at--)
        {
            if (b[at] != (byte)'O' || !b.Slice(at, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(at + 6, 8));
            if (granule > 0) return (float)((double)granule / rate);
        }
        return null;
    }
}
