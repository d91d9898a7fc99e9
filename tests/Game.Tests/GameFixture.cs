using Skitter.Platform;

namespace Skitter.Game.Tests;

/// <summary>
/// The real game, headless: the start-up scene from the shipped data, a save folder of its own,
/// frames of exactly 1/60 s, and a record of every posted event with the game time it was posted at.
/// Input comes from <see cref="Input"/> (set per test) before each frame. The video client has no
/// video unless a test asks for one, so a death ends the round at once.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "skitter-game-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new() { FrameLength = Frame };
    private int frame;

    /// <param name="playerRecord">When given, the stored player record (JSON) the run starts from.</param>
    public GameFixture(int seed = 1, bool autostart = true, bool dev = false, bool waves = true, string playerRecord = null,
        IGamesClient games = null, string gamesService = GamesClients.Local, VideoMode video = VideoMode.None, DateOnly? day = null)
    {
        Log.Threshold = LogLevel.Info;
        if (playerRecord != null)
        {
            var store = new SettingsStore(dataDir);
            store.SetString(DataManager.PLAYER_PREF, playerRecord);
            store.Save();
        }
        EventDispatcher.Posted = (id, payload) => Events.Add((id, payload, Scene?.Time.GameTimeExact ?? 0));
        Scene = GameApp.Create(new CommandLine { Seed = seed, DataDir = dataDir, AutoStart = autostart, Dev = dev, GamesService = gamesService, Video = video, Day = day }, null, games);
        host.Script = (f, input) => Input?.Invoke(f, input);
        var shown = FloatingTextSpawner.Handler;   // the interface's, which makes the texts
        FloatingTextSpawner.Handler = (scene, template, text, at) => { FloatingTexts.Add((text, at)); shown?.Invoke(scene, template, text, at); };
        if (!waves)
        {
            Frames(2);   // the patterns load in the second frame; an empty list means no waves
            SpawnerManager.Existing.SetupLevels(new List<LevelData>());
        }
    }

    /// <summary>The floating texts asked for (kills' scores), with where they rose from.</summary>
    public List<(string text, System.Numerics.Vector2 at)> FloatingTexts { get; } = new();

    public Template Template(string path) => Scene.Resources.LoadTemplate(path);

    /// <summary>An enemy from the pool, as a spawner places one.</summary>
    public T Spawn<T>(string kind, float x, float y) where T : EnemyAI =>
        ObjectPool.Spawn(Template("Templates/" + kind), new System.Numerics.Vector2(x, y), 0f).GetComponent<T>();

    public Scene Scene { get; }
    public string DataDir => dataDir;
    public List<(EventID id, object payload, double time)> Events { get; } = new();
    public Action<int, InputState> Input { get; set; }

    public RoundManager Round => RoundManager.Existing;
    public PlayerController Player => Round.Player;
    public double Now => Scene.Time.GameTimeExact;
    public int FrameNumber => frame;

    /// <summary>A key pressed for one frame and let go in the next; the test's own input is off afterwards.</summary>
    public void Tap(Key key)
    {
        Input = (f, input) => input.SetKey(key, true);
        Frames(1);
        Input = (f, input) => input.SetKey(key, false);
        Frames(1);
        Input = null;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.Step(Scene, ++frame);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (checked after each frame); fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        int limit = (int)(maxSeconds * 60);
        for (int i = 0; i < limit; i++)
        {
            if (done()) return;
            Frames(1);
        }
        if (!done()) throw new TimeoutException($"not reached within {maxSeconds} s of frames");
    }

    /// <summary>
    /// Runs frames, a little apart in real time, until <paramref name="done"/> holds: for answers that
    /// come from a thread of their own (the local board), which frames alone do not wait for.
    /// </summary>
    public void Settle(Func<bool> done, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException("the games service never answered");
            Thread.Sleep(2);
            Frames(1);
        }
    }

    /// <summary>After a round ended: waits for the game-over summary and presses its restart button.</summary>
    public void PressRestart()
    {
        RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) is { state: not DialogState.Hide }, 10);
        ((LoseDialog)UIManager.Find(GameDefines.loseDialogPath)).Restart();
    }

    /// <summary>Runs until the playing phase begins.</summary>
    public void UntilPlay() => RunUntil(() => RoundManager.State == RoundState.Play);

    public double TimeOf(EventID id, int nth = 0)
    {
        int seen = 0;
        foreach (var e in Events)
            if (e.id == id && seen++ == nth) return e.time;
        return double.NaN;
    }

    public int Count(EventID id) => Events.Count(e => e.id == id);

    public void Dispose()
    {
        EventDispatcher.Posted = null;
        FloatingTextSpawner.Handler = null;
        Scene.NotifyQuit();
        Scene.Dispose();
        Log.Threshold = LogLevel.Info;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
