namespace Skitter.Platform.Audio;

/// <summary>
/// Where the sources' sounds go: a sound device, or nowhere. Volumes handed over are final
/// (the source's volume, its mute and a one-shot's scale already applied).
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when sounds are heard (a device is open).</summary>
    bool IsAudible { get; }

    /// <summary>Starts the source's own clip from its beginning, looping when the source loops.</summary>
    void Start(AudioSource source, float volume);

    /// <summary>Stops everything the source plays.</summary>
    void Stop(AudioSource source);

    /// <summary>Plays a clip once over whatever the source already plays, at <paramref name="pitch"/> times its speed (1: as recorded).</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale, float pitch);

    /// <summary>The source's volume changed: its running sounds follow.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>Once a frame: keeps streamed sounds fed.</summary>
    void Update();
}

/// <summary>No sound device: every call is safe and does nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();
    public bool IsAudible => false;
    public void Start(AudioSource source, float volume) { }
    public void Stop(AudioSource source) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale, float pitch) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void Update() { }
    public void Dispose() { }
}
