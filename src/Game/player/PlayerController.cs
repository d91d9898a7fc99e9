using System.Collections;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Player;

/// <summary>
/// The player's character: turns the joystick into motion of its body at a steady pace, drives its
/// animation, prints footprints from the animation's steps, stays inside the arena, and answers
/// the enemies' contacts. Its death goes through the round, which may offer a revival.
/// </summary>
public sealed partial class PlayerController : Component, IEnemyCollision, IOnEnable, IOnDisable, IStart, IUpdate, IFixedUpdate
{
    public const string HORIZONTAL_FIELD = "Horizontal";
    public const string VERTICAL_FIELD = "Vertical";
    public const string SPEED_PARAM = "Speed";
    /// <summary>
    /// Names the same animator parameter as DIE_PARAM, so a value set through one is seen through
    /// the other.
    /// </summary>
    public const string DEAD_PARAM = "Die";
    public const string DIE_PARAM = "Die";

    /// <summary>
    /// Start takes this value as the normal pace; later a shoes boost overwrites it for a while.
    /// </summary>
    public float speed = 3.75f;
    public Vector2 normalizedOffset;
    public Vector2 originalPosition;
    public Vector2 moveVector;
    public Collider collider2d;
    public Body rigid2D;
    public Animator animator;
    public Footprinter footprinter;
    public ViewLimitation limiter;
    public FloatingJoystick joystick;
    public SpeedShadow speedShadow;
    public SpriteRenderer spriteRenderer;
    public Entity shadow;
    public ShieldCircle shield;

    /// <summary>
    /// Starting as Revival means Die is ignored until Reborn or a_FinishRevival sets Play.
    /// </summary>
    private PlayerState state = PlayerState.Revival;
    /// <summary>
    /// The pace that boosts multiply and that their end restores; it is 0 until Start has run.
    /// </summary>
    private float initialSpeed;
    private DelayedCall boostRoutine;
    private Action<object> onEndRound;
    /// <summary>
    /// Starts at -1 so that no real frame number matches before the first read.
    /// </summary>
    private int inputFrame = -1;

    public Vector2 MoveVector => moveVector;
    public PlayerState State => state;
    public bool hasShield => shield != null && shield.Entity.ActiveSelf;

    void IOnEnable.OnEnable()
    {
        // The delegate is kept in a field so that OnDisable removes the very one that was
        // registered.
        onEndRound ??= RemoveAllEffect;
        this.RegisterListener(EventID.EndRound, onEndRound);
    }

    void IOnDisable.OnDisable() => this.RemoveListener(EventID.EndRound, onEndRound);

    void IStart.Start()
    {
        StartRoutine(WaitingForJoystick());
        initialSpeed = speed;
        ToOriginPosition(0.5f);
    }

    private IEnumerator WaitingForJoystick()
    {
        while ((joystick = FloatingJoystick.Instance) == null) yield return null;
    }

    void IUpdate.Update()
    {
        // Comes before the animator check so that moveVector stays current for a character without
        // an animator.
        ReadInput();
        if (animator == null) return;
        if (RoundManager.State == RoundState.Play)
        {
            var (h, v) = Deflection();
            animator.SetFloat(HORIZONTAL_FIELD, h);
            animator.SetFloat(VERTICAL_FIELD, v);
            // This is the squared length of the deflection: (0.3, 0.4) gives 0.25, not 0.5, so
            // animator thresholds must be squared as well.
            animator.SetFloat(SPEED_PARAM, h * h + v * v);
        }
        else animator.SetFloat(SPEED_PARAM, 0f);
    }

    void IFixedUpdate.FixedUpdate()
    {
        // Read here too: a deflection made in this frame moves the body in this frame's step.
        ReadInput();
        if (rigid2D == null) return;
        var position = limiter != null ? limiter.ClampPosition(rigid2D.Position) : rigid2D.Position;
        // Written only when the clamp moved it, so a body inside the arena is not repositioned at
        // every step.
        if (position != rigid2D.Position) rigid2D.Position = position;
        // Normalizing again after the push was added means a push bends the path without changing
        // the pace: direction (1, 0) with push (0, 1) gives about (0.71, 0.71) times speed.
        var velocity = Geometry.SafeNormalize(moveVector) * speed;
        rigid2D.Velocity = limiter != null ? limiter.KeepStepInside(position, velocity, Time.FixedDeltaTime) : velocity;
        // Cleared after use, so a push lasts one step unless a contact sets it again.
        normalizedOffset = Vector2.Zero;
    }

    /// <summary>The movement direction of this frame, worked out once whichever hook asks first.</summary>
    private void ReadInput()
    {
        int frame = Time.FrameCount;
        // Inside a fixed step the early return is skipped, so a push set since the last read still
        // reaches moveVector.
        if (inputFrame == frame && !Time.InFixedStep) return;
        inputFrame = frame;
        if (RoundManager.State == RoundState.Play)
        {
            var (h, v) = Deflection();
            moveVector = Geometry.SafeNormalize(new Vector2(h, v)) + normalizedOffset;
        }
        else moveVector = Vector2.Zero;
    }

    private (float h, float v) Deflection()
    {
        // Covers the time before WaitingForJoystick has found one and the time after it is
        // destroyed; both read as no deflection.
        if (joystick == null || !joystick.IsAlive) return (0f, 0f);
        return (joystick.Horizontal, joystick.Vertical);
    }

    public void ToOriginPosition(float delay)
    {
        // Ends tweens still running on the entity first, so an earlier move cannot pull against
        // this one.
        Tweens.Kill(Entity);
        Entity.TweenMove(originalPosition, delay);
    }

    /// <summary>
    /// The beetle gets up, only to look at: a round's glide home and the home screen show it on its
    /// feet, though it plays again only when reborn.
    /// </summary>
    public void StandUp() => animator?.SetBool(DEAD_PARAM, false);

    public void Reborn()
    {
        animator?.SetBool(DEAD_PARAM, false);
        state = PlayerState.Play;
        LastHarm = "";
    }

    /// <summary>
    /// Replaces any push already waiting instead of adding to it, so the last call before the step
    /// wins.
    /// </summary>
    public void OffsetMoveVector(Vector2 normalizeDir) => normalizedOffset = normalizeDir;
}
