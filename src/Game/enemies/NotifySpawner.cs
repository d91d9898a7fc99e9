using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>A spawner that first shows a warning marker where the enemy will come, for <see cref="notifyTime"/> seconds.</summary>
public sealed class NotifySpawner : Spawner, IAwake
{
    public Template notifyPrefab;
    public Color notifyColor = Color.White;
    public float notifyTime = 1.5f;

    private WaitForSeconds spawnDelay;
    private readonly List<Warning> warnings = new(WarningsMade);
    // As many as the busiest waves have under way at once (a dozen of a kind every half second, each
    // warned for a second and a half, is about 36); more are made if needed.
    private const int WarningsMade = 64;

    void IAwake.Awake()
    {
        spawnDelay = new WaitForSeconds(notifyTime);
        while (warnings.Count < WarningsMade) warnings.Add(new Warning(this));
    }

    public override void Spawn(EnemyData enemyData)
    {
        // A warning whose run has ended, or was stopped, is free to announce the next enemy.
        Warning warning = null;
        for (int i = 0; i < warnings.Count; i++)
            if (!warnings[i].Handle.IsRunning) { warning = warnings[i]; break; }
        if (warning == null) warnings.Add(warning = new Warning(this));
        warning.Handle = StartRoutine(warning.Begin(enemyData));
    }

    /// <summary>
    /// CR_Spawn: the marker shows for <see cref="notifyTime"/>, then goes, and the enemy comes. Written
    /// out as a routine that can run again, so a wave does not make one per enemy.
    /// </summary>
    private sealed class Warning : IEnumerator
    {
        private readonly NotifySpawner spawner;
        private EnemyData enemyData;
        private Entity marker;
        private int step;

        public RoutineHandle Handle;

        public Warning(NotifySpawner spawner) { this.spawner = spawner; }

        public object Current { get; private set; }

        public Warning Begin(EnemyData data)
        {
            enemyData = data;
            marker = null;
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    var s = spawner;
                    marker = s.notifyPrefab != null
                        ? ObjectQueue.Spawn(s.notifyPrefab, new Vector2(enemyData.position.X, enemyData.position.Y), RotationOf(enemyData.rotation))
                        : null;
                    var sprite = marker?.GetComponent<SpriteRenderer>();
                    if (sprite != null) sprite.Color = s.notifyColor;
                    Current = s.spawnDelay;
                    return true;
                case 1:
                    Current = null;
                    if (marker != null) ObjectQueue.Despawn(marker);
                    marker = null;
                    var data = enemyData;
                    enemyData = null;
                    spawner.SpawnNow(data);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    private void SpawnNow(EnemyData enemyData) => base.Spawn(enemyData);

    public override void DespawnAllWithEffect()
    {
        StopPending();
        base.DespawnAllWithEffect();
    }

    /// <summary>Stops every warning under way and takes its marker away: no enemy of an ended round appears in the next.</summary>
    public override void StopPending()
    {
        for (int i = 0; i < warnings.Count; i++) warnings[i].Handle.Stop();
        if (notifyPrefab != null) ObjectQueue.DespawnAllPrefab(notifyPrefab);
    }
}
