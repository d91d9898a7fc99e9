using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Turns the direction an enemy's logic chooses each physics step into motion at a steady
/// <see cref="speed"/>, keeps it inside the arena when it has a clamp, drives its animation and
/// prints its footprints. A step in which the logic asks for nothing stands the enemy still.
/// Put it after the kind's component on the entity, so the kind chooses before this moves.
/// </summary>
public sealed class EnemyMovable : Component, IAwake, IFixedUpdate
{
    public const string HORIZONTAL_FIELD = "Horizontal";
    public const string VERTICAL_FIELD = "Vertical";
    public const string SPEED_PARAM = "Speed";

    public Animator animator;
    public float speed = 3f;
    public Vector2 moveVector;
    public Body rigid2D;
    public Footprinter footprinter;
    public ViewLimitation limiter;

    private const float TurnFactor = 0.04f;

    void IAwake.Awake()
    {
        rigid2D ??= GetComponent<Body>();
        animator ??= GetComponent<Animator>();
        footprinter ??= Entity.GetOrAddComponent<Footprinter>();
        limiter ??= GetComponent<ViewLimitation>();
    }

    public void SetMoveVector(Vector2 move) => moveVector = Geometry.SafeNormalize(move) * speed;

    /// <summary>Turns the entity 4 % of the way towards the direction asked for.</summary>
    public void UpdateRotation()
    {
        if (moveVector == Vector2.Zero) return;
        float target = TransformExtension.LookAt2D(moveVector);
        float now = Entity.Rotation;
        float delta = ((target - now) % 360f + 540f) % 360f - 180f;
        Entity.Rotation = now + delta * TurnFactor;
    }

    void IFixedUpdate.FixedUpdate()
    {
        if (rigid2D != null)
        {
            var position = rigid2D.Position;
            if (limiter != null)
            {
                var inside = limiter.ClampPosition(position);
                if (inside != position) rigid2D.Position = position = inside;
                rigid2D.Velocity = limiter.KeepStepInside(position, moveVector, Time.FixedDeltaTime);
            }
            else rigid2D.Velocity = moveVector;
        }
        var dir = Geometry.SafeNormalize(moveVector);
        if (animator != null)
        {
            animator.SetFloat(HORIZONTAL_FIELD, dir.X);
            animator.SetFloat(VERTICAL_FIELD, dir.Y);
            animator.SetFloat(SPEED_PARAM, dir.LengthSquared());
        }
        lastDirection = dir;
        moveVector = Vector2.Zero;
    }

    // The direction of the last step: the steps of the walk animation come between physics steps.
    private Vector2 lastDirection;

    public void a_RightFootPrint() => footprinter?.PrintRightFoot(lastDirection);

    public void a_LeftFootPrint() => footprinter?.PrintLeftFoot(lastDirection);
}
