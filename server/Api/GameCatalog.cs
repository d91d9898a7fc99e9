namespace Skitter.Server.Api;

/// <summary>
/// The boards and achievements this server keeps, declared in its configuration
/// ("Catalog:Boards", "Catalog:Achievements", comma separated; the game's own by default).
/// Anything else is refused, so nobody can make new boards or achievements by naming them.
/// </summary>
public sealed class GameCatalog
{
    public const string DefaultBoards = "leaderboard_highscore";

    public const string DefaultAchievements = "achievement_login,achievement_beginner,achievement_collect_5_coins,achievement_collect_20_coins," +
        "achievement_collect_60_coins,achievement_collect_100_coins,achievement_amazing,achievement_bravo,achievement_master,achievement_unbelievable";

    public IReadOnlySet<string> Boards { get; }
    public IReadOnlySet<string> Achievements { get; }

    public GameCatalog(string boards, string achievements)
    {
        Boards = Parse(boards, "Catalog:Boards");
        Achievements = Parse(achievements, "Catalog:Achievements");
    }

    /// <summary>A declared board, or a day's board of the daily challenge ("daily_YYYYMMDD"), which exist for every day.</summary>
    public bool HasBoard(string board) => Boards.Contains(board) || Verify.DailyBoards.DayOf(board) != null;

    public static GameCatalog From(IConfiguration config) =>
        new(config["Catalog:Boards"] ?? DefaultBoards, config["Catalog:Achievements"] ?? DefaultAchievements);

    private static HashSet<string> Parse(string list, string setting)
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Rules.IsIdentifier(id)) throw new InvalidOperationException($"{setting}: '{id}' is not an identifier (a-z, 0-9, _; 1 to 64)");
            set.Add(id);
        }
        if (set.Count == 0) throw new InvalidOperationException($"{setting} names nothing");
        return set;
    }
}
