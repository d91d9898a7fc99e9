namespace Skitter.Platform.Core;

/// <summary>
/// One frame: input (filled by the host) → starts → physics steps for the accumulated game time,
/// each followed by its contact reports → frame hooks → routines → tweens → late systems → draw (by the host).
/// </summary>
public sealed partial class Scene
{
    private double stepAccumulator;

    /// <summary>Runs once per physics step, after the components' fixed hooks (the physics world steps here).</summary>
    public List<Action<float>> FixedSystems { get; } = new();

    /// <summary>Runs after the routines each frame (tweens).</summary>
    public List<Action> TweenSystems { get; } = new();

    /// <summary>Runs last each frame, before drawing (camera effects, interface layout).</summary>
    public List<Action> LateSystems { get; } = new();

    /// <summary>Raised at the end of every frame (saving dirty settings, tracing).</summary>
    public event Action FrameEnded;

    /// <summary>Physics steps run in the last frame (0 while the game is frozen).</summary>
    public int StepsLastFrame { get; private set; }

    /// <summary>Advances the world by one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void RunFrame(float realDelta)
    {
        if (IsDisposed) return;
        Time.BeginFrame(realDelta);
        RunPendingStarts();
        RunPhysicsSteps();
        RunUpdates();
        Routines.Tick();
        for (int i = 0; i < TweenSystems.Count; i++) TweenSystems[i]();
        RunPendingStarts();
        for (int i = 0; i < LateSystems.Count; i++) LateSystems[i]();
        CompactEntities();
        FrameEnded?.Invoke();
    }

    private void RunPhysicsSteps()
    {
        float step = Time.FixedDeltaTime;
        stepAccumulator += Time.DeltaTime;
        int steps = 0;
        // A tiny tolerance keeps a frame of exactly one step length from being split by rounding.
        while (stepAccumulator + 1e-7 >= step && steps < Time.MaxStepsPerFrame)
        {
            Time.InFixedStep = true;
            Time.FixedTimeExact += step;
            try
            {
                RunFixedUpdates();
                for (int i = 0; i < FixedSystems.Count; i++) FixedSystems[i](step);
            }
            finally { Time.InFixedStep = false; }
            stepAccumulator -= step;
            steps++;
            RunPendingStarts();
        }
        // Past the cap the backlog is dropped: the game slows down instead of spiralling. Only whole
        // steps go; the part of a step already built up stays, as after any frame. Keeping a whole
        // step instead would run it in the next frame even with the game frozen.
        if (stepAccumulator + 1e-7 >= step) stepAccumulator -= Math.Floor((stepAccumulator + 1e-7) / step) * step;
        if (stepAccumulator < 0) stepAccumulator = 0;
        StepsLastFrame = steps;
    }

    /// <summary>What moves between physics steps and is drawn in between them (the physics world), or null.</summary>
    public IStepInterpolation Interpolation { get; set; }

    /// <summary>
    /// How far into the next physics step a moment <paramref name="sinceLastFrame"/> real seconds past
    /// the last game frame lies, in steps: what drawing interpolates moving bodies by.
    /// </summary>
    public float StepShare(float sinceLastFrame)
    {
        double ahead = stepAccumulator;
        if (float.IsFinite(sinceLastFrame) && sinceLastFrame > 0) ahead += sinceLastFrame * (double)Time.TimeScale;
        return (float)(ahead / Time.FixedDeltaTime);
    }
}
