namespace Skitter.UI;

/// <summary>What the achievements screen calls each achievement: its name and what it takes.</summary>
public static class AchievementTitles
{
    public static string Of(string id)
    {
        if (id == GameServiceIds.achievement_login) return "Signed in";
        foreach (var (scoreId, name, best) in AchievementRules.ScoreGoals)
            if (id == scoreId) return name + ": best above " + best;
        foreach (var (coinId, coins) in AchievementRules.CoinGoals)
            if (id == coinId) return "Collect " + coins + " coins";
        return id;
    }
}
