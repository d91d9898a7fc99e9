using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>
/// The combo badge: at each level-up to level 2 or more it pops up with the level's picture and
/// the turning rays behind it, holds two seconds and shrinks away (3.05 s in all).
/// </summary>
public sealed class ComboEffectUI : Component, IAwake, IOnEnable, IOnDisable
{
    public UIImage xImage;
    public UIImage sunBurst;

    private Action<object> onLevel;

    void IAwake.Awake() => onLevel = UpCombo;

    void IOnEnable.OnEnable() => this.RegisterListener(EventID.UpCombo, onLevel);

    void IOnDisable.OnDisable() => this.RemoveListener(EventID.UpCombo, onLevel);

    public void UpCombo(object comboLevel)
    {
        if (comboLevel is not ComboLevel level || level.level < 2 || xImage == null) return;
        if (level.sprite != null) xImage.Sprite = level.sprite;
        var badge = xImage.Entity;
        var rays = sunBurst?.Entity;
        badge.LocalScale = Vector2.One;
        if (rays != null) rays.LocalScale = Vector2.One;
        badge.SetActive(true);
        rays?.SetActive(true);
        badge.TweenPunchScale(new Vector2(0.2f, 0.2f), 0.3f, 10, 1f).OnComplete(() =>
        {
            badge.TweenScale(Vector2.Zero, 0.75f).SetDelay(2f)
                .OnUpdate(() => { if (rays != null) rays.LocalScale = badge.LocalScale; })
                .OnComplete(() => { badge.SetActive(false); rays?.SetActive(false); });
        });
    }
}
