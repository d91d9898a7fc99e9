using System.Numerics;

namespace Skitter.Platform.Tweens;

/// <summary>Tweens of an entity's transform. Each stops, untouched, once the entity is destroyed or inactive.</summary>
public static class EntityTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenMove(this Entity e, Vector2 to, float duration) =>
        RunnerOf(e).Add(new Vector2Tween(() => e.Position, v => e.Position = v, to, duration), e);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween TweenMoveLocal(this Entity e, Vector2 to, float duration) =>
        RunnerOf(e).Add(new Vector2Tween(() => e.LocalPosition, v => e.LocalPosition = v, to, duration), e);

    public static Tween TweenScale(this Entity e, Vector2 to, float duration) =>
        RunnerOf(e).Add(new Vector2Tween(() => e.LocalScale, v => e.LocalScale = v, to, duration), e);

    /// <summary>Turns to a world rotation in degrees, the literal way round (0 to 360 is one full turn).</summary>
    public static Tween TweenRotate(this Entity e, float toDegrees, float duration) =>
        RunnerOf(e).Add(new FloatTween(() => e.Rotation, r => e.Rotation = r, toDegrees, duration), e);

    /// <summary>
    /// Kicks the scale by <paramref name="punch"/> and springs back to where it was. A punch started
    /// while another runs springs about the already-punched scale: kill the first with completion before punching again.
    /// </summary>
    public static Tween TweenPunchScale(this Entity e, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        RunnerOf(e).Add(SpringBackTween.Punch(() => e.LocalScale, v => e.LocalScale = v, punch, duration, vibrato, elasticity), e);

    /// <summary>Jitters the scale by up to <paramref name="strength"/> and settles back where it was.</summary>
    public static Tween TweenShakeScale(this Entity e, float duration, float strength, int vibrato = 10) =>
        RunnerOf(e).Shake(() => e.LocalScale, v => e.LocalScale = v, new Vector2(strength), duration, vibrato).SetTarget(e);

    private static TweenRunner RunnerOf(Entity e) => (e ?? throw new ArgumentNullException(nameof(e))).Scene.Tweens;
}
