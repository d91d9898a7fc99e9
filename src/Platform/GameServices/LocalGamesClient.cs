using Microsoft.Data.Sqlite;

namespace Skitter.Platform;

/// <summary>
/// The games service kept on this machine, in <see cref="LocalGamesDatabase"/>: signing in opens
/// the local profile (named after the system's user until renamed), every round's score goes on the
/// board, achievements are recorded with the moment they were completed. It answers every call at
/// once, inside the call. A database that cannot be used makes the calls fail with a warning, never throw.
/// </summary>
public sealed class LocalGamesClient : IGamesClient
{
    private readonly string folder;
    private readonly Func<DateTime> clock;
    private LocalGamesDatabase db;
    private bool signedIn;
    private string playerName;

    public LocalGamesClient(string folder, Func<DateTime> clock = null)
    {
        this.folder = folder;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Description => "local";
    public bool IsSignedIn => signedIn;
    public string PlayerName => playerName ?? PlayerNameRule.FromAnything(Environment.UserName);
    public bool HasPeriods => false;

    // Opening the database (the SQLite library loads, the schema is checked) takes some 15 ms: it runs
    // on a thread of its own from activation, and the first call that needs it waits for it, so the
    // game's start goes on meanwhile. Not on the pool: a waiting call must never depend on the pool
    // getting round to it behind the start's picture decoding.
    private Task<LocalGamesDatabase> opening;

    public void Activate()
    {
        if (db != null || opening != null) return;
        string where = folder;
        opening = Task.Factory.StartNew(() =>
        {
            try { return LocalGamesDatabase.Open(where); }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"games: the local leaderboard in '{where}' cannot be used ({ex.Message}); scores are not kept in this run");
                return null;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    private LocalGamesDatabase Db
    {
        get
        {
            if (opening != null)
            {
                db = opening.GetAwaiter().GetResult();
                opening = null;
            }
            return db;
        }
    }

    public void SignIn(Action<bool> done)
    {
        bool ok = Try(() =>
        {
            playerName = db.ProfileName();
            if (playerName == null)
            {
                playerName = PlayerNameRule.FromAnything(Environment.UserName);
                db.SetProfileName(playerName);
            }
        });
        signedIn |= ok;
        done?.Invoke(ok);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done)
    {
        List<AchievementProgress> list = null;
        if (!signedIn || !Try(() => list = db.Achievements())) list = new List<AchievementProgress>();
        done?.Invoke(list);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        bool ok = signedIn && !string.IsNullOrEmpty(achievementId) && double.IsFinite(percent)
            && Try(() => db.SetProgress(achievementId, Math.Clamp(percent, 0, 100), clock()));
        done?.Invoke(ok);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0)
    {
        bool ok = signedIn && !string.IsNullOrEmpty(leaderboardId) && score >= 0
            && Try(() => db.AddScore(leaderboardId, PlayerName, score, roundSeconds, clock()));
        done?.Invoke(ok);
    }

    public void LoadScores(string leaderboardId, ScorePeriod period, int top, Action<LeaderboardPage> done)
    {
        LeaderboardPage page = null;
        if (!signedIn || !Try(() => page = ReadPage(db, leaderboardId, period, top, clock()))) page = LeaderboardPage.Failed(period);
        done?.Invoke(page);
    }

    /// <summary>The view of a board as the dialog shows it. On one machine every entry is the player's, so the best is the first.</summary>
    internal static LeaderboardPage ReadPage(LocalGamesDatabase db, string board, ScorePeriod period, int top, DateTime now)
    {
        DateTime? since = period switch
        {
            ScorePeriod.Today => now.Date,
            ScorePeriod.Week => now.Date.AddDays(-6),
            _ => null,
        };
        var entries = db.Board(board, since, Math.Max(1, top));
        return new LeaderboardPage
        {
            Period = period,
            Top = entries,
            PlayerBest = entries.Count > 0 ? entries[0] : null,
            Total = db.Count(board, since),
        };
    }

    public void Rename(string name, Action<bool> done)
    {
        string clean = PlayerNameRule.Clean(name);
        bool ok = clean != null && signedIn && Try(() => db.SetProfileName(clean));
        if (ok) playerName = clean;
        done?.Invoke(ok);
    }

    public void DeliverAnswers() { }

    public void Dispose()
    {
        Db?.Dispose();
        db = null;
        signedIn = false;
    }

    private bool Try(Action work)
    {
        if (Db == null) return false;
        try
        {
            work();
            return true;
        }
        catch (SqliteException ex)
        {
            Log.Warning($"games: the local leaderboard could not be used ({ex.SqliteErrorCode}: {ex.Message})");
            return false;
        }
    }
}
