using System.Numerics;

namespace Skitter.Platform.Tweens;

/// <summary>
/// The generic tweens of the active scene, for code that holds no scene: the interface's own
/// targets are one-liners over these, e.g. <c>Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, 0.2f).SetLink(entity)</c>.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner =>
        (Scene.Active ?? throw new InvalidOperationException("tweens need a running scene")).Tweens;

    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween Value(float from, float to, float duration, Action<float> onValue) => Runner.Value(from, to, duration, onValue);
    public static Tween Count(int from, int to, float duration, Action<int> onValue) => Runner.Count(from, to, duration, onValue);
    public static Sequence Sequence() => Runner.Sequence();

    /// <summary>Kills the active scene's tweens of <paramref name="target"/>; nothing to do without a scene.</summary>
    public static int Kill(object target, bool complete = false) => Scene.Active?.Tweens.Kill(target, complete) ?? 0;
}
