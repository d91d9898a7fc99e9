namespace Skitter.Platform.Tweens;

/// <summary>
/// The chained settings of a tween. They return the tween's own type, so a sequence stays a
/// sequence: <c>runner.Sequence().SetLoops(-1, LoopType.Yoyo).Append(...)</c>.
/// Timing (delay, loops) is fixed once the tween has started or joined a sequence; a late change is refused with a warning.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait, on the tween's own clock, before it starts (start values are read then).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (Refused(tween, nameof(SetDelay))) return tween;
        tween.delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops (-1: for ever; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (Refused(tween, nameof(SetLoops))) return tween;
        tween.loops = count < 0 ? -1 : Math.Max(1, count);
        tween.loopType = type;
        return tween;
    }

    /// <summary>Runs on real time: keeps going while the game is paused at a time scale of 0.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.unscaled = unscaled;
        return tween;
    }

    /// <summary>Ties the tween to an entity: it stops, silently, once the entity is destroyed or inactive.</summary>
    public static T SetLink<T>(this T tween, Entity entity) where T : Tween
    {
        tween.link = entity;
        return tween;
    }

    /// <summary>Tags the tween so <see cref="TweenRunner.Kill"/> finds it; an entity or component target is also watched for destruction.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Called after every frame's value is applied (replaces an earlier handler).</summary>
    public static T OnUpdate<T>(this T tween, Action handler) where T : Tween
    {
        tween.onUpdate = handler;
        return tween;
    }

    /// <summary>Called once when the tween plays to its end (replaces an earlier handler); never after a kill without completion.</summary>
    public static T OnComplete<T>(this T tween, Action handler) where T : Tween
    {
        tween.onComplete = handler;
        return tween;
    }

    /// <summary>
    /// Keeps the tween for its owner once it ends or is killed: <see cref="Tween.Restart"/> plays it
    /// again, with its settings and callbacks, so an animation repeated on every change allocates once.
    /// </summary>
    public static T SetKept<T>(this T tween) where T : Tween
    {
        tween.kept = true;
        return tween;
    }

    /// <summary>Makes a move, fade or colour tween run by its end value from wherever it starts, not to it.</summary>
    public static T SetRelative<T>(this T tween) where T : Tween
    {
        switch (tween)
        {
            case FloatTween f: f.relative = true; break;
            case Vector2Tween v: v.relative = true; break;
            case ColorTween c: c.relative = true; break;
            default: Log.Warning($"SetRelative ignored on {tween}: it runs no value of its own"); break;
        }
        return tween;
    }

    /// <summary>New ends for a count (see <see cref="TweenRunner.Count"/>), for its next play.</summary>
    public static T SetCountRange<T>(this T tween, int from, int to) where T : Tween
    {
        if (tween is CountTween count) count.SetRange(from, to);
        else Log.Warning($"SetCountRange ignored on {tween}: it is not a count");
        return tween;
    }

    private static bool Refused(Tween tween, string setting)
    {
        if (!tween.TimingLocked) return false;
        Log.Warning($"{setting} ignored on {tween}: its timing is fixed once it runs or joins a sequence");
        return true;
    }
}
