namespace Skitter.Platform.GameServices;

/// <summary>
/// The games service as the game sees it: sign-in, the leaderboards and the achievements. Every
/// answer arrives through a callback that runs once, on the main thread: at once for a client that
/// answers on the spot (a stand-in), or at a later <see cref="DeliverAnswers"/> for one that works
/// in the background (the local board's and the online one). No call ever blocks the caller on the
/// network or the disk.
/// </summary>
public interface IGamesClient : IDisposable
{
    /// <summary>What this client is, for log lines: "local", or the server's address.</summary>
    string Description { get; }

    /// <summary>True once a sign-in succeeded in this run.</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in player's name as shown on the boards (before sign-in: the name that will be used).</summary>
    string PlayerName { get; }

    /// <summary>Whether the boards can be read by period (today, this week); a board of one machine has only all time.</summary>
    bool HasPeriods { get; }

    /// <summary>Called once before any other call.</summary>
    void Activate();

    void SignIn(Action<bool> done);

    /// <summary>The player's achievements known to the service, each with whether it is completed.</summary>
    void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done);

    /// <summary>Reports progress in percent; 100 completes the achievement.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);

    /// <summary>Posts one finished round's score; every round is posted, best or not.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0);

    /// <summary>Whether this service ranks only rounds it played back itself, and so wants each round's replay.</summary>
    bool VerifiesRounds => false;

    /// <summary>
    /// Posts one finished round with its replay (the replay file's text up to the round's end), for a
    /// service that plays rounds back before ranking them. <paramref name="check"/> runs on the main
    /// thread each time more is known of the round (kept, checking, verified or refused); a service
    /// that takes scores as they come just reports the score.
    /// </summary>
    void ReportRound(long score, string leaderboardId, double roundSeconds, string replay, Action<bool> done, Action<RoundCheck> check) =>
        ReportScore(score, leaderboardId, done, roundSeconds);

    /// <summary>Where the replay of a board line's round can be fetched to be watched (--replay takes it); null when it cannot.</summary>
    string ReplayAddress(ScoreEntry entry) => null;

    /// <summary>One view of a board: its top entries and the entries around the player's best.</summary>
    void LoadScores(string leaderboardId, ScorePeriod period, int top, Action<LeaderboardPage> done);

    /// <summary>Changes the name the player's scores are shown under; false when the name is not acceptable.</summary>
    void Rename(string name, Action<bool> done);

    /// <summary>Runs the callbacks of answers that came in since the last call; the main loop calls it every frame.</summary>
    void DeliverAnswers();
}
