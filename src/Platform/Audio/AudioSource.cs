namespace Skitter.Platform.Audio;

/// <summary>
/// Plays sounds: its own clip (music, a loop) and any number of overlapping one-shots. Mute keeps
/// everything running silently, so muting and unmuting change nothing but what is heard. Without
/// a sound device nothing is heard and every call is still safe; the source still knows whether
/// its clip would be playing, by the real clock.
/// </summary>
public sealed class AudioSource : Component, IOnEnable, IOnDisable
{
    private bool mute;
    private float volume = 1f;
    private bool playing;
    private double startedAt;

    public AudioClip Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip until stopped.</summary>
    public bool Loop { get; set; }

    public bool Mute
    {
        get => mute;
        set { if (mute == value) return; mute = value; VolumeChanged(); }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (v == volume) return;
            volume = v;
            VolumeChanged();
        }
    }

    /// <summary>The volume sounds are played at: 0 while muted.</summary>
    public float EffectiveVolume => mute ? 0f : volume;

    /// <summary>One-shots asked of this source so far (heard or not): tests count plays with it.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>True while the source's own clip plays: always for a loop, else until its length has passed in real time.</summary>
    public bool IsPlaying
    {
        get
        {
            if (!playing || Clip == null) return false;
            if (Loop) return true;
            return Entity != null && Scene.Time.RealTimeExact < startedAt + Clip.Length;
        }
    }

    private IAudioOutput Output => IsActiveAndEnabled ? Scene.Audio.Output : SilentAudioOutput.Instance;

    /// <summary>Plays the source's clip from its start (a source that is not live stays quiet).</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveAndEnabled) return;
        playing = true;
        startedAt = Scene.Time.RealTimeExact;
        Output.Start(this, EffectiveVolume);
    }

    public void Stop()
    {
        playing = false;
        Output.Stop(this);
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over what the source already plays, at the source's volume
    /// times <paramref name="volumeScale"/>, and <paramref name="pitch"/> times its speed (kept
    /// within half to twice: a variation of a sound, not another sound).
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        OneShotsPlayed++;
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        float speed = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.5f, 2f) : 1f;
        Output.PlayOneShot(this, clip, EffectiveVolume, scale, speed);
    }

    private void VolumeChanged()
    {
        if (IsActiveAndEnabled) Scene.Audio.Output.SetVolume(this, EffectiveVolume);
    }

    void IOnEnable.OnEnable() => Scene.Audio.Add(this);

    void IOnDisable.OnDisable()
    {
        playing = false;
        Scene.Audio.Output.Stop(this);
        Scene.Audio.Remove(this);
    }
}
