using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Places enemies of one kind from the pool when the wave loop asks, remembers every one it placed,
/// and removes them again: all at once before a round, or one by one when lightning strikes.
/// </summary>
public class Spawner : Component, IComparable<Spawner>
{
    public Template prefab;
    private const int CrowdRoom = 256;          // room for a crowded level: the lists only ever grow to the pool's size
    public List<EnemyAI> enemies = new(CrowdRoom);

    private static readonly WaitForSeconds strikeGap = new(0.2f);

    /// <summary>The placed enemies that are in play now.</summary>
    public int enemyCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < enemies.Count; i++) if (enemies[i].Entity.ActiveInHierarchy) n++;
            return n;
        }
    }

    /// <summary>The kind this spawner places, from its template (read once).</summary>
    public EnemyID? Kind { get; private set; }

    /// <summary>Places the enemy now. The data is read at once and not kept (the wave loop reuses it).</summary>
    public virtual void Spawn(EnemyData enemyData) => Place(enemyData, SpawnerManager.Existing?.PatternUnderWay ?? -1);

    /// <summary>Places the enemy of the given pattern (its index in the file, for the trace).</summary>
    protected void Place(EnemyData enemyData, int pattern)
    {
        var manager = SpawnerManager.Existing;
        if (manager == null || !manager.IsSpawning || prefab == null) return;
        var at = new Vector2(enemyData.position.X, enemyData.position.Y);
        var e = ObjectPool.Spawn(prefab, at, RotationOf(enemyData.rotation));
        var ai = e?.GetComponent<EnemyAI>();
        if (ai == null) return;
        Kind ??= ai.id;
        if (!enemies.Contains(ai)) enemies.Add(ai);
        if (Trace.Current != null) Trace.Write("spawn", ai.id.ToString(), new SpawnTrace(pattern, at.X, at.Y));
    }

    /// <summary>A spawn line of the trace: the pattern it came from (its index in the file) and where.</summary>
    public readonly record struct SpawnTrace(int pattern, float x, float y);

    /// <summary>The turn about the view axis of a stored rotation; an all-zero one (left out of the file) is none.</summary>
    public static float RotationOf(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0 && q.Z == 0 && q.W == 0) return 0f;
        return 2f * MathF.Atan2(q.Z, q.W) * Geometry.Rad2Deg;
    }

    public virtual void DespawnAllWithEffect()
    {
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].Entity.ActiveInHierarchy) enemies[i].DespawnWithEffect(false);
        enemies.Clear();
    }

    public virtual void DespawnByLightning()
    {
        // Each strike runs over the enemies in play when it began; one still striking keeps its own list.
        Strikes run = null;
        for (int i = 0; i < strikes.Count; i++)
            if (!strikes[i].IsRunning) { run = strikes[i]; break; }
        if (run == null) strikes.Add(run = new Strikes(this));
        run.Targets.Clear();
        // Room for every enemy this spawner ever placed, so a busier strike never grows the list.
        if (run.Targets.Capacity < enemies.Count) run.Targets.Capacity = enemies.Count;
        for (int i = 0; i < enemies.Count; i++) if (enemies[i].Entity.ActiveInHierarchy) run.Targets.Add(enemies[i]);
        run.Start(this);
    }

    // Lightning taken while a strike still runs, or several taken in one step, strike side by side.
    // Strikes are made with the spawner, each with room for a crowded level, so that even the busiest
    // moment yet makes nothing.
    private const int StrikesKept = 8;
    private readonly List<Strikes> strikes = new(StrikesKept);

    public Spawner()
    {
        for (int i = 0; i < StrikesKept; i++) strikes.Add(new Strikes(this));
    }

    /// <summary>CR_DespawnByLightning: one enemy of the list after another, a strike gap apart, while the round has strikes left.</summary>
    private sealed class Strikes : RestartableRoutine
    {
        private readonly Spawner spawner;
        public readonly List<EnemyAI> Targets = new(CrowdRoom);

        public Strikes(Spawner spawner) { this.spawner = spawner; }

        public override bool MoveNext()
        {
            if (step == 0) step = 1;   // step holds the next target's place plus one
            while (step - 1 < Targets.Count)
            {
                var round = RoundManager.Existing;
                if (round == null || round.lightningCount <= 0) break;
                var enemy = Targets[step - 1];
                step++;
                if (!enemy.Entity.ActiveInHierarchy || enemy.IsGone) continue;
                round.RoundEffects?.DoLightningAt(enemy.Entity.Position + new Vector2(0f, 0.1f));
                enemy.DespawnWithEffect(true);
                round.lightningCount--;
                Current = strikeGap;
                return true;
            }
            Current = null;
            Targets.Clear();
            return false;
        }
    }

    /// <summary>Stops what this spawner still has under way (warnings); nothing of an ended round comes in later.</summary>
    public virtual void StopPending() { }

    public int CompareTo(Spawner other)
    {
        int a = (int)(KindOfTemplate() ?? (EnemyID)(-1)), b = (int)(other?.KindOfTemplate() ?? (EnemyID)(-1));
        return a.CompareTo(b);
    }

    private EnemyID? KindOfTemplate() => Kind;
}
