using System.Collections;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>A label that counts whole seconds down, shaking at each number, then runs a callback and hides.</summary>
public sealed class CountDownText : Component, IAwake
{
    public UILabel text;

    private readonly WaitForSeconds oneSecond = new(1f);
    private Tween shake;

    void IAwake.Awake() => text ??= GetComponent<UILabel>();

    public void CountDown(int number, Action callback = null)
    {
        if (text != null) text.Enabled = true;
        Entity.SetActive(true);
        StartRoutine(CR_CountDown(number, callback));
    }

    /// <summary>Stops every count-down of this label: no more numbers, no callbacks; the last number stays.</summary>
    public void Stop() => StopAllRoutines();

    private IEnumerator CR_CountDown(int number, Action callback)
    {
        while (number > 0)
        {
            text?.SetNumber(number);
            if (shake != null && shake.IsActive) shake.Kill(true);
            shake = Entity.TweenShakeScale(0.8f, 1f, 10);
            number--;
            yield return oneSecond;
        }
        callback?.Invoke();
        if (text != null) text.Enabled = false;
    }
}
