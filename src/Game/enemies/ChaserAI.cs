using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>
/// The contact rules crabs and red enemies share: deadly to whatever they bump into while the round
/// is on, broken by a shielded player, a blast or a partner. Of two that break each other, the one
/// removed first credits the kill, at the midpoint.
/// </summary>
public abstract class ChaserAI : EnemyAI, IEnemyCollision, IPlayerCollision, ICollisionBegin, IAwake
{
    public PlayerController target;
    public EnemyMovable controller;

    void IAwake.Awake() => controller ??= Entity.GetOrAddComponent<EnemyMovable>();

    protected override void OnEnabled() => target = RoundManager.Existing?.Player;

    /// <summary>True when the player is there to be chased.</summary>
    protected bool HasTarget(out Vector2 aim)
    {
        aim = default;
        if (target == null || !target.IsAlive || target.State != PlayerState.Play) return false;
        aim = target.collider2d != null ? target.collider2d.Bounds.Center : target.Entity.Position;
        return true;
    }

    void ICollisionBegin.OnCollisionBegin(Contact contact)
    {
        if (RoundManager.State != RoundState.Play || IsGone) return;
        var other = contact.OtherEntity;
        if (other == null || !other.ActiveInHierarchy) return;
        other.GetComponent<IEnemyCollision>()?.CollideWithRed(Entity);
    }

    public void CollideWithRed(Entity other) => BrokenBy(other);

    public void ExplodeWithBomber(Entity bomber) => BrokenBy(bomber);

    public void CollideWithGhost(Vector3 dir) { }

    public void CollideWithPlayer()
    {
        var player = RoundManager.Existing?.Player;
        DespawnWithEffect(player != null && player.hasShield);
    }

    private void BrokenBy(Entity other)
    {
        if (IsGone) return;
        if (other != null && other.ActiveInHierarchy) AddScore((Entity.Position + other.Position) * 0.5f);
        DespawnWithEffect(false);
    }
}
