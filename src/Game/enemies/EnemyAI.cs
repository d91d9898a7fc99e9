using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// What every enemy shares: its kind, its worth, the effect it breaks with, and the one way it
/// leaves play with that effect, crediting the player when the player earned it.
/// </summary>
public abstract class EnemyAI : Component, IComparable<EnemyAI>, IOnEnable
{
    public Template breakEffectPrf;
    public int value = 1;
    public EnemyID id;

    // Set when this life has ended: a second contact in the same step, a duplicate collider in one
    // overlap query or a strike after a blast finds it set and does nothing.
    private bool gone;

    /// <summary>True once this life has ended (it resets when the pool hands the entity out again).</summary>
    public bool IsGone => gone;

    void IOnEnable.OnEnable()
    {
        gone = false;
        OnEnabled();
    }

    /// <summary>The kind's own work each time the entity comes into play.</summary>
    protected virtual void OnEnabled() { }

    public int CompareTo(EnemyAI other) => other == null ? 1 : ((int)id).CompareTo((int)other.id);

    /// <summary>Removes the enemy with its break effect; credits its points when <paramref name="byPlayer"/>. Once per life.</summary>
    public virtual void DespawnWithEffect(bool byPlayer)
    {
        if (gone || !Entity.ActiveInHierarchy) return;
        gone = true;
        var at = Entity.Position;
        if (byPlayer) AddScore(at);
        SoundManager.PlayFx(SoundName.normalExplosion);
        if (breakEffectPrf != null) ObjectQueue.Spawn(breakEffectPrf, at, Scene.Random.Range(0f, 360f));
        ObjectPool.Despawn(Entity);
    }

    /// <summary>Removes the enemy quietly: no effect, no sound, no credit (a ghost drifting off).</summary>
    protected void DespawnQuietly()
    {
        if (gone) return;
        gone = true;
        ObjectPool.Despawn(Entity);
    }

    /// <summary>Credits the points and shows them at <paramref name="position"/>; a kill after the round has ended counts for nothing.</summary>
    protected void AddScore(Vector2 position)
    {
        if (RoundManager.State != RoundState.Play) return;
        var round = RoundManager.Instance;
        int n = round != null ? round.AddScore(value) : 0;
        round?.Stats.Kill(id, round.Combo.comboPoint);
        if (n != 0) RoundManager.DoFloatingText(position, PointsText.Of(n));
        RoundManager.DoShake();
        SpawnItem();
    }

    public void SpawnItem() => ItemManager.Spawn(Entity.Position);
}
