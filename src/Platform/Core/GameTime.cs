namespace Skitter.Platform.Core;

/// <summary>
/// The clocks of the game. Game time follows the global time scale (0 freezes it); real time does not.
/// Clocks are kept in double precision so that long runs do not drift; the float views are what gameplay reads.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    /// <summary>The global time scale; never negative or NaN.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Length of one physics step in game seconds; always positive.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set { if (float.IsFinite(value) && value > 0.0001f) fixedDeltaTime = value; }
    }

    private float maxFrameTime = 0.1f;
    private int maxStepsPerFrame = 5;

    /// <summary>A real frame longer than this is clamped, so a stall never floods the physics; always positive.</summary>
    public float MaxFrameTime
    {
        get => maxFrameTime;
        set { if (float.IsFinite(value) && value > 0) maxFrameTime = value; }
    }

    /// <summary>At most this many physics steps run in one frame (at least one); the rest of the backlog is dropped.</summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set => maxStepsPerFrame = Math.Max(1, value);
    }

    /// <summary>
    /// Real seconds of the last frame the display drew (the window's measure; a game frame's length
    /// elsewhere). Game frames are always 1/60 s; the display may draw more or fewer pictures.
    /// </summary>
    public float DisplayFrameLength { get; internal set; } = 1f / 60f;

    /// <summary>The frame rate the window host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public double GameTimeExact { get; private set; }
    public double RealTimeExact { get; private set; }
    public float Time => (float)GameTimeExact;
    public float RealTime => (float)RealTimeExact;

    /// <summary>Game seconds of the current frame (the step length inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time of the physics step being run (or of the last one).</summary>
    public double FixedTimeExact { get; internal set; }

    private float frameDelta;

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        if (realDelta > MaxFrameTime) realDelta = MaxFrameTime;
        UnscaledDeltaTime = realDelta;
        RealTimeExact += realDelta;
        frameDelta = realDelta * timeScale;
        GameTimeExact += frameDelta;
        FrameCount++;
    }
}
