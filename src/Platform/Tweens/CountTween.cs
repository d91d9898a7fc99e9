namespace Skitter.Platform.Tweens;

/// <summary>
/// Counts an integer from one value to another (a score rolling up). The number shown only ever
/// moves towards the end of the current play direction, even under a bouncing or springy curve,
/// rounds towards the start so the end value appears exactly when the tween ends, and is reported
/// only when it changes.
/// </summary>
internal sealed class CountTween : Tween
{
    private int from, to;
    private readonly Action<int> onValue;
    private int shown;
    private bool hasShown;

    public CountTween(int from, int to, float duration, Action<int> onValue)
    {
        this.from = from;
        this.to = to;
        this.onValue = onValue ?? throw new ArgumentNullException(nameof(onValue));
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    /// <summary>New ends for the next play (a kept count restarted from where the last one stopped).</summary>
    internal void SetRange(int start, int end)
    {
        from = start;
        to = end;
    }

    internal override void Rearm()
    {
        base.Rearm();
        hasShown = false;
    }

    internal override void Apply(float eased)
    {
        double q = Math.Clamp(eased, 0f, 1f);
        long span = (long)to - from;
        int value = q >= 1 ? to : (int)(from + (long)(span * q));
        if (hasShown)
        {
            long direction = Math.Sign(span) * (PlayingForward ? 1 : -1);
            if ((value - (long)shown) * direction < 0) value = shown;
            if (value == shown) return;
        }
        shown = value;
        hasShown = true;
        onValue(value);
    }

    // A restart jumps back to the start: the next number is shown whatever it is.
    internal override void OnWrap(bool restart, bool backward) { if (restart) hasShown = false; }

    internal override void ResetClock(bool toEnd)
    {
        base.ResetClock(toEnd);
        hasShown = false;
    }
}
