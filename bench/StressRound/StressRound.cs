using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// The stress round both busy benchmarks play: the real game with the bot steering the player and
/// the waves of bench/StressRound/stress/StressLevels.json (tools/levels/make_stress.py) streaming enemies of
/// every kind in for minutes: ghosts and bombers all the time, chasers in rushes, so the kills come
/// in bursts and the combo climbs and falls back. The player wears an unbreakable shield, so the
/// round never ends and every contact is a kill: breaks, blasts, pickups, lightning, floating texts,
/// combo level changes and footprints go on the whole time. As the enemies, the pickups on the ground are
/// held to a crowd: past <see cref="PickupsHeld"/> of a kind the oldest is taken, as a player walking the
/// arena would take it (its coin banked, its power-up used), so the round settles instead of piling up.
/// </summary>
internal sealed class StressRound : IDisposable
{
    public const string PatternFile = "stress/StressLevels.json";

    private readonly string dataDir;
    private readonly Bot bot;
    private readonly List<EnemyAI> enemies = new(256);   // counting the crowd allocates nothing
    private readonly int[] events = new int[16];
    private readonly List<LevelData> patterns;
    private static readonly ShieldFeature Unbreakable = new() { canBeBroken = false, time = 1e7f };
    private bool shielded, patternsSet;
    public const int PickupsHeld = 16;
    private readonly List<PoolTable> pickupTables = new();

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
        // Listeners of the values themselves: a trace hook would box every post, the fill's each frame.
        var bus = EventDispatcher.Instance;
        bus.RegisterListener<int>(EventID.SyncTempScore, _ => events[(int)EventID.SyncTempScore]++);
        bus.RegisterListener<ComboLevel>(EventID.UpCombo, level => { events[(int)EventID.UpCombo]++; CountCombo(level.level); });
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
        if (RoundManager.State == RoundState.Play) TakeOldPickups();
        // A shield pickup swaps the shield for its own, breakable one: the unbreakable one goes back on.
        if (RoundManager.State == RoundState.Play && RoundManager.Existing.Player is { } player
            && (!player.hasShield || player.shield.shieldParams.canBeBroken))
        {
            player.BoostShield(Unbreakable);
            shielded = true;
        }
    }

    private void TakeOldPickups()
    {
        if (pickupTables.Count == 0)
        {
            var pool = ObjectPool.Existing;
            foreach (var entry in pool.preallocations)
                if (entry?.prefab != null && pool.GetOrCreateTable(entry.prefab) is { } table
                    && (table.inUse.Count > 0 ? table.inUse[0] : table.free.Count > 0 ? table.free[0] : null)?.GetComponent<Pickup>() != null)
                    pickupTables.Add(table);
        }
        for (int t = 0; t < pickupTables.Count; t++)
        {
            var inUse = pickupTables[t].inUse;
            for (int guard = 0; inUse.Count > PickupsHeld && guard < 8; guard++)
            {
                var oldest = inUse[0];
                var pickup = oldest.GetComponent<Pickup>();
                if (pickup == null || !oldest.ActiveInHierarchy) { ObjectPool.Despawn(oldest); continue; }
                pickup.CollideWithPlayer();
            }
        }
    }

    /// <summary>
    /// Sizes the game's pools for this crowd: every pooled template gets twice the instances the round
    /// has needed so far, and <see cref="PickupsHeld"/> more at least, as the scene of a level this
    /// crowded would preallocate in its data. The rushes come and go, so the first minute does not
    /// always see the largest crowd of floating texts. A pickup gets room for twice its crowd on the
    /// ground: it reaches that crowd only slowly, and a rush drops several in one frame, before the
    /// oldest are taken. Past this, only a crowd far larger than ever before makes new entities.
    /// Returns what it did, in words.
    /// </summary>
    public string SizePools()
    {
        var pool = ObjectPool.Existing;
        var done = new List<string>();
        foreach (var entry in pool.preallocations)
        {
            if (entry?.prefab == null) continue;
            var table = pool.GetOrCreateTable(entry.prefab);
            int needed = table.InUseCount + table.FreeCount;
            int room = Math.Max(2 * needed, needed + PickupsHeld);
            if (pickupTables.Contains(table)) room = Math.Max(room, 2 * PickupsHeld);
            pool.DoPreallocation(new ObjectPool.Preallocation(entry.prefab, room));
            done.Add($"{entry.prefab.Name} {needed}");
        }
        return string.Join(", ", done);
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

    /// <summary>Posts so far of the events counted here: the score's and the combo level's.</summary>
    public int Events(EventID id) => events[(int)id];

    /// <summary>
    /// Changes of the combo level. The meter posts its level also when it stays the same (a kill
    /// after the fill ran out posts the first level again), so only a level other than the last counts.
    /// </summary>
    public int ComboChanges { get; private set; }

    /// <summary>The changes up to a level numbered 2 or more: those show the combo badge and shake the bar.</summary>
    public int ComboRises { get; private set; }

    private int comboLevel = 1;

    private void CountCombo(int level)
    {
        if (level == comboLevel) return;
        ComboChanges++;
        if (level >= 2) ComboRises++;
        comboLevel = level;
    }

    /// <summary>Pickups taken so far, by kind (coin, shield, shoes, lightning).</summary>
    public int Pickups(int kind) => RoundManager.Existing.Stats.Pickups[kind];

    public int Kills
    {
        get { var k = RoundManager.Existing.Stats.Kills; return k[0] + k[1] + k[2] + k[3]; }
    }

    /// <summary>
    /// The round as the game sees it: score, kills, pickups taken, and a hash of the name and place of
    /// every active thing that touches (enemies, pickups, the player) in creation order. Equal before and
    /// after a change that should not alter play; interface entities are left out, so how the
    /// interface keeps its widgets (fresh or pooled) does not count.
    /// </summary>
    public string Fingerprint()
    {
        var all = new List<Entity>();
        Scene.GetEntities(all);
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { for (int i = 0; i < 8; i++) { h ^= (v >> (i * 8)) & 0xFF; h *= 1099511628211UL; } }
        foreach (var e in all)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<Collider>() == null) continue;
            foreach (char c in e.Name) Mix(c);
            Mix(BitConverter.SingleToUInt32Bits(e.Position.X));
            Mix(BitConverter.SingleToUInt32Bits(e.Position.Y));
        }
        var r = RoundManager.Existing;
        var p = r.Stats.Pickups;
        return $"score {r.TempScore}, coins {r.TempCoin}, kills {string.Join('/', r.Stats.Kills)}, pickups {string.Join('/', p)}, world {h:x16}";
    }

    public void Dispose()
    {
        Scene.Dispose();
        Log.Threshold = LogLevel.Info;
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
