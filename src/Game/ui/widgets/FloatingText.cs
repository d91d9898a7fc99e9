using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// A label made at a point of the screen that rises 100 units over 1.5 s of game time, then goes:
/// back to whoever hands it out (<see cref="HandBack"/>), who shows it again later, or, made on its
/// own, destroyed.
/// </summary>
public sealed class FloatingText : Component, IAwake
{
    public UILabel score;

    /// <summary>Takes the text back when it has risen; null destroys it instead.</summary>
    public Action<FloatingText> HandBack;

    private Tween rise;

    void IAwake.Awake() => score ??= GetComponent<UILabel>();

    public void SetupData(string text)
    {
        if (score != null) score.Text = text;
        // The rise is made once and played again at every showing, from wherever the text was placed.
        if (rise != null) { rise.Restart(); return; }
        var rect = GetComponent<UIRect>();
        var up = new System.Numerics.Vector2(0f, 100f);
        rise = (rect != null ? rect.TweenAnchoredPosition(up, 1.5f) : Entity.TweenMove(up, 1.5f)).SetRelative().SetKept();
        rise.OnComplete(Risen);
    }

    private void Risen()
    {
        if (Entity.IsDestroyed) return;
        if (HandBack != null) HandBack(this);
        else Scene.Destroy(Entity);
    }
}
