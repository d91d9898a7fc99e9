namespace Skitter.Round;

/// <summary>What one round came to: its length, its kills by kind, its best combo and what ended it. For the summary and balance runs.</summary>
public sealed class RoundStats
{
    public double StartedAt;
    public double Length;
    public int Score;
    public readonly int[] Kills = new int[4];
    /// <summary>Pickups taken, by <see cref="Item"/>.</summary>
    public readonly int[] Pickups = new int[4];
    public int HighestCombo = 1;
    /// <summary>"Crab", "Red", "Blast", or empty while the round runs.</summary>
    public string Death = "";
    /// <summary>The revival offer of the round: "revived", "declined", or empty when none was made.</summary>
    public string Revival = "";
    /// <summary>The day of the daily challenge the round was ("yyyy-MM-dd"), or empty for a normal round.</summary>
    public string Daily = "";
    /// <summary>The item levels the round was played with.</summary>
    public readonly int[] Items = new int[4];
    /// <summary>Seconds of play at each combo level (by its place in the list; the last counts every higher one).</summary>
    public readonly double[] ComboSeconds = new double[MaxComboLevels];
    public const int MaxComboLevels = 12;
    /// <summary>How many combo levels the round could reach, so the summary lists those only.</summary>
    public int ComboLevels = 1;

    public void Reset(double now)
    {
        StartedAt = now;
        Length = 0;
        Score = 0;
        Array.Clear(Kills);
        Array.Clear(Pickups);
        HighestCombo = 1;
        Death = "";
        Revival = "";
        Daily = DailyChallenge.Day is { } d ? DailyChallenge.Text(d) : "";
        for (int i = 0; i < Items.Length; i++) Items[i] = DataManager.GetItemLevel(i);
        Array.Clear(ComboSeconds);
    }

    public void AtCombo(int level, double seconds)
    {
        ComboSeconds[Math.Clamp(level, 0, ComboSeconds.Length - 1)] += seconds;
    }

    public void Pickup(Item kind)
    {
        if ((uint)kind < (uint)Pickups.Length) Pickups[(int)kind]++;
    }

    public void Kill(EnemyID id, int comboLevel)
    {
        if ((uint)id < (uint)Kills.Length) Kills[(int)id]++;
        if (comboLevel > HighestCombo) HighestCombo = comboLevel;
    }
}
