using System.Numerics;

namespace Skitter.Platform.Tweens;

/// <summary>
/// A punch or a shake of a vector value: an offset that shrinks steadily to nothing over the tween,
/// so the value ends exactly where it started. Runs Linear unless another curve is set: the decay
/// is already the shape. The two differ only in which way the offset points at a given progress.
/// </summary>
internal sealed class SpringBackTween : Tween
{
    private readonly Func<Vector2> getter;
    private readonly Action<Vector2> setter;
    private readonly Vector2 amount;
    private readonly int vibrato;
    private readonly bool shake;
    private readonly float elasticity;
    private readonly uint seed;
    private Vector2 start;

    private SpringBackTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 amount, float duration, int vibrato,
        bool shake, float elasticity, uint seed)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.amount = amount;
        this.vibrato = Math.Max(1, vibrato);
        this.shake = shake;
        this.elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        this.seed = seed;
        this.duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        ease = Ease.Linear;
    }

    /// <summary>
    /// Kicks the value out by <paramref name="punch"/> and lets it spring back: a sine of
    /// <paramref name="vibrato"/> half-swings. Elasticity scales the swings past the start (0: it
    /// only ever moves out on the punch side).
    /// </summary>
    public static SpringBackTween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato, float elasticity) =>
        new(getter, setter, punch, duration, vibrato, shake: false, elasticity, 0);

    /// <summary>
    /// Jitters the value about where it started: <paramref name="vibrato"/> offsets joined by
    /// straight lines. The offsets come from a hash of <paramref name="seed"/>, not from the game's
    /// random source: the pattern depends only on the tween's progress, never on how many frames
    /// drew it, and a cosmetic shake never shifts the numbers that decide the game (which would
    /// break same-seed replays whenever the frame length differs).
    /// </summary>
    public static SpringBackTween Shake(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato, uint seed) =>
        new(getter, setter, strength, duration, vibrato, shake: true, 1f, seed);

    internal override void Begin() => start = getter();

    internal override void Apply(float eased)
    {
        float u = Math.Clamp(eased, 0f, 1f);
        setter(start + (shake ? Jitter(u) * amount * (1f - u) : amount * (Swing(u) * (1f - u))));
    }

    private float Swing(float u)
    {
        float wave = MathF.Sin(MathF.PI * vibrato * u);
        return wave < 0 ? wave * elasticity : wave;
    }

    private Vector2 Jitter(float u)
    {
        float x = u * vibrato;
        int k = Math.Min((int)x, vibrato - 1);
        return Vector2.Lerp(Point(k), Point(k + 1), x - k);
    }

    // Offset number k, each axis in [-1, 1]; the first is zero so the shake starts from rest.
    private Vector2 Point(int k) => k == 0 ? Vector2.Zero : new Vector2(Noise(seed, 2 * k), Noise(seed, 2 * k + 1));

    private static float Noise(uint seed, int k)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)k * 0x85EBCA77u;
        h ^= h >> 16; h *= 0x7FEB352Du;
        h ^= h >> 15; h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 8388607.5f - 1f;
    }
}
