namespace Skitter.Platform.Tweens;

/// <summary>
/// Tweens and callbacks laid out on one timeline and driven by it (the runner never moves them
/// on their own). Each step's clock is the sequence's play head minus the step's start, so a frame
/// that finishes one step applies its end value and hands the leftover to the next step.
/// A sequence is itself a tween: it can be delayed, looped (a yoyo plays the values back; callbacks
/// run only while the head moves forward) and nested in another sequence.
/// Steps are added before the sequence starts; later additions are refused with a warning.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Step
    {
        public double Start;
        public Tween Tween;     // or
        public Action Callback;
        public bool Fired;
        public double Length => Tween?.FullLength ?? 0;
    }

    private readonly List<Step> steps = new();
    private double lastStart;   // where the last appended tween began: Join runs alongside it
    private double head;        // play head, seconds into one loop

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    public int StepCount => steps.Count;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween, nameof(Append))) return this;
        lastStart = duration;
        Place(duration, tween, null);
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween, nameof(Join))) return this;
        Place(lastStart, tween, null);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!Adopt(tween, nameof(Insert))) return this;
        Place(float.IsFinite(atTime) && atTime > 0 ? atTime : 0, tween, null);
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!Open(nameof(AppendInterval))) return this;
        if (float.IsFinite(seconds) && seconds > 0) duration += seconds;
        return this;
    }

    /// <summary>Adds a call at the end of everything so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)duration, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        if (callback == null || !Open(nameof(InsertCallback))) return this;
        Place(float.IsFinite(atTime) && atTime > 0 ? atTime : 0, null, callback);
        return this;
    }

    private bool Open(string what)
    {
        if (!TimingLocked && !killed) return true;
        Log.Warning($"{what} ignored on {this}: a sequence is laid out before it starts");
        return false;
    }

    private bool Adopt(Tween tween, string what)
    {
        if (!Open(what)) return false;
        string refusal =
            tween == null ? "no tween" :
            tween.killed ? "the tween was killed" :
            tween.sequence != null ? "the tween is already in a sequence" :
            tween.touched ? "the tween is already playing" :
            Encloses(tween) ? "the sequence would contain itself" : null;
        if (refusal != null) { Log.Warning($"{what} ignored on {this}: {refusal}"); return false; }
        if (tween.loops < 0)
        {
            Log.Warning($"{what} on {this}: an endless tween cannot sit in a sequence; it plays one loop");
            tween.loops = 1;
        }
        tween.sequence = this;
        if (tween.runner != null) tween.runner.dirty = true;
        return true;
    }

    private bool Encloses(Tween tween)
    {
        for (Tween s = this; s != null; s = s.sequence) if (s == tween) return true;
        return false;
    }

    // Steps stay sorted by start (ties in the order added), so one pass applies them in timeline order.
    private void Place(double start, Tween tween, Action callback)
    {
        var step = new Step { Start = start, Tween = tween, Callback = callback };
        int at = steps.Count;
        while (at > 0 && steps[at - 1].Start > start) at--;
        steps.Insert(at, step);
        duration = Math.Max(duration, start + step.Length);
    }

    internal override void Show(double u)
    {
        double to = ease == Ease.Linear ? u * duration : Easing.Evaluate(ease, (float)u) * duration;
        MoveHead(Math.Clamp(to, 0, duration));
    }

    private void MoveHead(double to)
    {
        bool forward = to >= head;
        head = to;
        if (forward)
        {
            for (int i = 0; i < steps.Count && !killed; i++)
            {
                var s = steps[i];
                if (s.Start > to + Epsilon) break;
                if (s.Callback != null)
                {
                    if (!s.Fired) { s.Fired = true; s.Callback(); }
                    continue;
                }
                Drive(s.Tween, Math.Min(to - s.Start, s.Length));
            }
        }
        else
        {
            for (int i = steps.Count - 1; i >= 0 && !killed; i--)
            {
                var s = steps[i];
                if (s.Tween != null && s.Tween.touched) Drive(s.Tween, Math.Clamp(to - s.Start, 0, s.Length));
            }
        }
    }

    private static void Drive(Tween t, double local)
    {
        if (local < 0) local = 0;
        if (t.killed || (t.touched && t.elapsed == local)) return;
        t.Goto(local);
    }

    // Every loop runs its callbacks again; a restart also puts the steps back to the loop's other end.
    internal override void OnWrap(bool restart, bool backward)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s.Callback != null) s.Fired = restart && backward;
            else if (restart) s.Tween.ResetClock(backward);
        }
        if (restart) head = backward ? duration : 0;
    }

    internal override void ResetClock(bool toEnd)
    {
        base.ResetClock(toEnd);
        head = toEnd ? duration : 0;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s.Callback != null) s.Fired = toEnd;
            else s.Tween.ResetClock(toEnd);
        }
    }

    internal override void Rearm()
    {
        base.Rearm();
        head = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            s.Fired = false;
            s.Tween?.Rearm();
        }
    }

    internal override void MarkDead()
    {
        base.MarkDead();
        for (int i = 0; i < steps.Count; i++) if (steps[i].Tween is { killed: false } t) t.MarkDead();
    }

    internal override int KillMatching(object match, bool complete)
    {
        if (killed) return 0;
        int n = base.KillMatching(match, complete);
        if (n > 0) return n;
        for (int i = 0; i < steps.Count; i++) if (steps[i].Tween != null) n += steps[i].Tween.KillMatching(match, complete);
        return n;
    }
}
