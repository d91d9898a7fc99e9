using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// Wanders between random points, counts down and explodes, breaking every crab and red enemy in its
/// blast (each credited) and hurting the player inside it. A touch by the player sets it off at once.
/// It explodes once per life.
/// </summary>
public sealed class BomberAI : EnemyAI, IPlayerCollision, IAwake, IFixedUpdate
{
    public const float BLAST_RADIUS = 0.8f;

    public Vector2 targetPosition;
    public Vector2 wonderRate = new(1.5f, 2.5f);
    public Vector2 moveRange = new(4f, 10f);
    public float wonderTime = 1.5f;
    public bool isReached;
    public BombRange ranger;
    public int boomRate = 7;
    public ViewLimitation limiter;
    public EnemyMovable controller;
    /// <summary>The blast's picture, from the effect ring.</summary>
    public Template blastPrefab;
    /// <summary>
    /// The corner of the view, from its top-right, where no wandering target is placed: the play
    /// bar's pause button covers it, and a bomber counting down there could not be seen.
    /// </summary>
    public Vector2 cornerKeepOut = new(2.7f, 2.7f);

    private RoutineHandle countdown;
    private bool exploded;
    private static readonly WaitForSeconds oneSecond = new(1f);
    private Fuse fuse;
    // Room for a crowded blast from the start: each bomber's lists would otherwise grow blast by blast.
    private readonly List<Collider> inBlast = new(64);
    private readonly List<Entity> hit = new(64);

    void IAwake.Awake()
    {
        limiter ??= Entity.GetOrAddComponent<ViewLimitation>();
        controller ??= Entity.GetOrAddComponent<EnemyMovable>();
    }

    protected override void OnEnabled()
    {
        exploded = false;
        countdown = (fuse ??= new Fuse(this)).Start(this);
    }

    void IFixedUpdate.FixedUpdate() => Wonder();

    private void Wonder()
    {
        float now = Time.Time;
        if (now > wonderTime)
        {
            GetRandomPosition();
            wonderTime = now + Scene.Random.Range(wonderRate.X, wonderRate.Y);
        }
        else if (!isReached)
        {
            var to = targetPosition - Entity.Position;
            if (to.Length() > 0.1f) controller.SetMoveVector(to);
            else isReached = true;
        }
    }

    private void GetRandomPosition()
    {
        var disc = Scene.Random.InsideUnitCircle();
        float distance = Scene.Random.Range(moveRange.X, moveRange.Y);
        targetPosition = OutOfCorner(limiter.ClampPosition(Entity.Position + disc * distance));
        isReached = false;
    }

    private Vector2 OutOfCorner(Vector2 at)
    {
        var cam = Scene.MainCamera;
        if (cam == null) return at;
        var view = ScreenUtility.GetWorldBounds(cam);
        float left = view.Max.X - cornerKeepOut.X, bottom = view.Max.Y - cornerKeepOut.Y;
        return at.X > left && at.Y > bottom ? new Vector2(at.X, bottom) : at;
    }

    /// <summary>CR_Boom: the range shows the seconds left, one a second, then the bomb goes off.</summary>
    private sealed class Fuse : RestartableRoutine
    {
        private readonly BomberAI bomber;
        private int left;

        public Fuse(BomberAI bomber) { this.bomber = bomber; }

        public override bool MoveNext()
        {
            if (step == 0) { step = 1; left = bomber.boomRate; }
            if (left > 0)
            {
                bomber.ranger?.SetSeconds(left);
                left--;
                Current = oneSecond;
                return true;
            }
            Current = null;
            bomber.Boom();
            return false;
        }
    }

    public void CollideWithPlayer()
    {
        countdown.Stop();
        Boom();
    }

    public void Boom()
    {
        if (exploded || IsGone) return;
        exploded = true;
        var at = Entity.Position;
        if (blastPrefab != null) ObjectQueue.Spawn(blastPrefab, at, 0f);
        Scene.Physics.OverlapCircle(at, BLAST_RADIUS, inBlast);
        hit.Clear();
        for (int i = 0; i < inBlast.Count; i++)
        {
            var e = inBlast[i].Entity;
            // An entity with two colliders in the circle is hit once.
            if (e == null || e == Entity || hit.Contains(e)) continue;
            hit.Add(e);
        }
        for (int i = 0; i < hit.Count; i++)
            if (hit[i].ActiveInHierarchy) hit[i].GetComponent<IEnemyCollision>()?.ExplodeWithBomber(Entity);
        inBlast.Clear();
        hit.Clear();
        DespawnWithEffect(false);
        if (RoundManager.State == RoundState.Play) SpawnItem();
    }
}
