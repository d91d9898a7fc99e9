using Skitter.Platform;

namespace Skitter;

/// <summary>A label made at a point of the screen that rises 100 units over 1.5 s of game time, then goes.</summary>
public sealed class FloatingText : Component, IAwake
{
    public UILabel score;

    void IAwake.Awake() => score ??= GetComponent<UILabel>();

    public void SetupData(string text)
    {
        if (score != null) score.Text = text;
        var rect = GetComponent<UIRect>();
        Tween rise = rect != null
            ? rect.TweenAnchoredPosition(rect.AnchoredPosition + new System.Numerics.Vector2(0f, 100f), 1.5f)
            : Entity.TweenMove(Entity.Position + new System.Numerics.Vector2(0f, 100f), 1.5f);
        rise.OnComplete(() => { if (!Entity.IsDestroyed) Scene.Destroy(Entity); });
    }
}
