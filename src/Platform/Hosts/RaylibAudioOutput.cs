using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// The sound device, through the window library. A source's own clip is streamed (it may be a long
/// music loop); one-shots are played from clips loaded whole, each clip with a few aliases that
/// share its samples so that plays of one clip overlap. Made and used on the main thread only,
/// except the mix bus, which the device's own thread runs on everything the library has mixed.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private const int VoicesPerClip = 6;

    // The library mixes into 32-bit float stereo at the device's rate, which it does not tell;
    // 48 kHz is what desktop devices run at, and at 44.1 kHz the limiter's times are 9 % longer.
    private const int DeviceChannels = 2, AssumedDeviceRate = 48000;

    // The device's thread calls a static function: one bus for the one device the library opens.
    private static MixBus bus;

    private sealed class ClipVoices
    {
        public Sound Sound;
        /// <summary>
        /// Aliases, Owners and Scales run in parallel: index i in all three describes the same
        /// voice.
        /// </summary>
        public readonly Sound[] Aliases = new Sound[VoicesPerClip];
        public readonly AudioSource[] Owners = new AudioSource[VoicesPerClip];
        public readonly float[] Scales = new float[VoicesPerClip];
        /// <summary>
        /// Moves on only when every voice is busy, wrapping from 5 back to 0.
        /// </summary>
        public int Next;
    }

    private sealed class Stream
    {
        public AudioClip Clip;
        public Music Music;
    }

    private readonly Dictionary<AudioClip, ClipVoices> clips = new();
    private readonly Dictionary<AudioSource, Stream> streams = new();
    /// <summary>
    /// Shared by streams and one-shots, so a clip that failed to load is warned about once and not
    /// loaded again on each play.
    /// </summary>
    private readonly HashSet<AudioClip> unplayable = new();
    private bool disposed;

    public unsafe RaylibAudioOutput()
    {
        bus = new MixBus(DeviceChannels, AssumedDeviceRate);
        Raylib.AttachAudioMixedProcessor(&ProcessMix);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void ProcessMix(void* buffer, uint frames) =>
        bus?.Process(new Span<float>(buffer, (int)Math.Min(frames * DeviceChannels, int.MaxValue)));

    public bool IsAudible => !disposed;

    public void Start(AudioSource source, float volume)
    {
        if (disposed || source.Clip?.File == null) return;
        if (!streams.TryGetValue(source, out var stream) || stream.Clip != source.Clip)
        {
            if (stream != null) Unload(stream);
            if (unplayable.Contains(source.Clip)) return;
            var music = Raylib.LoadMusicStream(source.Clip.File);
            if (!Raylib.IsMusicValid(music))
            {
                unplayable.Add(source.Clip);
                Log.Warning($"sound '{source.Clip.Path}' cannot be played by the sound device");
                streams.Remove(source);
                return;
            }
            stream = new Stream { Clip = source.Clip, Music = music };
            streams[source] = stream;
        }
        // Music is a struct, so the flag is set on the copy held in the Stream object, the one
        // Update later passes to the library.
        stream.Music.Looping = source.Loop;
        Raylib.SetMusicVolume(stream.Music, volume);
        // Stopping rewinds the stream, so starting a source that is already playing begins its
        // clip again.
        Raylib.StopMusicStream(stream.Music);
        Raylib.PlayMusicStream(stream.Music);
    }

    public void Stop(AudioSource source)
    {
        if (disposed) return;
        if (streams.TryGetValue(source, out var stream)) Raylib.StopMusicStream(stream.Music);
        // One source may have one-shots of several clips sounding, so the voices of every loaded
        // clip are searched.
        foreach (var voices in clips.Values)
            for (int i = 0; i < VoicesPerClip; i++)
                if (voices.Owners[i] == source)
                {
                    Raylib.StopSound(voices.Aliases[i]);
                    voices.Owners[i] = null;
                }
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale, float pitch)
    {
        if (disposed || clip.File == null) return;
        var voices = VoicesOf(clip);
        if (voices == null) return;
        // A free voice if there is one; else the one that started longest ago gives way.
        int slot = -1;
        for (int i = 0; i < VoicesPerClip; i++)
            if (!Raylib.IsSoundPlaying(voices.Aliases[i])) { slot = i; break; }
        if (slot < 0) { slot = voices.Next; voices.Next = (voices.Next + 1) % VoicesPerClip; }
        var alias = voices.Aliases[slot];
        voices.Owners[slot] = source;
        voices.Scales[slot] = volumeScale;
        Raylib.SetSoundVolume(alias, volume * volumeScale);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (disposed) return;
        if (streams.TryGetValue(source, out var stream)) Raylib.SetMusicVolume(stream.Music, volume);
        foreach (var voices in clips.Values)
            for (int i = 0; i < VoicesPerClip; i++)
                if (voices.Owners[i] == source) Raylib.SetSoundVolume(voices.Aliases[i], volume * voices.Scales[i]);
    }

    public void Update()
    {
        if (disposed) return;
        foreach (var stream in streams.Values) Raylib.UpdateMusicStream(stream.Music);
    }

    private ClipVoices VoicesOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var voices)) return voices;
        if (unplayable.Contains(clip)) return null;
        var sound = Raylib.LoadSound(clip.File);
        if (!Raylib.IsSoundValid(sound))
        {
            unplayable.Add(clip);
            Log.Warning($"sound '{clip.Path}' cannot be played by the sound device");
            return null;
        }
        voices = new ClipVoices { Sound = sound };
        // Only the aliases are played; the loaded sound holds the samples and is kept for
        // unloading.
        for (int i = 0; i < VoicesPerClip; i++) voices.Aliases[i] = Raylib.LoadSoundAlias(sound);
        clips[clip] = voices;
        return voices;
    }

    private static void Unload(Stream stream)
    {
        Raylib.StopMusicStream(stream.Music);
        Raylib.UnloadMusicStream(stream.Music);
    }

    public unsafe void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Raylib.DetachAudioMixedProcessor(&ProcessMix);
        // What the bus did while the device was open, for a trace of the run.
        Trace.Write("audio", "bus", new { frames = bus.Limiter.Frames, lowestGain = MathF.Round(bus.Limiter.LowestGain, 4), framesLimited = bus.Limiter.FramesLimited });
        foreach (var stream in streams.Values) Unload(stream);
        streams.Clear();
        foreach (var voices in clips.Values)
        {
            for (int i = 0; i < VoicesPerClip; i++)
            {
                Raylib.StopSound(voices.Aliases[i]);
                Raylib.UnloadSoundAlias(voices.Aliases[i]);
            }
            Raylib.UnloadSound(voices.Sound);
        }
        clips.Clear();
    }
}
