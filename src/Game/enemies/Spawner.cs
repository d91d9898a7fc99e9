using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>
/// Places enemies of one kind from the pool when the wave loop asks, remembers every one it placed,
/// and removes them again: all at once before a round, or one by one when lightning strikes.
/// </summary>
public class Spawner : Component, IComparable<Spawner>
{
    public Template prefab;
    public List<EnemyAI> enemies = new();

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

    public virtual void Spawn(EnemyData enemyData)
    {
        var manager = SpawnerManager.Existing;
        if (manager == null || !manager.IsSpawning || prefab == null) return;
        var e = ObjectPool.Spawn(prefab, new Vector2(enemyData.position.X, enemyData.position.Y), RotationOf(enemyData.rotation));
        var ai = e?.GetComponent<EnemyAI>();
        if (ai == null) return;
        Kind ??= ai.id;
        if (!enemies.Contains(ai)) enemies.Add(ai);
    }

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
        var snapshot = new List<EnemyAI>();
        for (int i = 0; i < enemies.Count; i++) if (enemies[i].Entity.ActiveInHierarchy) snapshot.Add(enemies[i]);
        StartRoutine(CR_DespawnByLightning(snapshot));
    }

    private IEnumerator CR_DespawnByLightning(List<EnemyAI> snapshot)
    {
        for (int i = 0; i < snapshot.Count; i++)
        {
            var round = RoundManager.Existing;
            if (round == null || round.lightningCount <= 0) yield break;
            var enemy = snapshot[i];
            if (!enemy.Entity.ActiveInHierarchy || enemy.IsGone) continue;
            round.RoundEffects?.DoLightningAt(enemy.Entity.Position + new Vector2(0f, 0.1f));
            enemy.DespawnWithEffect(true);
            round.lightningCount--;
            yield return strikeGap;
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
