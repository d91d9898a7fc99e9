using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>The bomber's count-down ring: more opaque and blinking faster as the seconds run out.</summary>
public sealed class BombRange : Component, IAwake, IOnEnable
{
    public float highestAlpha = 0.8f;
    /// <summary>(fastest, slowest) blink in seconds.</summary>
    public Vector2 speedRange = new(0.01f, 0.3f);
    public SpriteRenderer sprRenderer;
    public float initialAlpha;

    void IAwake.Awake()
    {
        sprRenderer ??= GetComponent<SpriteRenderer>();
        initialAlpha = sprRenderer != null ? sprRenderer.Color.A : 1f;
    }

    void IOnEnable.OnEnable()
    {
        if (sprRenderer == null) return;
        var c = sprRenderer.Color;
        c.A = initialAlpha;
        sprRenderer.Color = c;
    }

    public void SetSeconds(int seconds)
    {
        if (sprRenderer == null || seconds <= 0) return;
        Tweens.Kill(sprRenderer);
        float t = 1f / seconds;
        float alpha = initialAlpha + (highestAlpha - initialAlpha) * t;
        float blink = speedRange.X + (speedRange.Y - speedRange.X) * (1f - t);
        var to = sprRenderer.Color;
        to.A = alpha;
        sprRenderer.TweenColor(to, Math.Max(blink, 0.01f)).SetLoops(-1, LoopType.Yoyo);
    }
}
