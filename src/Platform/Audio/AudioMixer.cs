namespace Skitter.Platform.Audio;

/// <summary>
/// The scene's audio: the sources that are live and the output they play through. The output is
/// silent until a host opens a sound device; then the sources' looping sounds start on it, so a
/// music started before the device was ready is heard from then on.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> sources = new();
    private IAudioOutput output = SilentAudioOutput.Instance;

    /// <summary>The output sounds go to; setting it closes the previous one.</summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            var next = value ?? SilentAudioOutput.Instance;
            if (next == output) return;
            var previous = output;
            output = next;
            previous.Dispose();
            for (int i = 0; i < sources.Count; i++)
            {
                var s = sources[i];
                if (s.IsPlaying && s.Loop) output.Start(s, s.EffectiveVolume);
            }
        }
    }

    /// <summary>True when a sound device is open.</summary>
    public bool IsAudible => output.IsAudible;

    public int SourceCount => sources.Count;

    internal void Add(AudioSource source) { if (!sources.Contains(source)) sources.Add(source); }

    internal void Remove(AudioSource source) => sources.Remove(source);

    /// <summary>Once a frame, by the host that opened the device.</summary>
    public void Update() => output.Update();

    /// <summary>Closes the output (the host does this before it closes the device).</summary>
    public void Close() => Output = null;
}
