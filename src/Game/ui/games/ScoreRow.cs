using Skitter.Platform;

namespace Skitter.UI;

/// <summary>One line of the leaderboard screen: rank, name, score and date, with the player's best marked.</summary>
public sealed class ScoreRow : Component
{
    public UILabel rank;
    public UILabel playerName;
    public UILabel score;
    public UILabel date;
    /// <summary>The band behind the player's best.</summary>
    public Entity mark;

    /// <summary>The line shown, or null while hidden.</summary>
    public ScoreEntry Entry { get; private set; }

    public void Show(ScoreEntry entry)
    {
        Entry = entry;
        Entity.SetActive(true);
        rank?.SetNumber(entry.Rank);
        if (playerName != null) playerName.Text = entry.Name;
        score?.SetNumber(entry.Score);
        if (date != null) date.Text = entry.At == DateTime.MinValue ? "" : ShortDate.Of(entry.At.ToLocalTime(), DateTime.Now);
        mark?.SetActive(entry.IsPlayer);
    }

    public void Hide()
    {
        Entry = null;
        Entity.SetActive(false);
    }
}
