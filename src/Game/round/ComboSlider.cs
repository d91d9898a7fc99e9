using Skitter.Platform;

namespace Skitter.Round;

/// <summary>The combo bar: its fill follows the meter and takes the colour of the current level; a level-up shakes it.</summary>
public sealed class ComboSlider : Component, IAwake, IOnEnable, IOnDisable
{
    public UIImage fill;
    public UISlider slider;

    private Action<float> onFill;
    private Action<ComboLevel> onLevel;
    private Tween shake;

    void IAwake.Awake()
    {
        slider ??= GetComponent<UISlider>();
        onFill = SyncCombo;
        onLevel = UpCombo;
    }

    void IOnEnable.OnEnable()
    {
        this.RegisterListener(EventID.SyncCombo, onFill);
        this.RegisterListener(EventID.UpCombo, onLevel);
        var round = RoundManager.Existing;
        if (round != null && fill != null) fill.Color = round.currentComboLevel.color;
    }

    void IOnDisable.OnDisable()
    {
        this.RemoveListener(EventID.SyncCombo, onFill);
        this.RemoveListener(EventID.UpCombo, onLevel);
    }

    private void SyncCombo(float percent)
    {
        if (slider != null) slider.Value = percent;
    }

    private void UpCombo(ComboLevel level)
    {
        if (fill != null) fill.Color = level.color;
        if (level.level < 2) return;
        if (shake == null) { shake = Entity.TweenShakeScale(0.2f, 1f, 10).SetKept(); return; }
        // The bar's one shake, played again: a running one ends at rest first, so the next starts from rest.
        if (shake.IsActive) shake.Kill(true);
        shake.Restart();
    }
}
