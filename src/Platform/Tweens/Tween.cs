namespace Skitter.Platform.Tweens;

/// <summary>
/// One animation on its own clock: a delay, then one or more loops of <see cref="Duration"/> seconds.
/// The runner, or the sequence holding it, moves the clock; the clock position alone decides what is
/// shown. A frame that runs past the end of a loop first applies that loop's end value exactly, then
/// carries the leftover into the next loop, so no time is lost and no value overshoots.
/// Settings are chained: <c>e.TweenMove(to, 0.3f).SetEase(Ease.OutBack).OnComplete(Land)</c>.
/// A tween is spent once it ends or is killed, unless its owner keeps it (<see cref="TweenSettings.SetKept"/>)
/// to play it again with <see cref="Restart"/>: a widget that animates the same way on every change
/// makes its tween, and its callbacks, once.
/// </summary>
public abstract class Tween
{
    // Clock values are sums of float frame lengths; a position this close to a boundary counts as
    // on it, so twenty 0.05 s frames end a 1 s tween on the twentieth frame, not the twenty-first.
    internal const double Epsilon = 1e-5;

    internal double duration;
    internal double delay;
    internal Ease ease = Ease.OutQuad;
    internal int loops = 1;            // -1: for ever
    internal LoopType loopType;
    internal bool unscaled;
    internal object target;
    internal Entity link;
    internal Action onUpdate, onComplete;

    internal TweenRunner runner;
    internal Sequence sequence;        // the sequence driving this tween, if any
    internal int createdFrame;
    internal bool paused;
    internal bool killed;
    internal bool touched;             // the clock has been set since the tween (re)started
    internal bool kept;                // its owner plays it again with Restart
    internal bool inRunner;            // on the runner's list (a spent tween is dropped from it)
    internal double elapsed;

