namespace Skitter.Platform.Tests.Tweens;

/// <summary>A real scene stepped with chosen frame lengths, and a record of the values a tween set.</summary>
internal sealed class TweenStage
{
    public const double Tolerance = 1e-5;

    public readonly Scene Scene = new(seed: 7);
    public readonly List<float> Values = new();

    public TweenStage()
    {
        // Long frames are part of what the tests check; the real host clamps at 0.1 s.
        Scene.Time.MaxFrameTime = 1f;
    }

    public TweenRunner Tweens => Scene.Tweens;

    /// <summary>A linear 0 → 1 value tween whose every value lands in <see cref="Values"/>.</summary>
    public Tween Recorded(float duration, Ease ease = Ease.Linear) =>
        Tweens.Value(0f, 1f, duration, Values.Add).SetEase(ease);

    public float Last => Values[^1];

    public void Run(float frame, int count = 1)
    {
        for (int i = 0; i < count; i++) Scene.RunFrame(frame);
    }
}
