/*
 * Exercises the sound manager without the rest of the game, on a small hand-built scene. `Manager`
 * wires up the sources and sound entries, the tests play through the static `SoundManager` calls,
 * and time passes only as `RunSeconds` steps fixed frames. What was played is read from the
 * sources' one-shot counters, from the slots still running, or from a `ShotLog` put in as the
 * scene's audio output. Switches and volumes go to a settings directory of the test's own, which
 * is removed at the end.
 */
using Skitter.Game.Tests.Core;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Services;

/// <summary>
/// The sound manager on a scene of its own: overlap limits on the real clock of fixed frames, the
/// switches and volumes in a real settings file, and entries that cannot be heard.
/// </summary>
public sealed class SoundManagerTests : SceneTest
{
    /// <summary>
    /// Must equal the time one `RunFrame` advances, since `RunSeconds` turns seconds into frames
    /// with it.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh name keeps one test's switches out
    /// of another's.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "skitter-sound-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Half a second long, so a play holds its slot for 70 percent of that, 0.35 s. The moments
    /// used in the tests are chosen around this number.
    /// </summary>
    private readonly AudioClip half = new("Sounds/half", null, 0.5f);

    public SoundManagerTests() => scene.Settings = new SettingsStore(dataDir);

    public override void Dispose()
    {
        // The scene goes first, while its settings directory still exists. A test that never saved
        // may have no directory; that raises a `DirectoryNotFoundException`, which is an
        // `IOException` and is caught.
        base.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private SoundManager Manager(params Sound[] sounds) => Manager(scene, sounds);

    private static SoundManager Manager(Scene scene, params Sound[] sounds)
    {
        var root = scene.CreateEntity("SoundManager");
        // Kept inactive until sources, music and entries are set, because the manager reads them
        // as it wakes. Added to an active entity it would start with empty fields.
        root.SetActive(false);
        AudioSource Child(string name) => scene.CreateEntity(name, root).AddComponent<AudioSource>();
        var m = root.AddComponent<SoundManager>();
        m.musicSource = Child("Music");
        m.SFXSource = Child("Effects");
        m.normalSource = Child("Interface");
        m.musicSource.Volume = 0.5f;
        m.musicSource.Loop = true;
        m.music = new Sound { clip = new AudioClip("Sounds/music", null, 16f) };
        m.sounds = sounds;
        root.SetActive(true);
        return m;
    }

    private void RunSeconds(double seconds)
    {
        // Rounds to whole frames: 0.1 s is 6 frames, and 0.02 s is 1.2, so one frame.
        for (int i = 0, n = (int)Math.Round(seconds / Frame); i < n; i++) RunFrame();
    }

    /// <summary>Plays at the given moments (seconds from the first); the plays that were heard, in order.</summary>
    private string Plays(SoundManager m, params double[] moments)
    {
        var heard = new List<string>();
        double at = 0;
        int before = m.SFXSource.OneShotsPlayed;
        foreach (double t in moments)
        {
            // Moments count from the first play, so only the gap since the last one is run. Keep
            // them more than a few frames apart: a play that is put off would sound during this
            // run and be counted for the next moment.
            RunSeconds(t - at);
            at = t;
            SoundManager.PlayFx(SoundName.step);
            heard.Add(m.SFXSource.OneShotsPlayed > before ? "heard" : "dropped");
            before = m.SFXSource.OneShotsPlayed;
        }
        return string.Join(" ", heard);
    }

    /// <summary>
    /// With 0.35 s per slot and a limit of 1, a play at 0.1 or 0.3 finds the slot taken, and one at
    /// 0.35 just finds it free. With a limit of 2, the plays at 0 and 0.1 hold both slots, 0.2 is
    /// dropped, and at 0.4 the first slot is back while the second runs until 0.45.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0.1, 0.4 }, "heard dropped heard")]
    [InlineData(1, new[] { 0, 0.3, 0.35 }, "heard dropped heard")]
    [InlineData(2, new[] { 0, 0.1, 0.2, 0.4 }, "heard heard dropped heard")]
    public void A_play_inside_seventy_percent_of_the_clip_is_dropped_past_the_limit_and_a_later_one_plays(int limit, double[] moments, string expected)
    {
        var m = Manager(new Sound { clip = half, name = SoundName.step, maxSimultaneousSounds = limit });
        Assert.Equal(expected, Plays(m, moments));
    }

    [Fact]
    public void A_frozen_game_does_not_hold_the_counters_they_are_released_on_the_real_clock()
    {
        var m = Manager(new Sound { clip = half, name = SoundName.step });
        // Scaled time now stands still. If slots were timed on it, the play at 0.4 would be
        // dropped as well.
        scene.Time.TimeScale = 0f;
        Assert.Equal("heard dropped heard", Plays(m, 0, 0.2, 0.4));
    }

    [Fact]
    public void A_play_cut_short_by_the_manager_going_inactive_still_gives_its_slot_back()
    {
        var m = Manager(new Sound { clip = half, name = SoundName.step });
        SoundManager.PlayFx(SoundName.step);
        Assert.Equal(1, m.Running(SoundName.step));
        m.Entity.SetActive(false);
        // Longer than the 0.35 s the slot is held, and it passes entirely while the manager is
        // inactive. The count must be 0 right after reactivation, with no frame run in between.
        RunSeconds(0.5);
        m.Entity.SetActive(true);
        Assert.Equal(0, m.Running(SoundName.step));
        int before = m.SFXSource.OneShotsPlayed;
        SoundManager.PlayFx(SoundName.step);
        Assert.Equal(before + 1, m.SFXSource.OneShotsPlayed);
    }

    [Fact]
    public void An_entry_with_the_default_counters_is_heard_one_without_a_clip_is_skipped_with_one_warning()
    {
        var m = Manager(new Sound { clip = half, name = SoundName.coin, isNormal = true }, new Sound { name = SoundName.shield, isNormal = true });
        // The warning comes when the manager wakes, before anything is played. The final check
        // finds still only one, so neither the repeated shield plays nor the name without an entry
        // log another.
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("shield") && l.Contains("no clip"));
        SoundManager.PlayFx(SoundName.coin);
        SoundManager.PlayFx(SoundName.shield);
        SoundManager.PlayFx(SoundName.shield);
        SoundManager.PlayFx(SoundName.item);   // no entry at all
        // `isNormal` sends the coin to the interface source, so the effects source must stay at
        // zero.
        Assert.Equal(1, m.normalSource.OneShotsPlayed);
        Assert.Equal(0, m.SFXSource.OneShotsPlayed);
        Assert.Single(Lines(LogLevel.Warning));
    }