    private long loop;                 // the loop the last applied value belongs to
    private bool begun;                // start values captured
    private bool reachedEnd;

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)duration;
    public float Delay => (float)delay;
    public Ease Ease => ease;
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public bool IsUnscaled => unscaled;

    /// <summary>What the tween animates (an entity, a component), or what it was tagged with.</summary>
    public object Target => target;

    /// <summary>Seconds on the tween's own clock since it started, delay included.</summary>
    public float Elapsed => (float)elapsed;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => reachedEnd ? loops : (int)Math.Min(loop, int.MaxValue);

    /// <summary>False once the tween has completed or was killed; it never runs again.</summary>
    public bool IsActive => !killed;

    public bool IsPlaying => !killed && !paused;

    /// <summary>True once the tween has played to its end (or was killed with completion).</summary>
    public bool IsComplete => reachedEnd;

    /// <summary>Delay plus every loop; infinite when the tween loops for ever.</summary>
    internal double FullLength => loops < 0 ? double.PositiveInfinity : delay + duration * loops;

    /// <summary>True while the value runs from start to end (false in the backward half of a yoyo).</summary>
    internal bool PlayingForward { get; private set; } = true;

    /// <summary>Timing is fixed once the clock runs or a sequence holds the tween (the sequence has laid it out).</summary>
    internal bool TimingLocked => touched || sequence != null;

    public void Pause() => paused = true;
    public void Play() => paused = false;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/>, it first jumps to its end value
    /// (the end of the current loop for an endless one) and runs its completion callback, once.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !reachedEnd)
        {
            if (loops > 0) Goto(FullLength);
            else FinishEndlessLoop();
        }
        MarkDead();
    }

    /// <summary>
    /// Plays a kept tween again from the start, counting from the next frame as a new one would: the
    /// delay runs again and start values are read again when it ends. A running one starts over where
    /// its value is now. Only the tween's owner should call this; a tween inside a sequence restarts
    /// with its sequence.
    /// </summary>
    public void Restart()
    {
        if (!kept || sequence != null)
        {
            Log.Warning($"Restart ignored on {this}: {(sequence != null ? "it plays inside a sequence" : "it was not kept (SetKept)")}");
            return;
        }
        Rearm();
        runner?.Readd(this);
    }

    /// <summary>Back to the state of a tween just made, settings and callbacks kept.</summary>
    internal virtual void Rearm()
    {
        killed = false;
        paused = false;
        touched = false;
        elapsed = 0;
        loop = 0;
        begun = false;
        reachedEnd = false;
        PlayingForward = true;
    }

    private void FinishEndlessLoop()
    {
        if (!begun) Goto(delay);
        if (killed || !ApplyAt(loop, duration)) return;
        onUpdate?.Invoke();
        if (killed) return;
        reachedEnd = true;
        onComplete?.Invoke();
    }

    internal virtual void MarkDead()
    {
        killed = true;
        if (runner != null) runner.dirty = true;
    }

    /// <summary>
    /// Moves the clock to <paramref name="time"/> seconds (delay included) and applies the value there;
    /// crossing a loop boundary applies the boundary value first.
    /// </summary>
    internal void Goto(double time)
    {
        if (killed) return;
        double old = elapsed;
        bool backward = time < old;
        elapsed = time;
        touched = true;
        double t = time - delay;
        if (t + Epsilon < 0)
        {
            // Rewound into the delay (a yoyo sequence playing back): show the start again.
            if (backward && begun && old - delay + Epsilon >= 0) { loop = 0; if (ApplyAt(0, 0)) onUpdate?.Invoke(); }
            reachedEnd = false;
            return;
        }
        if (t < 0) t = 0;
        bool wasBegun = begun;
        if (!begun)
        {
            if (!CheckAlive()) return;
            begun = true;
            Begin();
            if (killed) return;
        }
        Locate(t, out long newLoop, out double local);
        if (wasBegun && newLoop != loop)
        {
            if (!ApplyAt(loop, backward ? 0 : duration)) return;
            OnWrap(loopType == LoopType.Restart, backward);
            if (killed) return;
        }
        loop = newLoop;
        if (!ApplyAt(newLoop, local)) return;
        onUpdate?.Invoke();
        if (killed) return;
        bool atEnd = loops > 0 && t + Epsilon >= duration * loops;
        if (!atEnd) { reachedEnd = false; return; }
        if (reachedEnd) return;
        reachedEnd = true;
        if (sequence == null) MarkDead();
        onComplete?.Invoke();
    }

    private void Locate(double t, out long index, out double local)
    {
        if (duration <= Epsilon) { index = loops > 0 ? loops - 1 : 0; local = duration; return; }
        double n = Math.Floor((t + Epsilon) / duration);
        if (loops > 0 && n >= loops) { index = loops - 1; local = duration; return; }
        index = (long)n;
        local = Math.Max(0, t - n * duration);
    }

    /// <summary>Shows the value at <paramref name="local"/> seconds into loop <paramref name="index"/>; false if the tween died.</summary>
    private bool ApplyAt(long index, double local)
    {
        double u = duration <= Epsilon ? 1 : Math.Clamp(local / duration, 0, 1);
        bool forward = loopType == LoopType.Restart || (index & 1) == 0;
        PlayingForward = forward;
        if (!CheckAlive()) return false;
        Show(forward ? u : 1 - u);
        return !killed;
    }

    private bool CheckAlive()
    {
        if (TargetAlive()) return true;
        MarkDead();
        return false;
    }

    /// <summary>False once the target or the linked entity is destroyed or inactive: the tween must not touch it again.</summary>
    internal bool TargetAlive()
    {
        if (link != null && (link.IsDestroyed || !link.ActiveInHierarchy)) return false;
        return target switch
        {
            Entity e => !e.IsDestroyed && e.ActiveInHierarchy,
            Component c => c.IsAlive && c.Entity.ActiveInHierarchy,
            _ => true,
        };
    }

    /// <summary>Sets the clock back to the start (or forward to the end) without applying anything; start values are kept.</summary>
    internal virtual void ResetClock(bool toEnd)
    {
        touched = toEnd && begun;
        reachedEnd = toEnd && begun;
        elapsed = toEnd ? FullLength : 0;
        loop = toEnd && loops > 0 ? loops - 1 : 0;
    }

    /// <summary>Captures the start values, when the delay is over.</summary>
    internal virtual void Begin() { }

    /// <summary>Shows curve position <paramref name="u"/> in [0, 1] (the yoyo direction already resolved).</summary>
    internal virtual void Show(double u) => Apply(Easing.Evaluate(ease, (float)u));

    /// <summary>Applies the eased progress (0 start, 1 end; beyond for overshooting curves).</summary>
    internal virtual void Apply(float eased) { }

    /// <summary>A loop boundary was crossed; <paramref name="restart"/>: the value jumps back to the other end.</summary>
    internal virtual void OnWrap(bool restart, bool backward) { }

    /// <summary>For <see cref="TweenRunner.Kill"/>: kills this tween (or the ones inside it) when it animates the target.</summary>
    internal virtual int KillMatching(object match, bool complete)
    {
        if (killed || (match != target && match != link)) return 0;
        Kill(complete);
        return 1;
    }

    public override string ToString() => $"{GetType().Name} on {target ?? link?.ToString() ?? "(nothing)"}";
}
