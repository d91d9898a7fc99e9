namespace Skitter.Platform.Audio;

/// <summary>
/// An output with no device behind it that writes down what it is asked to play, on the scene's
/// real clock, and at the end mixes it the way the device would (the same volumes, pitches, loops
/// and stops, then the same <see cref="MixBus"/>) into one channel at <see cref="Rate"/>. A
/// headless run heard through it gives a file to measure: what a player of that run would hear.
/// </summary>
public sealed class MixdownAudioOutput : IAudioOutput
{
    public const int Rate = 22050;

    private enum Kind { Start, Stop, Shot, Volume }

    private readonly record struct Request(Kind Kind, double Time, AudioSource Source, AudioClip Clip, float Volume, float Scale, float Pitch, bool Loop);

    private sealed class Voice
    {
        public float[] Samples;
        public double Position, Step;
        public AudioSource Owner;
        public float Scale;
        public bool Loop, Stream;
    }

    private readonly GameTime clock;
    private readonly List<Request> requests = new();
    private readonly Dictionary<AudioClip, float[]> decoded = new();

    public MixdownAudioOutput(GameTime clock) => this.clock = clock;

    public bool IsAudible => true;

    public void Start(AudioSource source, float volume) => requests.Add(new(Kind.Start, clock.RealTimeExact, source, source.Clip, volume, 1f, 1f, source.Loop));
    public void Stop(AudioSource source) => requests.Add(new(Kind.Stop, clock.RealTimeExact, source, null, 0f, 0f, 1f, false));
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale, float pitch) =>
        requests.Add(new(Kind.Shot, clock.RealTimeExact, source, clip, volume, volumeScale, pitch, false));
    public void SetVolume(AudioSource source, float volume) => requests.Add(new(Kind.Volume, clock.RealTimeExact, source, null, volume, 0f, 1f, false));
    public void Update() { }
    public void Dispose() { }

    /// <summary>
    /// Mixes everything asked for from the clock's start until <paramref name="until"/> (real
    /// seconds): the bus's output, and apart the sources' own clips (music) and the one-shots
    /// (effects) as they went into the bus.
    /// </summary>
    public Mixdown Mix(double until)
    {
        int length = (int)Math.Ceiling(Math.Max(0, until) * Rate);
        var streams = new float[length];
        var shots = new float[length];
        var volumes = new Dictionary<AudioSource, float>();
        var voices = new List<Voice>();
        int cursor = 0;
        foreach (var r in requests)
        {
            int at = Math.Clamp((int)Math.Round(r.Time * Rate), 0, length);
            Render(voices, volumes, streams, shots, cursor, at);
            cursor = at;
            switch (r.Kind)
            {
                case Kind.Start:
                    voices.RemoveAll(v => v.Owner == r.Source && v.Stream);
                    volumes[r.Source] = r.Volume;
                    if (Samples(r.Clip) is { } music)
                        voices.Add(new Voice { Samples = music, Step = 1, Owner = r.Source, Scale = 1f, Loop = r.Loop, Stream = true });
                    break;
                case Kind.Stop:
                    voices.RemoveAll(v => v.Owner == r.Source);
                    break;
                case Kind.Shot:
                    volumes[r.Source] = r.Volume;
                    if (Samples(r.Clip) is { } shot)
                        voices.Add(new Voice { Samples = shot, Step = r.Pitch, Owner = r.Source, Scale = r.Scale });
                    break;
                case Kind.Volume:
                    volumes[r.Source] = r.Volume;
                    break;
            }
        }
        Render(voices, volumes, streams, shots, cursor, length);

        var bus = new MixBus(1, Rate);
        var output = new float[length + bus.Latency];
        float peakIn = 0;
        for (int i = 0; i < length; i++)
        {
            output[i] = streams[i] + shots[i];
            peakIn = Math.Max(peakIn, Math.Abs(output[i]));
        }
        bus.Process(output);
        return new Mixdown(output.AsSpan(bus.Latency).ToArray(), streams, shots, peakIn, bus.Limiter);
    }

    private static void Render(List<Voice> voices, Dictionary<AudioSource, float> volumes, float[] streams, float[] shots, int from, int to)
    {
        if (to <= from) return;
        for (int k = voices.Count - 1; k >= 0; k--)
        {
            var v = voices[k];
            float gain = v.Scale * (volumes.TryGetValue(v.Owner, out float g) ? g : 0f);
            var into = v.Stream ? streams : shots;
            var s = v.Samples;
            int i = from;
            for (; i < to; i++)
            {
                if (v.Position >= s.Length - 1)
                {
                    if (!v.Loop) break;
                    v.Position -= s.Length;
                }
                // Linear interpolation between neighbours: enough for a few per cent of pitch.
                int n = (int)v.Position;
                double frac = v.Position - n;
                float a = s[n < 0 ? 0 : n], b = s[(n + 1) % s.Length];
                into[i] += (float)(a + (b - a) * frac) * gain;
                v.Position += v.Step;
            }
            if (i < to) voices.RemoveAt(k);
        }
    }

    /// <summary>The clip's samples at the mix's rate, or null when it cannot be read.</summary>
    private float[] Samples(AudioClip clip)
    {
        if (clip?.File == null) return null;
        if (!decoded.TryGetValue(clip, out var samples))
        {
            try
            {
                var wav = WavSamples.Read(File.ReadAllBytes(clip.File), clip.File);
                samples = Resampled(wav);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Warning($"mixdown: sound '{clip.Path}' is left out: {ex.Message}");
            }
            decoded[clip] = samples;
        }
        return samples is { Length: > 1 } ? samples : null;
    }

    // Everything is kept at the mix's rate, so a voice's step is its pitch alone.
    private static float[] Resampled(WavSamples wav)
    {
        if (wav.Rate == Rate) return wav.Samples;
        var s = wav.Samples;
        var o = new float[(int)((long)s.Length * Rate / wav.Rate)];
        double step = (double)wav.Rate / Rate;
        for (int i = 0; i < o.Length; i++)
        {
            double p = i * step;
            int n = (int)p;
            float a = s[Math.Min(n, s.Length - 1)], b = s[Math.Min(n + 1, s.Length - 1)];
            o[i] = (float)(a + (b - a) * (p - n));
        }
        return o;
    }
}
