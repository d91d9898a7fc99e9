using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// The combo meter: every scored kill adds fill, the fill drains over game time, a full meter moves
/// one level up (the multiplier is the level's place plus one) and an empty one drops back to the
/// first level. Every change is posted for the combo display.
/// </summary>
public sealed class ComboSystem : Component, IStart, IUpdate
{
    public List<ComboLevel> comboLevels = new();
    /// <summary>Where the time spent at each level during play is counted (the round's figures); none, nothing counted.</summary>
    public RoundStats stats;

    private int currentCombo;
    private float percent;

    public int CurrentCombo
    {
        get => currentCombo;
        private set
        {
            currentCombo = value;
            this.PostEvent(EventID.UpCombo, comboLevels[value]);
        }
    }

    public float Percent
    {
        get => percent;
        private set
        {
            percent = value;
            if (value <= 0f) CurrentCombo = 0;
            // Posted every frame while the meter drains: by value, so nothing is boxed.
            this.PostEvent(EventID.SyncCombo, percent);
        }
    }

    /// <summary>The multiplier now.</summary>
    public int comboPoint => currentCombo + 1;

    void IStart.Start() => EnsureLevels();

    /// <summary>Every operation indexes the list: an empty one gets a neutral level, with an error for whoever set up the scene.</summary>
    private void EnsureLevels()
    {
        comboLevels ??= new List<ComboLevel>();
        if (comboLevels.Count > 0) return;
        Log.Error($"ComboSystem on '{Entity?.Name}': no combo levels; a single neutral level (x1) is used");
        comboLevels.Add(ComboLevel.Neutral);
    }

    public int Hit(int point)
    {
        EnsureLevels();
        if (percent < 0f) Percent = 0f;
        Percent = percent + comboLevels[currentCombo].percentPerHit;
        if (percent >= 1f && currentCombo + 1 < comboLevels.Count)
        {
            CurrentCombo = currentCombo + 1;
            Percent = comboLevels[currentCombo].startAt;
        }
        return point * (currentCombo + 1);
    }

    public void ResetCombo()
    {
        EnsureLevels();
        CurrentCombo = 0;
    }

    public ComboLevel GetCurrentComboLevel()
    {
        EnsureLevels();
        return comboLevels[currentCombo];
    }

    void IUpdate.Update()
    {
        if (stats != null && RoundManager.State == RoundState.Play)
        {
            stats.ComboLevels = comboLevels.Count;
            stats.AtCombo(currentCombo, Time.DeltaTime);
        }
        if (percent > 0f)
            Percent = percent - comboLevels[currentCombo].minusPercentPerSecond * Time.DeltaTime;
    }
}
