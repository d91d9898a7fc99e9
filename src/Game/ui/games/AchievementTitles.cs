namespace Skitter.UI;

/// <summary>What the achievements screen calls each achievement.</summary>
public static class AchievementTitles
{
    public static string Of(string id) => id switch
    {
        GameServiceIds.achievement_login => "Signed in",
        GameServiceIds.achievement_beginner => "Beginner: best above 20",
        GameServiceIds.achievement_collect_5_coins => "Collect 5 coins",
        GameServiceIds.achievement_collect_20_coins => "Collect 20 coins",
        GameServiceIds.achievement_collect_60_coins => "Collect 60 coins",
        GameServiceIds.achievement_collect_100_coins => "Collect 100 coins",
        GameServiceIds.achievement_amazing => "Amazing",
        GameServiceIds.achievement_bravo => "Bravo",
        GameServiceIds.achievement_master => "Master",
        GameServiceIds.achievement_unbelievable => "Unbelievable",
        _ => id,
    };
}
