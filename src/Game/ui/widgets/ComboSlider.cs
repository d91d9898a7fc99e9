using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The combo bar: its fill follows the meter and takes the colour of the current level; a level-up
/// shakes it. The multiplier beside it stays up the whole time, so the level is read at a glance.
/// </summary>
public sealed class ComboSlider : Component, IAwake, IOnEnable, IOnDisable
{
    public UIImage fill;
    public UISlider slider;
    /// <summary>The multiplier beside the bar ("x3"); none, no number.</summary>
    public UILabel multiplier;

    // The texts of the multipliers, made once: a level change writes no new string.
    private static readonly string[] Multipliers = Enumerable.Range(0, 33).Select(i => "x" + i).ToArray();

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
        if (round != null) Show(round.currentComboLevel);
        if (fill != null && slider != null) fill.Enabled = slider.NormalizedValue > 0.005f;
    }

    private void Show(ComboLevel level)
    {
        if (fill != null) fill.Color = level.color;
        if (multiplier != null) multiplier.Text = Multipliers[Math.Clamp(level.level, 0, Multipliers.Length - 1)];
    }

    void IOnDisable.OnDisable()
    {
        this.RemoveListener(EventID.SyncCombo, onFill);
        this.RemoveListener(EventID.UpCombo, onLevel);
    }

    private void SyncCombo(float percent)
    {
        if (slider != null) slider.Value = percent;
        // An empty bar shows no fill: squeezed below its rounded ends, the fill would leave a dot.
        if (fill != null) fill.Enabled = percent > 0.005f;
    }

    private void UpCombo(ComboLevel level)
    {
        Show(level);
        if (level.level < 2) return;
        if (shake == null) { shake = Entity.TweenShakeScale(0.2f, 1f, 10).SetKept(); return; }
        // The bar's one shake, played again: a running one ends at rest first, so the next starts from rest.
        if (shake.IsActive) shake.Kill(true);
        shake.Restart();
    }
}
