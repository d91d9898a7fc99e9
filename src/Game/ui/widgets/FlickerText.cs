using Skitter.Platform;

namespace Skitter.UI;

/// <summary>A label that blinks by flipping its opacity every <see cref="timeToFlick"/> seconds of real time.</summary>
public sealed class FlickerText : Component, IAwake, IOnEnable, IUpdate
{
    public float timeToFlick = 0.4f;
    public float curTime;
    public UILabel text;

    void IAwake.Awake() => text ??= GetComponent<UILabel>();

    void IOnEnable.OnEnable() => curTime = 0f;

    void IUpdate.Update()
    {
        float step = Time.UnscaledDeltaTime;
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
