using System.Numerics;

namespace Skitter.Platform;

/// <summary>
/// Kicks a vector value out by <c>punch</c> and lets it spring back: a sine of <c>vibrato</c> half-swings
/// whose size shrinks steadily to nothing, so the value ends exactly where it started.
/// Elasticity scales the swings past the start (0: it only ever moves out on the punch side).
/// </summary>
internal sealed class PunchTween : SpringBackTween
{
    private readonly Vector2 punch;
    private readonly float elasticity;

    public PunchTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato, float elasticity)
        : base(getter, setter, duration, vibrato)
    {
        this.punch = punch;
        this.elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
    }

    protected override Vector2 Offset(float u, float decay)
    {
        float wave = MathF.Sin(MathF.PI * vibrato * u);
        if (wave < 0) wave *= elasticity;
        return punch * (wave * decay);
    }
}