    [Fact]
    public void First_start_stores_both_switches_on_and_a_later_start_restores_what_was_switched()
    {
        var m = Manager();
        Assert.True(m.IsMusicOn && m.IsSoundOn);
        // The fallback of -1 tells a stored switch from a missing one, which would also read as on
        // if the fallback were 1.
        Assert.Equal(1, scene.Settings.GetInt(SoundManager.MUSIC_ON, -1));
        Assert.Equal(1, scene.Settings.GetInt(SoundManager.SOUND_ON, -1));

        SoundManager.SetSound(false);
        Assert.True(m.SFXSource.Mute && m.normalSource.Mute);
        Assert.False(m.musicSource.Mute);
        SoundManager.SetSound(true);
        SoundManager.SetMusic(false);
        Assert.True(m.musicSource.Mute);
        Assert.False(m.SFXSource.Mute || m.normalSource.Mute);
        SoundManager.SetMusicVolume(40);
        // Out of range on purpose: it is held to 100, as the restored manager shows.
        SoundManager.SetSoundVolume(150);
        scene.Settings.Save();

        // A new store on the same directory, so the values can come only from what `Save` wrote.
        // This scene is not the base class's, so the test disposes it itself.
        var again = new Scene(8) { Settings = new SettingsStore(dataDir) };
        try
        {
            var restored = Manager(again);
            Assert.False(restored.IsMusicOn);
            Assert.True(restored.IsSoundOn);
            Assert.True(restored.musicSource.Mute);
            Assert.Equal(40, restored.MusicVolume);
            Assert.Equal(100, restored.SoundVolume);
            // The slider scales the mix the scene gives the source.
            Assert.Equal(0.5f * 0.4f, restored.musicSource.Volume, 4);
        }
        finally { again.Dispose(); }
    }

    [Fact]
    public void Muted_plays_are_still_counted_and_limited()
    {
        var m = Manager(new Sound { clip = half, name = SoundName.step });
        SoundManager.SetSound(false);
        Assert.Equal("heard dropped heard", Plays(m, 0, 0.1, 0.4));
        // The first and third play. Muting silences the source but leaves slots and counters
        // working, so the pattern is the same as with sound on.
        Assert.Equal(2, m.SFXSource.OneShotsPlayed);
    }

