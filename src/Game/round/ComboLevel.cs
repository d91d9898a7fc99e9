using Skitter.Platform;

namespace Skitter.Round;

/// <summary>One combo level, passed and stored by value.</summary>
[Serializable]
public struct ComboLevel
{
    /// <summary>The level's number as the display knows it; effects play from level 2 up.</summary>
    public int level;
    /// <summary>The fill the meter is set to when a level-up enters this level.</summary>
    public float startAt;
    /// <summary>Fill added by each scored kill at this level.</summary>
    public float percentPerHit;
    /// <summary>Fill drained per second of game time at this level.</summary>
    public float minusPercentPerSecond;
    /// <summary>The combo bar's fill colour at this level.</summary>
    public Color color;
    /// <summary>The badge shown when this level is reached.</summary>
    public Texture sprite;

    public void SetLevel(int level) => this.level = level;

    /// <summary>A level that multiplies by one and never fills: what a meter without levels falls back to.</summary>
    public static ComboLevel Neutral => new() { level = 1, startAt = 0f, percentPerHit = 0f, minusPercentPerSecond = 1f, color = Color.White };
}
