using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// A pooled mark that shows at its tint's own alpha for <see cref="hold"/> seconds and then fades out
/// over <see cref="fade"/> seconds of game time; every reuse starts over (footprints, trail copies).
/// </summary>
public sealed class FadeAway : Component, IOnEnable, IUpdate
{
    public float hold = 1f;
    public float fade = 1f;

    private SpriteRenderer sprite;
    private float age;
    private float alpha = -1f;

    void IOnEnable.OnEnable()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        age = 0f;
        alpha = -1f;
    }

    void IUpdate.Update()
    {
        if (sprite == null) return;
        // The spawner tints the copy after taking it: its alpha is read on the first frame.
        if (alpha < 0f) alpha = sprite.Color.A;
        age += Time.DeltaTime;
        float t = fade > 0f ? (age - hold) / fade : (age >= hold ? 1f : 0f);
        if (t <= 0f) return;
        var c = sprite.Color;
        c.A = alpha * Math.Max(0f, 1f - t);
        sprite.Color = c;
    }
}