    /// <summary>The one-shots an output is asked for: when (real seconds), which clip, at what level and speed.</summary>
    private sealed class ShotLog : IAudioOutput
    {
        private readonly Scene scene;
        public readonly List<(double at, string clip, float level, float pitch)> Shots = new();
        public ShotLog(Scene scene) => this.scene = scene;
        public bool IsAudible => true;
        public void Start(AudioSource source, float volume) { }
        public void Stop(AudioSource source) { }
        /// <summary>
        /// Level is the source's volume times the scale of this shot. The time is real time, the
        /// clock the slots and the echo delay run on.
        /// </summary>
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float volumeScale, float pitch) =>
            Shots.Add((scene.Time.RealTimeExact, clip.Path, volume * volumeScale, pitch));
        public void SetVolume(AudioSource source, float volume) { }
        public void Update() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_second_play_in_the_same_frame_comes_a_little_later_and_quieter_and_a_third_is_dropped()
    {
        var log = new ShotLog(scene);
        scene.Audio.Output = log;
        // A limit of 4 leaves room for all three plays, so the third is dropped by the same-frame
        // rule and not for want of a slot.
        var m = Manager(new Sound { clip = half, name = SoundName.normalExplosion, maxSimultaneousSounds = 4, volume = 0.8f });
        RunFrame();
        double t0 = scene.Time.RealTimeExact;
        for (int i = 0; i < 3; i++) SoundManager.PlayFx(SoundName.normalExplosion);
        Assert.Single(log.Shots);
        Assert.Equal(2, m.Running(SoundName.normalExplosion));        // the put-off play holds its slot already
        RunSeconds(0.1);
        Assert.Equal(2, log.Shots.Count);
        // A put-off play can start only on a frame, so it may come up to one frame after the delay
        // has passed.
        Assert.InRange(log.Shots[1].at - t0, SoundManager.ECHO_DELAY, SoundManager.ECHO_DELAY + Frame);
        Assert.Equal(0.8f * SoundManager.ECHO_LEVEL, log.Shots[1].level, 4);
        // A play well after: at full level; one a frame behind it, which still mostly adds up: quieter.
        RunSeconds(0.2);
        // About 0.3 s after the first plays, whose slots last 0.35 s. Two are still taken, so this
        // play and the next fill the limit of 4 exactly; a lower limit would drop one.
        SoundManager.PlayFx(SoundName.normalExplosion);
        RunSeconds(0.02);
        SoundManager.PlayFx(SoundName.normalExplosion);
        // Counted straight after the call: a play one frame behind is made quieter but not put
        // off.
        Assert.Equal(4, log.Shots.Count);
        Assert.Equal(0.8f, log.Shots[2].level, 4);
        Assert.Equal(0.8f * SoundManager.ECHO_LEVEL, log.Shots[3].level, 4);
    }

    [Fact]
    public void Plays_take_turns_among_the_takes_vary_a_little_and_leave_the_game_s_random_source_alone()
    {
        var log = new ShotLog(scene);
        scene.Audio.Output = log;
        var takes = new[] { new AudioClip("Sounds/step_2", null, 0.07f), new AudioClip("Sounds/step_3", null, 0.07f) };
        Manager(new Sound { clip = new AudioClip("Sounds/step_1", null, 0.07f), variants = takes, name = SoundName.step, volume = 0.5f, pitchSpread = 0.05f, levelSpread = 0.1f });
        // A fresh generator with the scene's seed gives the value the scene's own would give
        // first. Finding the same value at the end proves that no play drew from it.
        uint before = new GameRandom(scene.Random.Seed).NextUInt();
        for (int i = 0; i < 60; i++)
        {
            SoundManager.PlayFx(SoundName.step);
            // A take of 0.07 s holds its slot for about 0.05 s, so each of the 60 plays finds it
            // free and is heard.
            RunSeconds(0.1);
        }
        var clips = log.Shots.Select(s => s.clip).ToList();
        Assert.Equal(60, clips.Count);
        Assert.Equal(3, clips.Distinct().Count());
        Assert.All(clips.Zip(clips.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        Assert.All(log.Shots, s => Assert.InRange(s.pitch, 0.95f, 1.05f));
        // The level of 0.5 may vary by a tenth, which gives 0.45 to 0.55; the pitch varies by 0.05
        // around 1.
        Assert.All(log.Shots, s => Assert.InRange(s.level, 0.45f, 0.55f));
        Assert.True(log.Shots.Select(s => s.pitch).Distinct().Count() > 30);
        Assert.Equal(before, scene.Random.NextUInt());
    }

    [Fact]
    public void Playing_an_effect_allocates_nothing_once_warm()
    {
        var m = Manager(new Sound { clip = half, name = SoundName.step, maxSimultaneousSounds = 2 });
        // The warm-up play gets one-time allocations out of the way, and the second that follows
        // lets its slot run out.
        SoundManager.PlayFx(SoundName.step);
        RunSeconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            SoundManager.PlayFx(SoundName.step);
            // One frame per ten plays makes 100 frames, about 1.7 s, so slots are released and
            // taken again several times and both heard and dropped plays are measured.
            if (i % 10 == 0) RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty result: zero allocations would mean little if the plays had all
        // been dropped.
        Assert.True(m.SFXSource.OneShotsPlayed > 2);
    }
}
