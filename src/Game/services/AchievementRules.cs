namespace Skitter.Services;

/// <summary>
/// The rules behind the game's achievements: what each one needs, and the list the games-service
/// front checks. The screen that lists them words each title from these same numbers.
/// </summary>
public static class AchievementRules
{
    /// <summary>The first score achievement: a best above this.</summary>
    public const int BEGINNER_BEST = 20;

    // The four praise achievements need a best above these. Read off bot rounds on a fresh save
    // (120 seeds, items at level 0: median 58, one round in five above 100, one in ten near 190,
    // the best 341): Amazing is rare for a new player, Bravo rarer, Master the rarest of those
    // rounds, and Unbelievable beyond all of them, for a player whose upgrades carry further.
    public const int AMAZING_BEST = 100;
    public const int BRAVO_BEST = 200;
    public const int MASTER_BEST = 300;
    public const int UNBELIEVABLE_BEST = 500;

    /// <summary>The coin achievements and the coins ever collected that unlock each.</summary>
    public static readonly (string id, int coins)[] CoinGoals =
    {
        (GameServiceIds.achievement_collect_5_coins, 5),
        (GameServiceIds.achievement_collect_20_coins, 20),
        (GameServiceIds.achievement_collect_60_coins, 60),
        (GameServiceIds.achievement_collect_100_coins, 100),
    };

    /// <summary>The score achievements and the best score each needs to be above.</summary>
    public static readonly (string id, string name, int best)[] ScoreGoals =
    {
        (GameServiceIds.achievement_beginner, "Beginner", BEGINNER_BEST),
        (GameServiceIds.achievement_amazing, "Amazing", AMAZING_BEST),
        (GameServiceIds.achievement_bravo, "Bravo", BRAVO_BEST),
        (GameServiceIds.achievement_master, "Master", MASTER_BEST),
        (GameServiceIds.achievement_unbelievable, "Unbelievable", UNBELIEVABLE_BEST),
    };

    /// <summary>A fresh list of every achievement the game checks, none finished: sign-in, then the scores, then the coins.</summary>
    public static List<Achievement> Registered()
    {
        var list = new List<Achievement> { new LoginAchievement(GameServiceIds.achievement_login, false) };
        foreach (var (id, _, best) in ScoreGoals) list.Add(new ScoreAchievement(id, false, best));
        // A coin achievement holds once the coins ever collected are above its field: "collect 5" holds at 5.
        foreach (var (id, coins) in CoinGoals) list.Add(new CoinAchievement(id, false, coins - 1));
        return list;
    }
}
