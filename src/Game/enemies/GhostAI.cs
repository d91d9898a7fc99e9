using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Drifts straight up or down across the arena through everything, shoving the unshielded player
/// along its path while they overlap, and leaves quietly once it is off screen (never credited).
/// </summary>
public sealed class GhostAI : EnemyAI, IAwake, IFixedUpdate, ITriggerStay
{
    public float deactiveRate = 2f;
    public Rect boundary;
    public float deactiveTime;
    public Vector3 direction;
    public EnemyMovable controller;

    void IAwake.Awake()
    {
        controller ??= Entity.GetOrAddComponent<EnemyMovable>();
        var cam = Scene.MainCamera;
        if (cam != null)
        {
            var view = ScreenUtility.GetWorldRect(cam);
            boundary = new Rect(view.Position - Vector2.One, view.Size + new Vector2(2f, 2f));
        }
    }

    protected override void OnEnabled()
    {
        deactiveTime = Time.Time + deactiveRate;
        direction = Entity.Position.Y < boundary.Center.Y ? Vector3.UnitY : -Vector3.UnitY;
    }

    void IFixedUpdate.FixedUpdate()
    {
        controller.SetMoveVector(new Vector2(direction.X, direction.Y));
        if (Time.Time > deactiveTime && !boundary.Contains(Entity.Position)) DespawnQuietly();
    }

    void ITriggerStay.OnTriggerStay(Contact contact)
    {
        if (IsGone) return;
        contact.OtherEntity?.GetComponent<IEnemyCollision>()?.CollideWithGhost(direction);
    }

    /// <summary>A ghost is never credited and never drops anything, however it goes.</summary>
    public override void DespawnWithEffect(bool byPlayer) => base.DespawnWithEffect(false);
}
