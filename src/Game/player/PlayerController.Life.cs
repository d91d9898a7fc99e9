using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Player;

/// <summary>The player's contacts, death and revival, power-ups and animation events.</summary>
public sealed partial class PlayerController : ICollisionBegin, ITriggerBegin
{
    private bool deathPending;
    private Action onDeathFinal, onRevived;
    private static readonly WaitForSeconds immortalTime = new(3f);

    /// <summary>True between a death and the round's answer to it (a revival offer may be open).</summary>
    public bool IsDeathPending => deathPending;

    void ICollisionBegin.OnCollisionBegin(Contact contact) => TouchedBy(contact.OtherEntity);

    void ITriggerBegin.OnTriggerBegin(Contact contact) => TouchedBy(contact.OtherEntity);

    private void TouchedBy(Entity other)
    {
        if (other == null || other.IsDestroyed) return;
        other.GetComponent<IPlayerCollision>()?.CollideWithPlayer();
    }

    /// <summary>What last struck the unshielded player: "Crab", "Red" or "Blast" (for round figures).</summary>
    public string LastHarm { get; private set; } = "";

    public void CollideWithRed(Entity other)
    {
        if (!hasShield)
        {
            if (state == PlayerState.Play && RoundManager.State == RoundState.Play && !deathPending)
                LastHarm = other?.GetComponent<EnemyAI>() is { } ai ? (ai.id == EnemyID.Bomber ? "Blast" : ai.id.ToString()) : "";
            Die(false);
            RoundManager.DoShake();
        }
        else if (shield.shieldParams.canBeBroken) shield.PrepareToDisappear();
    }

    public void ExplodeWithBomber(Entity bomber) => CollideWithRed(bomber);

    public void CollideWithGhost(Vector3 dir)
    {
        if (hasShield) return;
        var flat = Vector3.Normalize(dir);
        normalizedOffset = float.IsFinite(flat.X) ? new Vector2(flat.X, flat.Y) : Vector2.Zero;
    }

    public void DamagedShield()
    {
        if (shield != null && shield.shieldParams.canBeBroken) shield.PrepareToDisappear();
    }

    /// <summary>
    /// Starts the death. Acts once: only while the player and the round are in play and no earlier
    /// death is still waiting for the round's answer (two enemies touching in one step kill once).
    /// </summary>
    public void Die(bool isExplosion)
    {
        if (state != PlayerState.Play || RoundManager.State != RoundState.Play || deathPending) return;
        deathPending = true;
        onDeathFinal ??= DeathFinal;
        onRevived ??= Revived;
        var round = RoundManager.Instance;
        if (round != null) round.CheckForRevivalAd(onDeathFinal, onRevived);
        else DeathFinal();
    }

    private void DeathFinal()
    {
        deathPending = false;
        state = PlayerState.Revival;
        animator?.SetBool(DEAD_PARAM, true);
    }

    private void Revived()
    {
        deathPending = false;
        StartRoutine(CR_Immortal());
    }

    private IEnumerator CR_Immortal()
    {
        if (spriteRenderer != null)
        {
            var c = spriteRenderer.Color;
            c.A = 0.6f;
            spriteRenderer.Color = c;
            spriteRenderer.TweenFade(1f, 2.5f);
        }
        if (collider2d != null) collider2d.Enabled = false;
        yield return immortalTime;
        if (collider2d != null) collider2d.Enabled = true;
    }

    public void BoostSpeed(ShoesFeature shoesParams)
    {
        boostedBy = shoesParams;
        boostEndsAt = Time.GameTimeExact + shoesParams.time;
        // CR_BoostSpeed: faster with a trail for the shoes' time, then back; made once, started by every pair of shoes.
        boostRoutine ??= new DelayedCall(StartBoost, EndBoost);
        boostRoutine.Start(this, shoesParams.time);
    }

    private ShoesFeature boostedBy;
    private double boostEndsAt;
    private bool boosting;

    /// <summary>The share of the running speed boost's time still left: 1 as it starts, 0 when there is none.</summary>
    public float BoostLeftShare => boosting ? PowerUpShare.Left(boostEndsAt, boostedBy.time, Time.GameTimeExact) : 0f;

    private void StartBoost()
    {
        speed = initialSpeed * boostedBy.speed;
        boosting = true;
        if (speedShadow != null) speedShadow.Enabled = true;
    }

    private void EndBoost()
    {
        if (speedShadow != null) speedShadow.Enabled = false;
        speed = initialSpeed;
        boosting = false;
    }

    public void BoostShield(ShieldFeature shieldParams) => shield?.ActiveShield(shieldParams);

    public void RemoveAllEffect(object _)
    {
        RemoveItemEffect();
        shield?.RemoveEffect();
    }

    public void RemoveItemEffect()
    {
        if (speedShadow != null) speedShadow.Enabled = false;
        speed = initialSpeed;
        boosting = false;
    }

    public void a_RightFootPrint()
    {
        footprinter?.PrintRightFoot(moveVector);
        SoundManager.PlayFx(SoundName.step);
    }

    public void a_LeftFootPrint()
    {
        footprinter?.PrintLeftFoot(moveVector);
        SoundManager.PlayFx(SoundName.step);
    }

    public void a_DisableShadow() => shadow?.SetActive(false);

    public void a_EnableShadow() => shadow?.SetActive(true);

    public void a_FinishRevival()
    {
        state = PlayerState.Play;
        a_EnableShadow();
    }
}
