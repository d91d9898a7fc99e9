using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// Tweens of interface elements. Each stops, untouched, once its element is destroyed or inactive.
/// Dialogs that fade while the game is paused chain <c>.SetUnscaled()</c>.
/// </summary>
public static class UITweens
{
    /// <summary>Fades an opacity group (a whole dialog) to <paramref name="alpha"/>.</summary>
    public static Tween TweenAlpha(this UIGroup group, float alpha, float duration) =>
        RunnerOf(group).Add(new FloatTween(() => group.Alpha, a => group.Alpha = a, alpha, duration), group);

    /// <summary>Fades an image's or a label's alpha, leaving its tint alone.</summary>
    public static Tween TweenFade(this UIGraphic graphic, float alpha, float duration) =>
        RunnerOf(graphic).Add(new FloatTween(() => graphic.Color.A, a => graphic.Color.A = a, alpha, duration), graphic);

    public static Tween TweenColor(this UIGraphic graphic, Color to, float duration) =>
        RunnerOf(graphic).Add(new ColorTween(() => graphic.Color, c => graphic.Color = c, to, duration), graphic);

    /// <summary>Runs an image's fill amount (a bar, a ring) to <paramref name="amount"/>.</summary>
    public static Tween TweenFillAmount(this UIImage image, float amount, float duration) =>
        RunnerOf(image).Add(new FloatTween(() => image.FillAmount, f => image.FillAmount = f, amount, duration), image);

    /// <summary>Moves an element's pivot, from its anchored place, to <paramref name="to"/> (reference pixels).</summary>
    public static Tween TweenAnchoredPosition(this UIRect rect, Vector2 to, float duration) =>
        RunnerOf(rect).Add(new Vector2Tween(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, to, duration), rect);

    public static Tween TweenSizeDelta(this UIRect rect, Vector2 to, float duration) =>
        RunnerOf(rect).Add(new Vector2Tween(() => rect.SizeDelta, s => rect.SizeDelta = s, to, duration), rect);

    /// <summary>Runs a slider's value (clamped to its range on the way).</summary>
    public static Tween TweenValue(this UISlider slider, float to, float duration) =>
        RunnerOf(slider).Add(new FloatTween(() => slider.Value, v => slider.Value = v, to, duration), slider);

    private static TweenRunner RunnerOf(Component c) =>
        (c ?? throw new ArgumentNullException(nameof(c))).Scene?.Tweens ?? throw new ArgumentException("the element is on no entity", nameof(c));
}
