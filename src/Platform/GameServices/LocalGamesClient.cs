using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Skitter.Platform.GameServices;

/// <summary>
/// The games service kept on this machine, in <see cref="LocalGamesDatabase"/>: signing in opens
/// the local profile (named after the system's user until renamed), every round's score goes on the
/// board, achievements are recorded with the moment they were completed. Every call returns at once:
/// the database work runs on one thread of its own, in the order of the calls, and each answer waits
/// until the main loop's <see cref="DeliverAnswers"/> runs it on the main thread, so a board that is
/// locked by another program, slow or damaged never holds a frame. A board that cannot be opened
/// now is tried again at a later call; a call it cannot serve answers failed, with a warning.
/// </summary>
public sealed class LocalGamesClient : IGamesClient
{
    private static readonly TimeSpan RetryOpenAfter = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan DrainAtExit = TimeSpan.FromSeconds(5);

    private readonly string folder;
    private readonly Func<DateTime> clock;
    private readonly BlockingCollection<Action> work = new();
    private readonly ConcurrentQueue<Action> answers = new();
    private Thread worker;

    // Main-thread view, changed only by delivered answers.
    private bool signedIn;
    private string playerName;

    // The worker's own.
    private LocalGamesDatabase db;
    private bool workerSignedIn;
    private string workerName;
    private DateTime openAgainAt;
    private string lastProblem;

    public LocalGamesClient(string folder, Func<DateTime> clock = null)
    {
        this.folder = folder;
        this.clock = clock ?? (() => DateTime.UtcNow);
    }

    public string Description => "local";
    public bool IsSignedIn => signedIn;
    public string PlayerName => playerName ?? PlayerNameRule.FromAnything(Environment.UserName);
    public bool HasPeriods => false;

    public void Activate()
    {
        if (worker != null) return;
        worker = new Thread(Work) { IsBackground = true, Name = "local games board" };
        worker.Start();
        // Opening (the SQLite library loads, the file is checked) starts at once (once a window being opened has shown its first frame).
        Do(() => Db());
    }

    public void SignIn(Action<bool> done) => Do(() =>
    {
        string name = null;
        bool ok = Try(d =>
        {
            name = d.ProfileName();
            if (name == null)
            {
                name = PlayerNameRule.FromAnything(Environment.UserName);
                if (!d.ReadOnly) d.SetProfileName(name);
            }
        });
        if (ok) { workerSignedIn = true; workerName = name; }
        Answer(() =>
        {
            if (ok) { signedIn = true; playerName = name; }
            done?.Invoke(ok);
        });
    });

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done) => Do(() =>
    {
        List<AchievementProgress> list = null;
        if (!workerSignedIn || !Try(d => list = d.Achievements())) list = new List<AchievementProgress>();
        Answer(() => done?.Invoke(list));
    });

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        var at = clock();
        Do(() =>
        {
            bool ok = workerSignedIn && !string.IsNullOrEmpty(achievementId) && double.IsFinite(percent)
                && Try(d => d.SetProgress(achievementId, Math.Clamp(percent, 0, 100), at));
            Answer(() => done?.Invoke(ok));
        });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0)
    {
        var at = clock();
        Do(() =>
        {
            bool ok = workerSignedIn && !string.IsNullOrEmpty(leaderboardId) && score >= 0
                && Try(d => d.AddScore(leaderboardId, workerName ?? PlayerNameRule.FromAnything(Environment.UserName), score, roundSeconds, at));
            Answer(() => done?.Invoke(ok));
        });
    }

    public void LoadScores(string leaderboardId, ScorePeriod period, int top, Action<LeaderboardPage> done)
    {
        var now = clock();
        Do(() =>
        {
            LeaderboardPage page = null;
            if (!workerSignedIn || !Try(d => page = ReadPage(d, leaderboardId, period, top, now))) page = LeaderboardPage.Failed(period);
            Answer(() => done?.Invoke(page));
        });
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
        Do(() =>
        {
            bool ok = clean != null && workerSignedIn && Try(d => d.SetProfileName(clean));
            if (ok) workerName = clean;
            Answer(() =>
            {
                if (ok) playerName = clean;
                done?.Invoke(ok);
            });
        });
    }

    public void DeliverAnswers()
    {
        while (answers.TryDequeue(out var answer)) answer();
    }

    /// <summary>The work handed over so far is done (a score of the last round kept) before the board closes, within a few seconds.</summary>
    public void Dispose()
    {
        if (!work.IsAddingCompleted) work.CompleteAdding();
        if (worker != null && !worker.Join(DrainAtExit)) return;   // still held by a lock: the process ends without it
        if (worker == null) CloseDb();
        signedIn = false;
    }

    private void Do(Action job)
    {
        if (worker == null) Activate();
        try { work.Add(job); }
        catch (InvalidOperationException) { }   // closed: the game is ending
    }

    private void Answer(Action answer) => answers.Enqueue(answer);

    private void Work()
    {
        // Every answer is awaited by a frame that goes on without it: the frames come first, and
        // a window's first frame before the board opens at all.
        BackgroundPriority.Lower();
        FirstFrameGate.Wait();
        foreach (var job in work.GetConsumingEnumerable())
        {
            try { job(); }
            catch (Exception ex)
            {
                // A job answers in every case it knows; this one is a fault of ours, kept out of the game's frame.
                Log.Warning($"games: a call to the local leaderboard failed: {ex}");
            }
        }
        CloseDb();
    }

    private void CloseDb()
    {
        db?.Dispose();
        db = null;
    }

    /// <summary>The open board, opened (again) if it is not and it is time to try; null when it cannot be used now.</summary>
    private LocalGamesDatabase Db()
    {
        if (db != null && !db.StillAtItsPath()) CloseDb();
        if (db != null || clock() < openAgainAt && lastProblem != null) return db;
        try
        {
            db = LocalGamesDatabase.Open(folder);
            if (lastProblem != null) Log.Warning($"games: the local leaderboard in '{folder}' is in use again");
            lastProblem = null;
        }
        catch (Exception ex) when (ex is LocalBoardUnavailableException or SqliteException or IOException or UnauthorizedAccessException)
        {
            openAgainAt = clock() + RetryOpenAfter;
            if (ex.Message != lastProblem)
                Log.Warning($"games: the local leaderboard in '{folder}' cannot be used now ({ex.Message}); scores are not kept until it can be");
            lastProblem = ex.Message;
        }
        return db;
    }

    private bool Try(Action<LocalGamesDatabase> work)
    {
        var d = Db();
        if (d == null) return false;
        try
        {
            work(d);
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidCastException or FormatException or InvalidOperationException or IOException)
        {
            // Every call is answered: what a board holds (a value of the wrong kind) fails the call, never the game.
            Log.Warning($"games: the local leaderboard could not be used ({(ex is SqliteException s ? s.SqliteErrorCode + ": " : "")}{ex.Message})");
            return false;
        }
    }
}
