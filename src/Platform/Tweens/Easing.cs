namespace Skitter.Platform.Tweens;

/// <summary>
/// The easing curves: progress in [0, 1] to eased progress. Every curve is exactly 0 at 0 and
/// exactly 1 at 1, so a tween lands on its end value; the back and elastic curves overshoot between.
/// </summary>
public static class Easing
{
    // How far the back curves swing past their ends (about 10 %).
    private const float Back = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // NaN included
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((Back + 1f) * u + Back); }
            case Ease.InBack: return t * t * ((Back + 1f) * t - Back);
            case Ease.OutElastic: return OutElastic(t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            default: return t;
        }
    }

    // A spring that overshoots and settles: an exponentially shrinking sine about 1, period 0.3.
    private static float OutElastic(float t) =>
        MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI / 0.3f)) + 1f;

    // A ball dropped onto the end value: a fall then three bounces, each parabola a quarter of the last one's height.
    private static float OutBounce(float t)
    {
        const float k = 7.5625f, w = 2.75f;
        if (t < 1f / w) return k * t * t;
        if (t < 2f / w) { t -= 1.5f / w; return k * t * t + 0.75f; }
        if (t < 2.5f / w) { t -= 2.25f / w; return k * t * t + 0.9375f; }
        t -= 2.625f / w;
        return k * t * t + 0.984375f;
    }
}
