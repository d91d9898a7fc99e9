using System.Numerics;

namespace Skitter.Platform;

/// <summary>
/// Kicks a vector value out by <c>punch</c> and lets it spring back: a sine of <c>vibrato</c> half-swings
/// whose size shrinks steadily to nothing, so the value ends exactly where it started.
/// Elasticity scales the swings past the start (0: it only ever moves out on the punch side).
/// Runs Linear unless another curve is set: the decay is already the shape.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2 punch;
    private readonly int vibrato;
    private readonly float elasticity;
    private Vector2 start;

    public PunchTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato, float elasticity)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.punch = punch;
        this.vibrato = Math.Max(1, vibrato);
        this.elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        ease = Ease.Linear;
    }

    internal override void Begin() => start = getter();

    internal override void Apply(float eased)
    {
        float u = Math.Clamp(eased, 0f, 1f);
        float wave = MathF.Sin(MathF.PI * vibrato * u);
        if (wave < 0) wave *= elasticity;
        setter(start + punch * (wave * (1f - u)));
    }
}
