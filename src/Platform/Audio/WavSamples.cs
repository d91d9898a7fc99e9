/*
 * Converts WAV bytes to mono float samples and writes such samples back out as a 16-bit mono file.
 * Read walks the chunks that follow the 12-byte header, holds the format fields in locals, and
 * returns at the first data chunk, so the format chunk has to come before it. Sample decodes one
 * channel's value by its byte width, and Read averages a frame's channels into one. Write16 builds
 * its file with a fixed header and does not depend on Read.
 */
using System.Buffers.Binary;

namespace Skitter.Platform.Audio;

/// <summary>The samples of a PCM WAV file (8, 16, 24 or 32-bit integers, or 32-bit floats), mixed to one channel.</summary>
public sealed class WavSamples
{
    private WavSamples(float[] samples, int rate) { Samples = samples; Rate = rate; }

    /// <summary>One channel, full scale ±1.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int Rate { get; }

    /// <summary>The samples of <paramref name="bytes"/>; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> and what is wrong.</summary>
    public static WavSamples Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.Slice(at, 4);
            // Kept as a long because the field is unsigned 32-bit: a size above int.MaxValue would
            // turn negative in an int.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at + 4, 4));
            int body = at + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > bytes.Length) throw new InvalidDataException($"{name}: the format chunk at byte {at} is cut short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the subformat field, 24 bytes into the chunk.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                bool pcm = format == 1 && bits is 8 or 16 or 24 or 32, floats = format == 3 && bits == 32;
                // A data chunk met before any format chunk also ends here, since the fields are
                // still zero.
                if (!(pcm || floats) || channels <= 0 || rate <= 0)
                    throw new InvalidDataException($"{name}: format {format}, {bits}-bit, {channels} channels at {rate} Hz is not plain PCM");
                int width = bits / 8, frame = width * channels;
                // A declared size larger than the file is cut to the bytes present, and a trailing
                // partial frame is dropped: 10 bytes of 16-bit stereo give 10 / 4 = 2 frames.
                int frames = (int)(Math.Min(size, bytes.Length - body) / frame);
                var samples = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    float sum = 0;
                    for (int c = 0; c < channels; c++) sum += Sample(bytes.Slice(body + f * frame + c * width, width), floats);
                    samples[f] = sum / channels;
                }
                return new WavSamples(samples, rate);
            }
            // Chunks are padded to an even length, so one of 5 bytes is stepped over as 6.
            at = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw new InvalidDataException($"{name}: no format and data chunks");
    }

    /// <summary>
    /// 8-bit samples are unsigned with silence at 128. For 24 bits the top byte is cast to sbyte to
    /// carry the sign: 00 00 80 becomes -8388608, or -1.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> b, bool floats) => b.Length switch
    {
        1 => (b[0] - 128) / 128f,
        2 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
        3 => ((b[0] | b[1] << 8 | (sbyte)b[2] << 16)) / 8388608f,
        _ => floats ? BinaryPrimitives.ReadSingleLittleEndian(b) : BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
    };

    /// <summary>A 16-bit mono WAV file of <paramref name="samples"/> (clamped to full scale).</summary>
    public static byte[] Write16(ReadOnlySpan<float> samples, int rate)
    {
        var b = new byte[44 + samples.Length * 2];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + samples.Length * 2);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples.Length * 2);
        // Clamping comes before the cast, so a sample past full scale cannot wrap round to the
        // opposite sign; 1.5 is written as 32767.
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return b;
    }
}
