/*
 * Builds small sound files in memory and loads them through a real ResourceStore, to check clip
 * lengths, the refusal of bad content and the use of sounds in templates. xUnit makes a new
 * instance for each test case, so each case gets its own temporary folder, made by the constructor
 * and removed by Dispose. Wav and Ogg supply the bytes, StoreWith writes them under Sounds, and
 * the tests then ask for the clip by a path without its extension.
 */
using System.Buffers.Binary;
using Xunit;

namespace Skitter.Platform.Tests.Audio;

/// <summary>Sound files: their length from the header (no device needed), and what is refused.</summary>
public sealed class AudioClipTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "skitter-clips-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests() => Directory.CreateDirectory(Path.Combine(root, "Sounds"));

    /// <summary>
    /// An IOException while deleting is swallowed, so a folder still in use does not fail a test
    /// whose checks have passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>A mono 16-bit WAV of the given length, with an extra chunk before the samples as some writers put.</summary>
    internal static byte[] Wav(double seconds, int rate = 22050)
    {
        // The cast drops a partial sample: 0.25 s at 22050 Hz is 5512.5, so 5512 samples are
        // written, about 0.24998 s. The length checks compare to three decimals, which absorbs the
        // difference.
        int samples = (int)(seconds * rate);
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // The u8 literals go out as bare bytes, where writing a string would put a length prefix
        // before each tag. The RIFF size stays 0, and the clip must load all the same.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 });   // odd size: padded to even
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 0.1) * 8000));
        return m.ToArray();
    }

    /// <summary>Two Ogg pages: the Vorbis identification header, and a last page at the given sample position.</summary>
    private static byte[] Ogg(int rate, long lastGranule)
    {
        var ident = new byte[30];
        ident[0] = 1; "vorbis"u8.CopyTo(ident.AsSpan(1)); ident[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), rate);
        return Page(0, ident).Concat(Page(lastGranule, new byte[10])).ToArray();

        static byte[] Page(long granule, byte[] packet)
        {
            // A page is 27 header bytes, a one-entry segment table and the packet. In Ogg an entry
            // of 255 means the packet continues, so packets passed in here must stay below 255
            // bytes.
            var p = new byte[27 + 1 + packet.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1; p[27] = (byte)packet.Length;
            packet.CopyTo(p, 28);
            return p;
        }
    }

    private ResourceStore StoreWith(string name, byte[] bytes)
    {
        File.WriteAllBytes(Path.Combine(root, "Sounds", name), bytes);
        return new ResourceStore(root);
    }

    [Fact]
    public void A_wav_clip_knows_its_length_from_its_header()
    {
        var clip = StoreWith("beep.wav", Wav(0.5)).LoadClip("Sounds/beep");
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal("Sounds/beep", clip.Path);
    }

    [Fact]
    public void An_ogg_clip_knows_its_length_from_its_last_page()
    {
        // The last page's position divided by the rate in the header gives the length: 132300 /
        // 44100 = 3 s.
        var clip = StoreWith("loop.ogg", Ogg(44100, 44100 * 3)).LoadClip("Sounds/loop");
        Assert.NotNull(clip);
        Assert.Equal(3f, clip.Length, 3);
    }

    [Theory]
    [InlineData("junk")]
    [InlineData("RIFF")]
    [InlineData("RIFF\0\0\0\0WAVEdata\0\0\0\0")]
    public void A_file_that_is_no_sound_gives_no_clip_and_a_warning(string content)
    {
        var lines = new List<string>();
        // The log is the whole process's: tests running beside this one write to it from their threads.
        Action<LogLevel, string> capture = (level, text) => { if (level == LogLevel.Warning) lock (lines) lines.Add(text); };
        Log.Written += capture;
        try
        {
            Assert.Null(StoreWith("bad.wav", System.Text.Encoding.ASCII.GetBytes(content)).LoadClip("Sounds/bad"));
            // Looks for a line with this path instead of counting lines, since warnings from other
            // tests can land in the list too.
            lock (lines) Assert.Contains(lines, l => l.Contains("Sounds/bad"));
        }
        finally { Log.Written -= capture; }
    }

    [Fact]
    public void A_template_field_takes_a_sound_and_a_missing_one_is_an_error_naming_the_place()
    {
        var store = StoreWith("beep.wav", Wav(0.25));
        Directory.CreateDirectory(Path.Combine(root, "Templates"));
        File.WriteAllText(Path.Combine(root, "Templates", "Good.json"),
            "{\"name\":\"S\",\"components\":[{\"type\":\"AudioSource\",\"Clip\":{\"sound\":\"Sounds/beep\"},\"Loop\":true}]}");
        File.WriteAllText(Path.Combine(root, "Templates", "Bad.json"),
            "{\"name\":\"S\",\"components\":[{\"type\":\"AudioSource\",\"Clip\":{\"sound\":\"Sounds/none\"}}]}");
        var scene = new Scene(1, store);
        try
        {
            var source = scene.Instantiate(store.LoadTemplate("Templates/Good"), System.Numerics.Vector2.Zero, 0f, null).GetComponent<AudioSource>();
            Assert.Equal(0.25f, source.Clip.Length, 3);
            Assert.True(source.Loop);
            // The missing sound is reported by LoadTemplate itself, before anything is
            // instantiated.
            var ex = Assert.Throws<TemplateException>(() => store.LoadTemplate("Templates/Bad"));
            Assert.Contains("Templates/Bad", ex.Message);
            Assert.Contains("components[0].Clip", ex.Message);
        }
        finally { scene.Dispose(); }
    }
}
