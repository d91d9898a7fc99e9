namespace Skitter.Platform.Tweens;

/// <summary>Tweens of a sprite's colour. Each stops, untouched, once the sprite or its entity is destroyed or inactive.</summary>
public static class SpriteTweens
{
    /// <summary>Fades the sprite's alpha, leaving its tint alone.</summary>
    public static Tween TweenFade(this SpriteRenderer sprite, float alpha, float duration) =>
        RunnerOf(sprite).Add(new FloatTween(() => sprite.Color.A, a => sprite.Color.A = a, alpha, duration), sprite);

    public static Tween TweenColor(this SpriteRenderer sprite, Color to, float duration) =>
        RunnerOf(sprite).Add(new ColorTween(() => sprite.Color, c => sprite.Color = c, to, duration), sprite);

    private static TweenRunner RunnerOf(SpriteRenderer s) =>
        (s ?? throw new ArgumentNullException(nameof(s))).Scene?.Tweens ?? throw new ArgumentException("the sprite is on no entity", nameof(s));
}
