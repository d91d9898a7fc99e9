using System.Numerics;
using Skitter.Platform;

namespace Skitter.Player;

/// <summary>
/// The shield ring, a child of the player: the player has a shield exactly while this entity is
/// active. It keeps the running shield's parameters and switches itself off when their time is up.
/// </summary>
public sealed class ShieldCircle : Component, IAwake
{
    public Vector2 initialScale = Vector2.One;
    public ShieldFeature shieldParams;

    private DelayedCall timer;
    private double endsAt;

    /// <summary>The share of the running shield's time still left: 1 as it starts, 0 when off.</summary>
    public float TimeLeftShare => Entity.ActiveSelf ? PowerUpShare.Left(endsAt, shieldParams.time, Time.GameTimeExact) : 0f;

    void IAwake.Awake() => initialScale = Entity.LocalScale;

    public void ActiveShield(ShieldFeature shield)
    {
        Entity.SetActive(true);
        Entity.LocalScale = initialScale;
        shieldParams = shield;
        endsAt = Time.GameTimeExact + shield.time;
        // The shield's timer: made once, started again by every shield taken.
        (timer ??= new DelayedCall(null, PrepareToDisappear)).Start(this, shieldParams.time);
    }

    /// <summary>Off at once; its timer stops with the entity.</summary>
    public void PrepareToDisappear() => Entity.SetActive(false);

    public void RemoveEffect() => Entity.SetActive(false);

    public void IsDamaged()
    {
        if (shieldParams.canBeBroken) PrepareToDisappear();
    }
}
