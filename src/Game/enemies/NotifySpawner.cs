using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>A spawner that first shows a warning marker where the enemy will come, for <see cref="notifyTime"/> seconds.</summary>
public sealed class NotifySpawner : Spawner, IAwake
{
    public Template notifyPrefab;
    public Color notifyColor = Color.White;
    /// <summary>The marker's picture for this kind (its colour and figure); none keeps the template's own.</summary>
    public Texture notifySprite;
    public float notifyTime = 1.5f;
    /// <summary>No enemy comes nearer the player than this: its marker waits while the player stands by it.</summary>
    public float clearance = 1.8f;
    /// <summary>Seconds a marker waits for the player to step off before it moves away from them.</summary>
    public float longestHold = 2f;
    /// <summary>Seconds a moved marker shows at its new place before its enemy comes.</summary>
    public float movedNotifyTime = 0.75f;

    private WaitForSeconds spawnDelay, movedDelay;
    private readonly List<Warning> warnings = new(WarningsMade);
    // As many as the busiest waves have under way at once (a dozen of a kind every half second, each
    // warned for a second and a half, is about 36); more are made if needed.
    private const int WarningsMade = 64;

    void IAwake.Awake()
    {
        spawnDelay = new WaitForSeconds(notifyTime);
        movedDelay = new WaitForSeconds(movedNotifyTime);
        while (warnings.Count < WarningsMade) warnings.Add(new Warning(this));
    }

    public override void Spawn(EnemyData enemyData)
    {
        // A warning whose run has ended, or was stopped, is free to announce the next enemy.
        Warning warning = null;
        for (int i = 0; i < warnings.Count; i++)
            if (!warnings[i].Handle.IsRunning) { warning = warnings[i]; break; }
        if (warning == null) warnings.Add(warning = new Warning(this));
        warning.Handle = StartRoutine(warning.Begin(enemyData, SpawnerManager.Existing?.PatternUnderWay ?? -1));
        Callouts.KindAnnounced(enemyData.id);
    }

    /// <summary>
    /// CR_Spawn: the marker shows for <see cref="notifyTime"/>, then goes, and the enemy comes. Written
    /// out as a routine that can run again, so a wave does not make one per enemy.
    /// </summary>
    private sealed class Warning : IEnumerator
    {
        private readonly NotifySpawner spawner;
        // A copy: the wave loop hands over a record it reuses, and a waiting marker may move.
        private readonly EnemyData enemyData = new();
        private Entity marker;
        private int step, pattern;
        private double holdSince;

        public RoutineHandle Handle;

        public Warning(NotifySpawner spawner) { this.spawner = spawner; }

        public object Current { get; private set; }

        public Warning Begin(EnemyData data, int fromPattern)
        {
            enemyData.id = data.id;
            enemyData.position = data.position;
            enemyData.rotation = data.rotation;
            enemyData.scale = data.scale;
            pattern = fromPattern;
            marker = null;
            step = 0;
            holdSince = -1;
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
                    if (sprite != null)
                    {
                        if (s.notifySprite != null) sprite.Sprite = s.notifySprite;
                        sprite.Color = s.notifyColor;
                    }
                    Current = s.spawnDelay;
                    return true;
                case 1:
                    var at = new Vector2(enemyData.position.X, enemyData.position.Y);
                    if (spawner.PlayerNear(at) is Vector2 player)
                    {
                        step = 1;   // look again
                        double now = spawner.Time.GameTimeExact;
                        if (holdSince < 0) holdSince = now;
                        if (now - holdSince < spawner.longestHold) { Current = null; return true; }
                        // The player stays: the marker steps aside and warns again there.
                        var away = spawner.AwayFrom(player, at, enemyData.id);
                        enemyData.position = new Vector3(away.X, away.Y, enemyData.position.Z);
                        if (marker != null) marker.Position = away;
                        holdSince = -1;
                        Current = spawner.movedDelay;
                        return true;
                    }
                    Current = null;
                    if (marker != null) ObjectQueue.Despawn(marker);
                    marker = null;
                    spawner.SpawnNow(enemyData, pattern);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => step = 0;
    }

    private void SpawnNow(EnemyData enemyData, int pattern) => Place(enemyData, pattern);

    /// <summary>The player's position when they play within <see cref="clearance"/> of the point, else null.</summary>
    private Vector2? PlayerNear(Vector2 at)
    {
        var player = RoundManager.Existing?.Player;
        if (player == null || player.State != PlayerState.Play || RoundManager.State != RoundState.Play) return null;
        var p = player.Entity.Position;
        return Vector2.DistanceSquared(p, at) < clearance * clearance ? p : null;
    }

    /// <summary>
    /// A place at <see cref="clearance"/> from the player, on the marker's side of them and inside the
    /// arena; a ghost keeps its edge and moves along it only.
    /// </summary>
    private Vector2 AwayFrom(Vector2 player, Vector2 at, EnemyID kind)
    {
        var b = RoundManager.RoundBounds;
        float maxX = Math.Max(b.Size.X * 0.5f - WalkMargin, 0f), maxY = Math.Max(b.Size.Y * 0.5f - WalkMargin, 0f);
        float cx = b.Center.X, cy = b.Center.Y;
        Vector2 Inside(Vector2 v) => new(Math.Clamp(v.X, cx - maxX, cx + maxX), kind == EnemyID.Ghost ? v.Y : Math.Clamp(v.Y, cy - maxY, cy + maxY));
        float reach = clearance + 0.05f;
        if (kind == EnemyID.Ghost)
        {
            float dy = at.Y - player.Y;
            float dx = MathF.Sqrt(Math.Max(reach * reach - dy * dy, 0f));
            var right = Inside(new Vector2(player.X + dx, at.Y)); var left = Inside(new Vector2(player.X - dx, at.Y));
            bool rightClear = Vector2.Distance(right, player) >= clearance, leftClear = Vector2.Distance(left, player) >= clearance;
            if (rightClear && leftClear) return Math.Abs(right.X - at.X) <= Math.Abs(left.X - at.X) ? right : left;
            return rightClear ? right : left;
        }
        var d = at - player;
        // Straight on top of the player: towards the middle of the arena.
        var dir = d.LengthSquared() > 1e-4f ? Vector2.Normalize(d) : new Vector2(player.X > cx ? -1f : 1f, 0f);
        var there = Inside(player + dir * reach);
        if (Vector2.Distance(there, player) >= clearance) return there;
        // Pressed into a corner that way: the other side of the player.
        return Inside(player - dir * reach);
    }

    // Walking enemies keep this far inside the arena's edge, as the patterns place them.
    private const float WalkMargin = 0.5f;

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
