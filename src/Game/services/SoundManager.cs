using Skitter.Platform;

namespace Skitter.Services;

/// <summary>
/// Plays the music and the effects, and keeps the player's switches and volumes in the settings
/// store. Effects are asked for by name; each has a limit on how many of its plays may overlap, so
/// that a fast walk or a chain of breaks does not pile the same sound up. A play holds its slot
/// for 70 % of its clip on the real clock, so a pause does not hold the counters.
///
/// Two plays of one effect asked for in the same frame would start on the same sample and add up
/// to twice the level (a pair of enemies breaking each other): the second is heard a few
/// milliseconds later and quieter, as a second crack, and any more in that frame are dropped.
/// A play that follows the last one closer than that is quieter too, as it still mostly adds up.
/// Each play takes one of the entry's takes and a small random pitch and level from a stream of
/// its own, which never moves the game's random source, so rounds and replays stay as they were.
/// </summary>
public sealed class SoundManager : MonoSingleton<SoundManager>, IUpdate
{
    public const string MUSIC_ON = "isMusicOn";
    public const string SOUND_ON = "isSoundOn";
    public const string MUSIC_VOLUME = "musicVolume";
    public const string SOUND_VOLUME = "soundVolume";
    /// <summary>The share of a clip after which its slot is free again.</summary>
    public const float RELEASE_SHARE = 0.7f;
    /// <summary>Real seconds after the first by which a second play of the same frame starts.</summary>
    public const float ECHO_DELAY = 0.045f;
    /// <summary>The second play's level against the first (about 5 dB under).</summary>
    public const float ECHO_LEVEL = 0.55f;
    /// <summary>Real seconds within which a play still follows the one before closely enough to be made quieter.</summary>
    public const float CLOSE_REPEAT = 0.06f;
    /// <summary>The name of the random stream the plays' variations are drawn from.</summary>
    public const string VARIATION_STREAM = "sound";

    public AudioSource musicSource;
    public AudioSource SFXSource;
    public AudioSource normalSource;
    public Sound music;
    public bool isMusicOn = true;
    public Sound[] sounds;
    public bool isSoundOn = true;

    private int musicVolume = 100, soundVolume = 100;
    private float musicMix = 1f, sfxMix = 1f, normalMix = 1f, musicDuck = 1f;
    private OverlapSlots[] slots;
    private int[] lastFrame, lastTake;
    private double[] lastStart;
    private Echo[] echoes;
    private GameRandom variation;

    /// <summary>A play put off to a few milliseconds after the frame it was asked in.</summary>
    private struct Echo
    {
        public double Due;
        public AudioClip Clip;
        public float Level, Pitch;
    }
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
        lastFrame = new int[sounds.Length];
        lastTake = new int[sounds.Length];
        lastStart = new double[sounds.Length];
        Array.Fill(lastStart, double.NegativeInfinity);
        echoes = new Echo[sounds.Length];
        Array.Fill(lastFrame, -1);
        Array.Fill(lastTake, -1);
        variation = Scene.RandomStream(VARIATION_STREAM);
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
            ApplyMusicVolume();
        }
    }

    /// <summary>
    /// How far the music is lowered under what covers the round (a pause, the settings, a video),
    /// 0 to 1 (1: not at all). Not stored: it follows what is on the screen.
    /// </summary>
    public float MusicDuck
    {
        get => musicDuck;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == musicDuck) return;
            musicDuck = v;
            ApplyMusicVolume();
        }
    }

    private void ApplyMusicVolume()
    {
        if (musicSource != null) musicSource.Volume = musicMix * musicVolume / 100f * musicDuck;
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
        int frame = Scene.Time.FrameCount;
        bool second = lastFrame[i] == frame;
        if (second && echoes[i].Clip != null)
        {
            TraceSound(name, "dropped");   // a third of the same frame would only add to the pile
            return;
        }
        var clip = Take(i, sound);
        double now = Scene.Time.RealTimeExact;
        double start = second ? now + ECHO_DELAY : now;
        if (!slots[i].TryTake(now, start + RELEASE_SHARE * clip.Length))
        {
            TraceSound(name, "dropped");
            return;
        }
        float level = sound.volume * Spread(sound.levelSpread), pitch = Spread(sound.pitchSpread);
        if (start - lastStart[i] < CLOSE_REPEAT) level *= ECHO_LEVEL;
        lastFrame[i] = frame;
        lastStart[i] = start;
        if (second) echoes[i] = new Echo { Due = start, Clip = clip, Level = level, Pitch = pitch };
        else SourceOf(sound).PlayOneShot(clip, level, pitch);
        TraceSound(name, isSoundOn ? "heard" : "muted");
    }

    // The put-off second plays start once their moment has come on the real clock.
    void IUpdate.Update()
    {
        if (echoes == null) return;
        double now = Scene.Time.RealTimeExact;
        for (int i = 0; i < echoes.Length; i++)
        {
            ref var e = ref echoes[i];
            if (e.Clip == null || e.Due > now + 1e-6) continue;
            SourceOf(sounds[i]).PlayOneShot(e.Clip, e.Level, e.Pitch);
            e.Clip = null;
        }
    }

    private AudioSource SourceOf(Sound sound) => sound.isNormal ? normalSource : SFXSource;

    /// <summary>The take this play uses: the clip or one of the variants, never the one heard last when there are more.</summary>
    private AudioClip Take(int entry, Sound sound)
    {
        int count = 1 + (sound.variants?.Length ?? 0);
        if (count == 1) return sound.clip;
        int k = variation.Range(0, lastTake[entry] >= 0 ? count - 1 : count);
        if (lastTake[entry] >= 0 && k >= lastTake[entry]) k++;
        lastTake[entry] = k;
        return (k == 0 ? sound.clip : sound.variants[k - 1]) ?? sound.clip;
    }

    /// <summary>1 off by up to <paramref name="share"/> either way.</summary>
    private float Spread(float share) => share > 0f ? 1f + variation.Range(-share, share) : 1f;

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
