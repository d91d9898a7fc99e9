namespace Skitter.Services;

/// <summary>The identifiers of the game's leaderboard and achievements on the games service.</summary>
public static class GameServiceIds
{
    public const string leaderboard_highscore = "leaderboard_highscore";
    public const string achievement_login = "achievement_login";
    public const string achievement_beginner = "achievement_beginner";
    public const string achievement_collect_5_coins = "achievement_collect_5_coins";
    public const string achievement_collect_20_coins = "achievement_collect_20_coins";
    public const string achievement_collect_60_coins = "achievement_collect_60_coins";
    public const string achievement_collect_100_coins = "achievement_collect_100_coins";
    public const string achievement_amazing = "achievement_amazing";
    public const string achievement_bravo = "achievement_bravo";
    public const string achievement_master = "achievement_master";
    public const string achievement_unbelievable = "achievement_unbelievable";

    /// <summary>Every achievement the service defines for the game, in the order the achievements screen lists them.</summary>
    public static readonly string[] AllAchievements =
    {
        achievement_login, achievement_beginner,
        achievement_collect_5_coins, achievement_collect_20_coins, achievement_collect_60_coins, achievement_collect_100_coins,
        achievement_amazing, achievement_bravo, achievement_master, achievement_unbelievable,
    };
}
