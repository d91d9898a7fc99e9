using Skitter.Platform;

namespace Skitter.Items;

/// <summary>
/// A pickup on the ground. The player's touch applies it once and hands it back to the pool: a
/// second touch in the same step (two colliders, or two contacts of one) finds it already taken.
/// </summary>
public abstract class Pickup : Component, IPlayerCollision, IOnEnable
{
    private bool taken;

    /// <summary>Which item this pickup gives.</summary>
    public abstract Item Kind { get; }

    void IOnEnable.OnEnable() => taken = false;

    public void CollideWithPlayer()
    {
        if (taken || !Entity.ActiveInHierarchy) return;
        taken = true;
        RoundManager.Existing?.Stats.Pickup(Kind);
        Take();
        ObjectPool.Despawn(Entity);
    }

    /// <summary>The pickup's effect and sound.</summary>
    protected abstract void Take();
}
