using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// The stress round both busy benchmarks play: the real game with the bot steering the player and
/// the waves of bench/stress/StressLevels.json (tools/levels/make_stress.py) streaming enemies of
/// every kind in, a few each second, for minutes. The player wears an unbreakable shield, so the
/// round never ends and every contact is a kill: breaks, blasts, pickups, lightning, floating texts,
/// combo changes and footprints go on the whole time.
/// </summary>
internal sealed class StressRound : IDisposable
{
    public const string PatternFile = "stress/StressLevels.json";

    private readonly string dataDir;
    private readonly Bot bot;
    private readonly List<EnemyAI> enemies = new();
    private readonly int[] events = new int[16];
    private readonly List<LevelData> patterns;
    private static readonly ShieldFeature Unbreakable = new() { canBeBroken = false, time = 1e7f };
    private bool shielded, patternsSet;

    public Scene Scene { get; }

    public StressRound(int seed)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "skitter-stress-" + Guid.NewGuid().ToString("N"));
        Log.Threshold = LogLevel.Error;
        Scene = GameApp.Create(new CommandLine { Seed = seed, DataDir = dataDir, AutoStart = true, Bot = true });
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, PatternFile));
        patterns = LevelPatternReader.ReadAll(text, PatternFile);
        if (patterns.Count == 0) throw new InvalidOperationException($"{PatternFile} holds no patterns");
        bot = new Bot(Scene);
        EventDispatcher.Posted = (id, _) => { if ((uint)id < (uint)events.Length) events[(int)id]++; };
    }

    /// <summary>This frame's input, as the bot plays; also keeps the player's shield up once play begins.</summary>
    public void Steer(int frame, InputState input)
    {
        // The game's own patterns load in its first frames, into the list the spawner manager shares: swap them for ours.
        var levels = RoundManager.Existing.levelsData;
        if (!patternsSet && levels.Count > 0 && RoundManager.State != RoundState.Play)
        {
            levels.Clear();
            levels.AddRange(patterns);
            patternsSet = true;
        }
        bot.Steer(input);
        // A shield pickup swaps the shield for its own, breakable one: the unbreakable one goes back on.
        if (RoundManager.State == RoundState.Play && RoundManager.Existing.Player is { } player
            && (!player.hasShield || player.shield.shieldParams.canBeBroken))
        {
            player.BoostShield(Unbreakable);
            shielded = true;
        }
    }

    public bool Playing => shielded && RoundManager.State == RoundState.Play;

    public int EnemiesInPlay()
    {
        enemies.Clear();
        Scene.FindComponents(enemies);
        int n = 0;
        for (int i = 0; i < enemies.Count; i++) if (enemies[i].Entity.ActiveInHierarchy) n++;
        return n;
    }

    public int Events(EventID id) => events[(int)id];

    public int Kills
    {
        get { var k = RoundManager.Existing.Stats.Kills; return k[0] + k[1] + k[2] + k[3]; }
    }

    public void Dispose()
    {
        EventDispatcher.Posted = null;
        Scene.Dispose();
        Log.Threshold = LogLevel.Info;
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
