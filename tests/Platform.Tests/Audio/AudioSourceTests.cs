/*
 * Checks how AudioSource and the scene's audio treat playing, muting, volumes and activity, with
 * no device and with a recording one. RecordingOutput turns each request into a line of text, so a
 * test can compare the exact calls and their order. Assigning scene.Audio.Output stands for a
 * device opening, and sources that already play are handed to it.
 */
using Skitter.Platform.Tests.Core;
using Xunit;

namespace Skitter.Platform.Tests.Audio;

/// <summary>What an output is asked to play, with the volumes it is given.</summary>
internal sealed class RecordingOutput : IAudioOutput
{
    public readonly List<string> Calls = new();
    public bool Disposed;
    public bool IsAudible => true;
    public void Start(AudioSource source, float volume) => Calls.Add($"start {source.Clip} loop={source.Loop} v={volume:0.##}");
    public void Stop(AudioSource source) => Calls.Add($"stop {source.Name}");
    /// <summary>
    /// Volume and scale are written side by side, not multiplied, so a test can tell the source's
    /// volume from the shot's own scale.
    /// </summary>
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float scale, float pitch) => Calls.Add($"shot {clip} v={volume:0.##}x{scale:0.##}");
    public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {source.Name} {volume:0.##}");
    public void Update() { }
    public void Dispose() => Disposed = true;
}

/// <summary>Sources: playing with and without a device, muting, volumes, and a device that opens late.</summary>
public sealed class AudioSourceTests : IDisposable
{
    private readonly Scene scene = SceneFixture.New();
    private readonly AudioClip music = new("Sounds/music", null, 16f);
    /// <summary>
    /// The last argument is the length in seconds, which decides when a clip without a device ends.
    /// </summary>
    private readonly AudioClip beep = new("Sounds/beep", null, 0.5f);

    public void Dispose() => scene.Dispose();

    private AudioSource Source(string name = "src") => scene.CreateEntity(name).AddComponent<AudioSource>();

    [Fact]
    public void Without_a_device_every_call_is_safe_and_a_clip_plays_for_its_length_on_the_real_clock()
    {
        var s = Source();
        Assert.False(scene.Audio.IsAudible);
        s.Clip = beep;
        s.Play();
        s.PlayOneShot(beep);
        s.Mute = true;
        s.Volume = 0.3f;
        Assert.True(s.IsPlaying);
        scene.Time.TimeScale = 0f;   // a frozen game does not stop sound
        // 24 frames are 0.4 s, inside the 0.5 s clip; the 7 more below make about 0.52 s, just
        // past its end.
        scene.Run(24, 1 / 60f);
        Assert.True(s.IsPlaying);
        scene.Run(7, 1 / 60f);
        Assert.False(s.IsPlaying);
        Assert.Equal(1, s.OneShotsPlayed);
    }

    [Fact]
    public void A_loop_started_before_the_device_opens_starts_on_it_and_the_old_output_is_closed()
    {
        var s = Source();
        s.Clip = music;
        s.Loop = true;
        s.Volume = 0.5f;
        s.Play();
        var first = new RecordingOutput();
        scene.Audio.Output = first;
        Assert.Equal(new[] { "start Sounds/music loop=True v=0.5" }, first.Calls);
        // The scene's audio owns its output: replacing it disposes the old one, while the source
        // goes on playing.
        scene.Audio.Output = new RecordingOutput();
        Assert.True(first.Disposed);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Mute_keeps_sounds_running_at_volume_zero_and_one_shots_take_the_source_volume()
    {
        var output = new RecordingOutput();
        scene.Audio.Output = output;
        var s = Source("fx");
        s.Volume = 0.8f;
        s.PlayOneShot(beep, 0.5f);
        s.Mute = true;
        s.PlayOneShot(beep);
        s.Mute = false;
        s.Volume = 2f;   // clamped
        // A muted shot is still sent, at volume 0. Unmuting brings back 0.8, which the source
        // kept, and the 2 is cut to 1.
        Assert.Equal(new[] { "volume fx 0.8", "shot Sounds/beep v=0.8x0.5", "volume fx 0", "shot Sounds/beep v=0x1", "volume fx 0.8", "volume fx 1" }, output.Calls);
    }

    [Fact]
    public void A_source_that_goes_inactive_stops_and_plays_nothing_until_it_comes_back()
    {
        var output = new RecordingOutput();
        scene.Audio.Output = output;
        var s = Source("fx");
        s.Clip = music;
        s.Loop = true;
        s.Play();
        s.Entity.SetActive(false);
        s.PlayOneShot(beep);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, scene.Audio.SourceCount);
        s.Entity.SetActive(true);
        s.PlayOneShot(beep);
        // There is no second start: the loop does not resume by itself, and the Play and the shot
        // made while inactive are dropped, not kept for later.
        Assert.Equal(new[] { "start Sounds/music loop=True v=1", "stop fx", "shot Sounds/beep v=1x1" }, output.Calls);
    }
}
