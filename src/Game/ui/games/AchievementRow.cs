using Skitter.Platform;

namespace Skitter.UI;

/// <summary>One line of the achievements screen: the title and whether (and when) it was unlocked.</summary>
public sealed class AchievementRow : Component
{
    public UILabel title;
    public UILabel state;
    public Entity lockedIcon;
    public Entity unlockedIcon;

    public void Show(string text, DateTime? unlockedAt)
    {
        if (title != null) title.Text = text;
        if (state != null)
            state.Text = unlockedAt is not { } at ? "locked"
                : at == DateTime.MinValue ? "unlocked"
                : "unlocked " + ShortDate.Of(at.ToLocalTime(), DateTime.Now);
        lockedIcon?.SetActive(unlockedAt == null);
        unlockedIcon?.SetActive(unlockedAt != null);
    }
}
