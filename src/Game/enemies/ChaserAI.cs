using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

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

    // Set once this enemy has struck the player in this life, so the player's own report of the same
    // contact does not strike a second time (a breakable shield would go and then the player with it).
    private bool struckPlayer;

    protected override void OnEnabled()
    {
        target = RoundManager.Existing?.Player;
        struckPlayer = false;
    }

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
        var hit = other.GetComponent<IEnemyCollision>();
        if (hit == null) return;
        if (hit is PlayerController) struckPlayer = true;
        hit.CollideWithRed(Entity);
        // The physics tells neither side more of a contact once one side has left play, so the
        // partner's own half of this contact never comes: answer for it, as its handler would.
        if (!other.ActiveInHierarchy && hit is ChaserAI) CollideWithRed(other);
    }

    public void CollideWithRed(Entity other) => BrokenBy(other);

    public void ExplodeWithBomber(Entity bomber) => BrokenBy(bomber);

    public void CollideWithGhost(Vector3 dir) { }

    public void CollideWithPlayer()
    {
        if (IsGone) return;
        var player = RoundManager.Existing?.Player;
        bool shielded = player != null && player.hasShield;
        DespawnWithEffect(shielded);
        // When the player's report comes first, this enemy is gone before its own report, which
        // would have struck the player: strike now, after the credit was decided on the shield.
        if (!struckPlayer && player != null && RoundManager.State == RoundState.Play)
        {
            struckPlayer = true;
            player.CollideWithRed(Entity);
        }
    }

    private void BrokenBy(Entity other)
    {
        if (IsGone) return;
        if (other != null && other.ActiveInHierarchy) AddScore((Entity.Position + other.Position) * 0.5f);
        DespawnWithEffect(false);
    }
}
