using System.Numerics;
using Skitter.Platform;

namespace Skitter.Enemies;

/// <summary>
/// The bomber's count-down ring: more opaque and blinking faster as the seconds run out. Each
/// second sets a new blink between the alpha it has and a higher one, back and forth with an
/// OutQuad curve each way; worked out per frame, so a bomber allocates nothing while it counts.
/// </summary>
public sealed class BombRange : Component, IAwake, IOnEnable, IUpdate
{
    public float highestAlpha = 0.8f;
    /// <summary>(fastest, slowest) blink in seconds.</summary>
    public Vector2 speedRange = new(0.01f, 0.3f);
    public SpriteRenderer sprRenderer;
    public float initialAlpha;

    private float fromAlpha, toAlpha, blink, phase;
    private bool blinking;

    void IAwake.Awake()
    {
        sprRenderer ??= GetComponent<SpriteRenderer>();
        initialAlpha = sprRenderer != null ? sprRenderer.Color.A : 1f;
    }

    void IOnEnable.OnEnable()
    {
        blinking = false;
        SetAlpha(initialAlpha);
    }

    public void SetSeconds(int seconds)
    {
        if (sprRenderer == null || seconds <= 0) return;
        float t = 1f / seconds;
        fromAlpha = sprRenderer.Color.A;
        toAlpha = initialAlpha + (highestAlpha - initialAlpha) * t;
        blink = Math.Max(0.01f, speedRange.X + (speedRange.Y - speedRange.X) * (1f - t));
        if (ComfortSettings.ReducedFlashing) blink = Math.Max(blink, ComfortSettings.CALM_BLINK);
        phase = 0f;
        blinking = true;
    }

    void IUpdate.Update()
    {
        if (!blinking) return;
        phase += Time.DeltaTime;
        float cycles = phase / blink;
        int leg = (int)cycles;
        float u = cycles - leg;
        if ((leg & 1) == 1) u = 1f - u;                 // on the way back
        float eased = 1f - (1f - u) * (1f - u);         // OutQuad
        SetAlpha(fromAlpha + (toAlpha - fromAlpha) * eased);
    }

    private void SetAlpha(float a)
    {
        if (sprRenderer == null) return;
        var c = sprRenderer.Color;
        c.A = a;
        sprRenderer.Color = c;
    }
}
