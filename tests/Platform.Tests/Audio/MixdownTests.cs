/*
 * Each test plays constant-level WAV clips through audio sources in a scene, runs frames by hand,
 * then has the output mix what was played up to the scene's exact real time. Because a clip holds
 * one level throughout, a sample read at a chosen second should equal that level times the gains
 * in force then, and silence should read as exactly zero. The constructor builds the output on the
 * scene's clock and attaches it before a test plays anything, so frames run and seconds in the mix
 * share one timeline.
 */
using Skitter.Platform.Tests.Core;
using Xunit;

namespace Skitter.Platform.Tests.Audio;

/// <summary>
/// The mixdown of a run: real WAV files played through sources on the scene's real clock, mixed
/// the way the device would (start times, volumes and their changes, pitch, loops, stops, mute)
/// and through the output's bus.
/// </summary>
public sealed class MixdownTests : IDisposable
{
    private const int Rate = MixdownAudioOutput.Rate;
    private readonly Scene scene = SceneFixture.New();
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-mixdown-" + Guid.NewGuid().ToString("N"));
    private readonly MixdownAudioOutput output;
    /// <summary>
    /// Decibels become an amplitude factor as 10^(dB/20), so 6 dB would be about 2. Expected output
    /// levels are multiplied by it, while the music layer is compared without it.
    /// </summary>
    private static readonly float Bus = MathF.Pow(10f, MixBus.GainDb / 20f);

    public MixdownTests()
    {
        Directory.CreateDirectory(dir);
        output = new MixdownAudioOutput(scene.Time);
        scene.Audio.Output = output;
    }

    public void Dispose()
    {
        scene.Dispose();
        // A folder that cannot be deleted for an I/O reason is left behind instead of failing a
        // test that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A clip of constant level <paramref name="level"/> lasting <paramref name="seconds"/>, written as a 16-bit WAV.</summary>
    private AudioClip Clip(string name, float seconds, float level, int rate = Rate)
    {
        // The count is cut to whole samples: 0.2 s at 11025 a second gives 2205.
        var samples = Enumerable.Repeat(level, (int)(seconds * rate)).ToArray();
        string file = Path.Combine(dir, name + ".wav");
        File.WriteAllBytes(file, WavSamples.Write16(samples, rate));
        return new AudioClip("Sounds/" + name, file, seconds);
    }

    private void Seconds(double s)
    {
        // Time passes only through these frames: 0.5 s is 30 of them, and what a test does between
        // two calls falls on that frame boundary.
        for (int i = 0, n = (int)Math.Round(s * 60); i < n; i++) scene.RunFrame(1f / 60f);
    }

    private static float At(float[] mix, double seconds) => mix[(int)(seconds * Rate)];

    [Fact]
    public void One_shots_land_at_their_moment_at_their_volume_and_pitch_and_a_muted_source_is_silent()
    {
        var effects = scene.CreateEntity("effects").AddComponent<AudioSource>();
        var muted = scene.CreateEntity("muted").AddComponent<AudioSource>();
        muted.Mute = true;
        effects.Volume = 0.5f;
        var beep = Clip("beep", 0.2f, 0.4f, rate: 11025);   // another rate: resampled to the mix's
        Seconds(0.5);
        effects.PlayOneShot(beep, 0.5f);
        // It starts together with the audible beep, so a mute that leaked would raise the level
        // read at 0.6 s above 0.4 × 0.5 × 0.5 = 0.1 before the bus.
        muted.PlayOneShot(beep);
        Seconds(0.5);
        effects.PlayOneShot(beep, 1f, pitch: 2f);
        Seconds(0.5);
        var mix = output.Mix(scene.Time.RealTimeExact);

        Assert.Equal(0f, At(mix.Output, 0.45));
        Assert.Equal(0.4f * 0.5f * 0.5f * Bus, At(mix.Output, 0.6), 3);
        Assert.Equal(0f, At(mix.Output, 0.75));                       // 0.2 s long
        Assert.Equal(0.4f * 0.5f * Bus, At(mix.Output, 1.05), 3);
        Assert.Equal(0f, At(mix.Output, 1.15));                       // twice the speed: half as long
        Assert.Equal(0f, mix.Music.Max());
    }

    [Fact]
    public void A_loop_follows_its_source_s_volume_changes_and_stops_when_stopped()
    {
        var music = scene.CreateEntity("music").AddComponent<AudioSource>();
        music.Clip = Clip("loop", 0.3f, 0.5f);
        music.Loop = true;
        music.Play();
        Seconds(1);
        music.Volume = 0.25f;
        Seconds(1);
        music.Stop();
        Seconds(0.5);
        var mix = output.Mix(scene.Time.RealTimeExact);

        // The third 0.3 s pass ends at 0.9 s, so sound at 0.95 s must come from a fourth.
        Assert.Equal(0.5f * Bus, At(mix.Output, 0.95), 3);            // still looping after three lengths
        Assert.Equal(0.125f * Bus, At(mix.Output, 1.5), 3);
        Assert.Equal(0f, At(mix.Output, 2.2));
        Assert.Equal(0.5f, mix.Music[(int)(0.5 * Rate)], 3);          // the layer, as it went into the bus
    }

    [Fact]
    public void Sounds_that_pile_past_full_scale_leave_the_bus_under_its_ceiling()
    {
        var effects = scene.CreateEntity("effects").AddComponent<AudioSource>();
        var bang = Clip("bang", 0.3f, 0.9f);
        // All five start in the same frame and add up to 5 × 0.9 = 4.5, which is why the peak
        // before the bus must exceed 4.
        for (int i = 0; i < 5; i++) effects.PlayOneShot(bang);
        Seconds(1);
        var mix = output.Mix(scene.Time.RealTimeExact);
        Assert.True(mix.PeakBeforeBus > 4f);
        Assert.True(Mixdown.Db(mix.Peak) <= MixBus.CeilingDb + 0.01, $"peak {Mixdown.Db(mix.Peak):0.00} dBFS");
    }

    /// <summary>
    /// The first text is a bare twelve-byte header with no chunks after it, and the second differs
    /// from it in one letter of the signature, so the two reach different complaints.
    /// </summary>
    [Theory]
    [InlineData("RIFF\0\0\0\0WAVE", "no format and data chunks")]
    [InlineData("RIFX\0\0\0\0WAVE", "not a RIFF/WAVE file")]
    [InlineData("", "not a RIFF/WAVE file")]
    public void A_file_that_is_not_plain_sound_is_named_with_what_is_wrong(string text, string why)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WavSamples.Read(System.Text.Encoding.ASCII.GetBytes(text), "Sounds/odd.wav"));
        Assert.Contains("Sounds/odd.wav", ex.Message);
        Assert.Contains(why, ex.Message);
    }
}
