using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// A label that blinks by flipping its opacity every <see cref="timeToFlick"/> seconds of real time;
/// while the player asks for calmer flashing it breathes instead, easing between full and
/// <see cref="calmLow"/> over <see cref="calmPeriod"/> seconds.
/// </summary>
public sealed class FlickerText : Component, IAwake, IOnEnable, IUpdate
{
    public float calmLow = 0.55f;
    public float calmPeriod = 3f;

    private bool breathed;

    public float timeToFlick = 0.4f;
    public float curTime;
    public UILabel text;

    void IAwake.Awake() => text ??= GetComponent<UILabel>();

    void IOnEnable.OnEnable() => curTime = 0f;

    void IUpdate.Update()
    {
        float step = Time.UnscaledDeltaTime;
        if (ComfortSettings.ReducedFlashing)
        {
            breathed = true;
            curTime += step;
            if (text == null) return;
            float wave = 0.5f + 0.5f * MathF.Cos(curTime * MathF.Tau / Math.Max(calmPeriod, 0.1f));
            var soft = text.Color;
            soft.A = calmLow + (1f - calmLow) * wave;
            text.Color = soft;
            return;
        }
        if (breathed && text != null)
        {
            // Back from breathing: the blink starts from fully shown, not from wherever the breath stopped.
            breathed = false;
            var full = text.Color;
            full.A = 1f;
            text.Color = full;
            curTime = step;
            return;
        }
        if (curTime > timeToFlick)
        {
            if (text != null)
            {
                var c = text.Color;
                c.A = MathF.Abs(c.A - 1f);
                text.Color = c;
            }
            curTime = step;
        }
        else curTime += step;
    }
}
