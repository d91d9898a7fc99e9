using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>A spawner that first shows a warning marker where the enemy will come, for <see cref="notifyTime"/> seconds.</summary>
public sealed class NotifySpawner : Spawner, IAwake
{
    public Template notifyPrefab;
    public Color notifyColor = Color.White;
    public float notifyTime = 1.5f;

    private WaitForSeconds spawnDelay;
    private readonly List<RoutineHandle> warnings = new();

    void IAwake.Awake() => spawnDelay = new WaitForSeconds(notifyTime);

    public override void Spawn(EnemyData enemyData)
    {
        // Finished warnings leave their handles behind; drop them before adding one.
        warnings.RemoveAll(h => !h.IsRunning);
        warnings.Add(StartRoutine(CR_Spawn(enemyData)));
    }

    private IEnumerator CR_Spawn(EnemyData enemyData)
    {
        var marker = notifyPrefab != null
            ? ObjectQueue.Spawn(notifyPrefab, new Vector2(enemyData.position.X, enemyData.position.Y), RotationOf(enemyData.rotation))
            : null;
        var sprite = marker?.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Color = notifyColor;
        yield return spawnDelay;
        if (marker != null) ObjectQueue.Despawn(marker);
        base.Spawn(enemyData);
    }

    public override void DespawnAllWithEffect()
    {
        StopPending();
        base.DespawnAllWithEffect();
    }

    /// <summary>Stops every warning under way and takes its marker away: no enemy of an ended round appears in the next.</summary>
    public override void StopPending()
    {
        for (int i = 0; i < warnings.Count; i++) warnings[i].Stop();
        warnings.Clear();
        if (notifyPrefab != null) ObjectQueue.DespawnAllPrefab(notifyPrefab);
    }
}
