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

    private bool _isSpawning;
    private RoutineHandle loop;
    private Action<object> onStart, onEnd;
    private readonly HashSet<int> warnedIds = new();
    private static readonly WaitForSeconds afterLast = new(3f);
    private static readonly WaitFrame nextFrame = WaitFrame.Instance;
    // The gaps between patterns come from a short list: each gap's wait is made once.
    private readonly Dictionary<float, WaitForSeconds> gaps = new();

    public bool IsSpawning => _isSpawning;

    void IOnEnable.OnEnable()
    {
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
        loop.Stop();
        loop = StartRoutine(SpawnLoop());
    }

    public void StopSpawn()
    {
        _isSpawning = false;
        loop.Stop();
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
            freePatternTime = Time.Time + freePatternRate;
            return true;
        }
        return false;
    }

    private IEnumerator SpawnLoop()
    {
        // No patterns, no waves: the loop ends rather than drawing from an empty range.
        if (levelsData == null || levelsData.Count == 0) yield break;
        // Every gap the patterns have, made now: a random pattern late in the round finds its wait ready.
        for (int i = 1; i < levelsData.Count; i++)
        {
            float gap = levelsData[i].time - levelsData[i - 1].time;
            if (gap > 0f) GapOf(gap);
        }
        int level = 0;
        var state = SpawnerState.Increment;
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
            PlacePattern(levelsData[level]);
            level++;
            float pause = level < n ? levelsData[level].time - levelsData[level - 1].time : 3f;
            if (level >= n) yield return afterLast;
            else if (pause > 0f) yield return GapOf(pause);
            else yield return nextFrame;
        }
    }

    private WaitForSeconds GapOf(float seconds)
    {
        if (!gaps.TryGetValue(seconds, out var wait)) gaps.Add(seconds, wait = new WaitForSeconds(seconds));
        return wait;
    }

    private void PlacePattern(LevelData pattern)
    {
        var list = pattern.enemies;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            int id = (int)e.id;
            if (id < 0 || id >= spawners.Count || spawners[id] == null)
            {
                if (warnedIds.Add(id)) Log.Warning($"SpawnerManager: no spawner for enemy id {id}; such enemies are skipped");
                continue;
            }
            spawners[id].Spawn(e);
        }
    }
}
