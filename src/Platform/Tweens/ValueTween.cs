namespace Skitter.Platform.Tweens;

/// <summary>
/// Tweens one value from where it is when the delay ends (or from a given start) to an end value,
/// through a getter and a setter, so any field of any object can be animated with one line.
/// A relative one runs by its end value from wherever it starts.
/// </summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly T to;
    private T from;
    private T end;
    private bool fromGiven;
    internal bool relative;

    protected ValueTween(Func<T> getter, Action<T> setter, T to, float duration)
    {
        this.getter = getter;
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.to = to;
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
    }

    internal void StartFrom(T value) { from = value; fromGiven = true; }

    internal override void Begin()
    {
        if (!fromGiven && getter != null) from = getter();
        end = relative ? Offset(from, to) : to;
    }

    internal override void Apply(float eased) => setter(Lerp(from, end, eased));

    /// <summary><paramref name="a"/> moved by <paramref name="by"/>.</summary>
    protected abstract T Offset(T a, T by);

    /// <summary>Blends so that 0 gives <paramref name="a"/> and 1 gives <paramref name="b"/> exactly; t may lie outside [0, 1].</summary>
    protected abstract T Lerp(T a, T b, float t);
}

internal sealed class FloatTween : ValueTween<float>
{
    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration) : base(getter, setter, to, duration) { }
    protected override float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    protected override float Offset(float a, float by) => a + by;
}

internal sealed class Vector2Tween : ValueTween<System.Numerics.Vector2>
{
    public Vector2Tween(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter, System.Numerics.Vector2 to, float duration)
        : base(getter, setter, to, duration) { }

    protected override System.Numerics.Vector2 Lerp(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float t) =>
        new(a.X * (1f - t) + b.X * t, a.Y * (1f - t) + b.Y * t);

    protected override System.Numerics.Vector2 Offset(System.Numerics.Vector2 a, System.Numerics.Vector2 by) => a + by;
}

internal sealed class ColorTween : ValueTween<Color>
{
    public ColorTween(Func<Color> getter, Action<Color> setter, Color to, float duration) : base(getter, setter, to, duration) { }

    protected override Color Lerp(Color a, Color b, float t)
    {
        float s = 1f - t;
        return new Color(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }

    protected override Color Offset(Color a, Color by) => new(a.R + by.R, a.G + by.G, a.B + by.B, a.A + by.A);
}
