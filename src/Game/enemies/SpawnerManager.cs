using System.Collections;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Drives a round's waves: every pattern in file order, paced by the differences of their times,
/// then random patterns for as long as the round lasts. Each enemy goes to the spawner of its kind.
/// </summary>
public sealed class SpawnerManager : MonoSingleton<SpawnerManager>, IOnEnable, IOnDisable
{
    public List<Spawner> spawners = new();
    public float freePatternRate = 20f;
    public float freePatternTime;
    public List<LevelData> levelsData;
    /// <summary>Share by which each pause between patterns is lengthened or shortened at random, so two rounds never keep the same beat.</summary>
    public float timingJitter;
    /// <summary>Chance that a pattern comes mirrored left to right.</summary>
    public float mirrorChance;
    /// <summary>No pause is jittered below this: a marker of the last pattern still shows for that long.</summary>
    public float shortestPause = 1.5f;

    /// <summary>How the patterns of every round come (--waves); the seed's mix unless a balance run asks otherwise.</summary>
    public static WaveVariant Variant { get; set; }

    /// <summary>The index of the pattern being placed, or the last one placed; -1 before the first.</summary>
    public int PatternUnderWay { get; private set; } = -1;
    /// <summary>Whether that pattern came mirrored.</summary>
    public bool PatternMirrored { get; private set; }

    // The enemy handed to a spawner, mirrored or not: spawners copy what they keep, so one serves every enemy.
    private readonly EnemyData placing = new();

    private bool _isSpawning;
    private RoutineHandle loop;
    private Action<object> onStart, onEnd;
    private readonly HashSet<int> warnedIds = new();
    private static readonly WaitFrame nextFrame = WaitFrame.Instance;
    private const float AfterLast = 3f;
    // A pause may end just short of a frame by rounding; it ends in that frame, not the next.
    private const double DueSlack = 1e-4;

    public bool IsSpawning => _isSpawning;

    void IOnEnable.OnEnable()
    {
        // Made once and kept, so that OnDisable removes the same delegates OnEnable registered.
        onStart ??= _ => Spawn();
        onEnd ??= _ => StopSpawn();
        this.RegisterListener(EventID.StartRound, onStart);
        this.RegisterListener(EventID.EndRound, onEnd);
    }

    void IOnDisable.OnDisable()
    {
        this.RemoveListener(EventID.StartRound, onStart);
        this.RemoveListener(EventID.EndRound, onEnd);
    }

    public void SetupLevels(List<LevelData> levels) => levelsData = levels;

    public void Spawn()
    {
        _isSpawning = true;
        // A second start replaces the running loop, so two never place waves side by side.
        loop.Stop();
        loop = StartRoutine(SpawnLoop());
    }

    public void StopSpawn()
    {
        _isSpawning = false;
        loop.Stop();
        // Enemies announced but not yet placed would otherwise outlive the loop.
        for (int i = 0; i < spawners.Count; i++) spawners[i]?.StopPending();
    }

    public static void DespawnAllWithEffect() => Instance?._DespawnAllWithEffect();

    public static void Lightning() => Instance?._Lightning();

    private void _DespawnAllWithEffect()
    {
        for (int i = 0; i < spawners.Count; i++) spawners[i]?.DespawnAllWithEffect();
    }

    private void _Lightning()
    {
        // With no enemy in play the bolt still shows, at a random point, and no strike is used up
        // here.
        bool any = false;
        for (int i = 0; i < spawners.Count && !any; i++) any = spawners[i] != null && spawners[i].enemyCount > 0;
        if (any)
        {
            for (int i = 0; i < spawners.Count; i++) spawners[i]?.DespawnByLightning();
        }
        else RoundManager.Existing?.RoundEffects?.DoLightningAt(Scene.Random.InsideUnitCircle());
    }

    public bool IsTimeToRandom(bool forceRandom)
    {
        if (Time.Time > freePatternTime || forceRandom)
        {
            // A forced draw restarts the interval too.
            freePatternTime = Time.Time + freePatternRate;
            return true;
        }
        return false;
    }

    private IEnumerator SpawnLoop()
    {
        // No patterns, no waves: the loop ends rather than drawing from an empty range.
        if (levelsData == null || levelsData.Count == 0) yield break;
        int level = 0;
        var state = SpawnerState.Increment;
        // Pauses run on a schedule of their own, so a jittered one does not shift those after it by a frame's rounding.
        double due = Time.GameTimeExact;
        while (_isSpawning)
        {
            int n = levelsData.Count;
            if (n == 0) yield break;
            if (state == SpawnerState.Random)
            {
                if (IsTimeToRandom(level >= n)) level = Scene.Random.Range(0, n);
            }
            else if (level >= n)
            {
                state = SpawnerState.Random;
                level = Scene.Random.Range(0, n);
                freePatternTime = Time.Time + freePatternRate;
            }
            PlacePattern(level, levelsData[level]);
            level++;
            float pause = level < n ? levelsData[level].time - levelsData[level - 1].time : AfterLast;
            if (pause > 0f)
            {
                due += Jittered(pause);
                while (Time.GameTimeExact < due - DueSlack) yield return nextFrame;
            }
            else
            {
                // The next pattern comes in the next frame, and the schedule goes on from there.
                yield return nextFrame;
                due = Time.GameTimeExact;
            }
        }
    }

    /// <summary>A pause lengthened or shortened by up to <see cref="timingJitter"/> of itself, never below <see cref="shortestPause"/> (unless written shorter).</summary>
    private float Jittered(float pause)
    {
        if (!(timingJitter > 0f) || GameOptions.Authoring) return pause;
        float p = pause * (1f + Scene.Random.Range(-timingJitter, timingJitter));
        return Math.Max(p, Math.Min(pause, shortestPause));
    }

    private bool DrawMirrored() => Variant switch
    {
        WaveVariant.Plain => false,
        WaveVariant.Mirrored => true,
        // The authoring tool plays a pattern as it was placed.
        _ => mirrorChance > 0f && !GameOptions.Authoring && Scene.Random.Value < mirrorChance,
    };

    private void PlacePattern(int index, LevelData pattern)
    {
        var list = pattern.enemies;
        if (list == null) return;
        bool mirrored = DrawMirrored();
        PatternUnderWay = index;
        PatternMirrored = mirrored;
        int walkers = 0;
        if (Trace.Current != null) Trace.Write("pattern", pattern.levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), new PatternTrace(index, mirrored, list.Count));
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            int id = (int)e.id;
            if (id < 0 || id >= spawners.Count || spawners[id] == null)
            {
                if (warnedIds.Add(id)) Log.Warning($"SpawnerManager: no spawner for enemy id {id}; such enemies are skipped");
                continue;
            }
            spawners[id].Spawn(mirrored ? Mirror(e) : e);
            if (e.id is EnemyID.Crab or EnemyID.Red) walkers++;
        }
        if (walkers >= 2) Callouts.PairAnnounced();
    }

    /// <summary>The enemy as it comes in a mirrored pattern: its place across the middle, its turn the other way round.</summary>
    private EnemyData Mirror(EnemyData e)
    {
        placing.id = e.id;
        placing.position = new System.Numerics.Vector3(-e.position.X, e.position.Y, e.position.Z);
        placing.rotation = new System.Numerics.Quaternion(e.rotation.X, -e.rotation.Y, -e.rotation.Z, e.rotation.W);
        placing.scale = e.scale;
        return placing;
    }

    /// <summary>A pattern line of the trace: its place in the file, whether it came mirrored, how many enemies.</summary>
    public readonly record struct PatternTrace(int index, bool mirrored, int enemies);
}
