using System.Numerics;

namespace Skitter.Platform;

/// <summary>
/// What a punch and a shake share: a vector value moved by an offset that shrinks steadily to
/// nothing over the tween, so the value ends exactly where it started. Each says only which way
/// the offset points at a given progress. Runs Linear unless another curve is set: the decay is
/// already the shape.
/// </summary>
internal abstract class SpringBackTween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private Vector2 start;

    protected readonly int vibrato;

    protected SpringBackTween(Func<Vector2> getter, Action<Vector2> setter, float duration, int vibrato)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.vibrato = Math.Max(1, vibrato);
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        ease = Ease.Linear;
    }

    internal override void Begin() => start = getter();

    internal override void Apply(float eased)
    {
        float u = Math.Clamp(eased, 0f, 1f);
        setter(start + Offset(u, 1f - u));
    }

    /// <summary>The offset at progress <paramref name="u"/> (0 to 1), scaled down by <paramref name="decay"/> (1 to 0).</summary>
    protected abstract Vector2 Offset(float u, float decay);
}
