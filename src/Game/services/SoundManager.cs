using Skitter.Platform;

namespace Skitter.Services;

/// <summary>
/// Plays the music and the effects, and keeps the player's switches and volumes in the settings
/// store. Effects are asked for by name; each has a limit on how many of its plays may overlap, so
/// that a fast walk or a chain of breaks does not pile the same sound up. A play holds its slot
/// for 70 % of its clip on the real clock, so a pause does not hold the counters.
/// </summary>
public sealed class SoundManager : MonoSingleton<SoundManager>
{
    public const string MUSIC_ON = "isMusicOn";
    public const string SOUND_ON = "isSoundOn";
    public const string MUSIC_VOLUME = "musicVolume";
    public const string SOUND_VOLUME = "soundVolume";
    /// <summary>The share of a clip after which its slot is free again.</summary>
    public const float RELEASE_SHARE = 0.7f;

    public AudioSource musicSource;
    public AudioSource SFXSource;
    public AudioSource normalSource;
    public Sound music;
    public bool isMusicOn = true;
    public Sound[] sounds;
    public bool isSoundOn = true;

    private int musicVolume = 100, soundVolume = 100;
    private float musicMix = 1f, sfxMix = 1f, normalMix = 1f;
    private OverlapSlots[] slots;
    private readonly int[] firstOfName = new int[NameCount];
    private static readonly string[] TraceNames = Enum.GetNames<SoundName>();
    private static int NameCount => Enum.GetValues<SoundName>().Length;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        Init();
    }

    public void Init()
    {
        musicSource = SourceOr(musicSource, "music");
        SFXSource = SourceOr(SFXSource, "effects");
        normalSource = SourceOr(normalSource, "normal");
        // The sources' volumes in the scene data are the mix; the player's sliders scale them.
        musicMix = musicSource.Volume;
        sfxMix = SFXSource.Volume;
        normalMix = normalSource.Volume;
        IndexSounds();

        var store = Scene.Settings;
        IsMusicOn = (store?.GetInt(MUSIC_ON, 1) ?? 1) == 1;
        IsSoundOn = (store?.GetInt(SOUND_ON, 1) ?? 1) == 1;
        MusicVolume = store?.GetInt(MUSIC_VOLUME, 100) ?? 100;
        SoundVolume = store?.GetInt(SOUND_VOLUME, 100) ?? 100;
    }

    private AudioSource SourceOr(AudioSource source, string what)
    {
        if (Alive(source)) return source;
        Log.Warning($"SoundManager: no {what} source is set; one is added so sounds stay safe to play");
        return Entity.AddComponent<AudioSource>();
    }

    // Each name finds its first entry at once; entries that cannot be heard are said once, here.
    private void IndexSounds()
    {
        sounds ??= Array.Empty<Sound>();
        slots = new OverlapSlots[sounds.Length];
        Array.Fill(firstOfName, -1);
        for (int i = 0; i < sounds.Length; i++)
        {
            var s = sounds[i];
            if (s == null) continue;
            slots[i] = new OverlapSlots(s.maxSimultaneousSounds);
            if (s.clip == null) Log.Warning($"SoundManager: the sound '{s.name}' has no clip; it is skipped");
            else if (s.maxSimultaneousSounds <= 0) Log.Warning($"SoundManager: the sound '{s.name}' may never overlap itself even once (limit {s.maxSimultaneousSounds}); it is never heard");
            int n = (int)s.name;
            if (n >= 0 && n < firstOfName.Length && firstOfName[n] < 0) firstOfName[n] = i;
        }
    }

    // ---- switches and volumes ---------------------------------------------------------

    public bool IsMusicOn
    {
        get => isMusicOn;
        set
        {
            isMusicOn = value;
            Scene.Settings?.SetInt(MUSIC_ON, value ? 1 : 0);
            if (musicSource != null) musicSource.Mute = !value;
        }
    }

    public bool IsSoundOn
    {
        get => isSoundOn;
        set
        {
            isSoundOn = value;
            Scene.Settings?.SetInt(SOUND_ON, value ? 1 : 0);
            if (SFXSource != null) SFXSource.Mute = !value;
            if (normalSource != null) normalSource.Mute = !value;
        }
    }

    /// <summary>The music's loudness the player chose, 0 to 100 %.</summary>
    public int MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0, 100);
            Scene.Settings?.SetInt(MUSIC_VOLUME, musicVolume);
            if (musicSource != null) musicSource.Volume = musicMix * musicVolume / 100f;
        }
    }

    /// <summary>The effects' loudness the player chose, 0 to 100 %.</summary>
    public int SoundVolume
    {
        get => soundVolume;
        set
        {
            soundVolume = Math.Clamp(value, 0, 100);
            Scene.Settings?.SetInt(SOUND_VOLUME, soundVolume);
            if (SFXSource != null) SFXSource.Volume = sfxMix * soundVolume / 100f;
            if (normalSource != null) normalSource.Volume = normalMix * soundVolume / 100f;
        }
    }

    public static void SetMusic(bool isOn) => Instance?._SetMusic(isOn);
    public static void SetSound(bool isOn) => Instance?._SetSound(isOn);
    public static void SetMusicVolume(int percent) { if (Instance is { } i) i.MusicVolume = percent; }
    public static void SetSoundVolume(int percent) { if (Instance is { } i) i.SoundVolume = percent; }

    public void _SetMusic(bool isOn) => IsMusicOn = isOn;
    public void _SetSound(bool isOn) => IsSoundOn = isOn;

    // ---- playing ----------------------------------------------------------------------

    public static void PlayFx(SoundName name) => Instance?._PlayFx(name);
    public static void PlayMusic() => Instance?._PlayMusic();

    /// <summary>The first entry of the list named <paramref name="clipName"/>, or null.</summary>
    public Sound GetSound(SoundName clipName)
    {
        int i = IndexOf(clipName);
        return i < 0 ? null : sounds[i];
    }

    private int IndexOf(SoundName name)
    {
        int n = (int)name;
        return n >= 0 && n < firstOfName.Length ? firstOfName[n] : -1;
    }

    /// <summary>Plays of the effect named <paramref name="name"/> counted as running now.</summary>
    public int Running(SoundName name)
    {
        int i = IndexOf(name);
        return i < 0 ? 0 : slots[i].Running(Scene.Time.RealTimeExact);
    }

    public void _PlayFx(SoundName name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        var sound = sounds[i];
        if (sound.clip == null) return;
        double now = Scene.Time.RealTimeExact;
        if (!slots[i].TryTake(now, now + RELEASE_SHARE * sound.clip.Length))
        {
            TraceSound(name, "dropped");
            return;
        }
        (sound.isNormal ? normalSource : SFXSource).PlayOneShot(sound.clip, sound.volume);
        TraceSound(name, isSoundOn ? "heard" : "muted");
    }

    public void _PlayMusic()
    {
        if (music?.clip == null) return;
        musicSource.Clip = music.clip;
        musicSource.Play();
        if (Trace.Current != null) Trace.Write("sound", "music", isMusicOn ? "heard" : "muted");
    }

    private static void TraceSound(SoundName name, string outcome)
    {
        if (Trace.Current == null) return;
        int n = (int)name;
        Trace.Write("sound", n >= 0 && n < TraceNames.Length ? TraceNames[n] : n.ToString(), outcome);
    }
}
