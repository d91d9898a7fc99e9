using Skitter.Platform;

namespace Skitter.Services;

/// <summary>
/// Connects the game to the games service: signs the player in, posts every finished round's score
/// to the high-score leaderboard, unlocks the achievements whose rules hold, and opens the
/// leaderboard and achievements screens. Until a sign-in succeeds, achievement checks do nothing;
/// round scores still go to the client, which keeps them for when it is signed in.
/// </summary>
public sealed class GameCenterManager : MonoSingleton<GameCenterManager>, IOnEnable, IOnDisable, IUpdate
{
    /// <summary>The achievements still to unlock in this run; one leaves when the service confirms its unlock.</summary>
    public List<Achievement> achievements = new();

    private IGamesClient client;
    private Action<object> reportOnEndRound, checkOnEndRound;
    // The list is walked from a copy: an answer that comes inside the unlock call removes entries as we go.
    private Achievement[] walk = new Achievement[16];
    // Unlocks asked for and not yet answered, so a slow service is not asked twice for the same one.
    private readonly HashSet<Achievement> unlocking = new();

    /// <summary>Whether the player is signed in to the games service (asked of the service each time).</summary>
    public bool authenticated => client != null && client.IsSignedIn;

    /// <summary>The client in use, or null when the games service is switched off.</summary>
    public IGamesClient Client => client;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        client = Scene.GamesClient;
        client?.Activate();
        achievements = AchievementRules.Registered();
        reportOnEndRound = _ => ReportScore(RoundBoard(), RoundManager.Existing?.TempScore ?? 0);
        checkOnEndRound = _ => UpdateAchievement();
        LoadAchievement();
    }

    void IOnEnable.OnEnable()
    {
        this.RegisterListener(EventID.EndRound, reportOnEndRound);
        this.RegisterListener(EventID.EndRound, checkOnEndRound);
    }

    void IOnDisable.OnDisable()
    {
        this.RemoveListener(EventID.EndRound, reportOnEndRound);
        this.RemoveListener(EventID.EndRound, checkOnEndRound);
    }

    // Answers of a client that works in the background are handed over here, on the main thread.
    void IUpdate.Update() => client?.DeliverAnswers();

    /// <summary>Runs <paramref name="afterLogin"/> once the player is signed in: at once if already, after a successful sign-in otherwise.</summary>
    public void AuthenticateUser(Action afterLogin = null)
    {
        if (client == null) return;
        if (authenticated)
        {
            afterLogin?.Invoke();
            return;
        }
        client.SignIn(ok =>
        {
            if (!ok)
            {
                Log.Info("GameCenter Login Fail");
                return;
            }
            Log.Info("GameCenter Login Success");
            UpdateAchievement();
            Log.Info("after login invoke");
            afterLogin?.Invoke();
        });
    }

    public void ShowLeaderboard()
    {
        Log.Info("Show Leaderboard");
        AuthenticateUser(() => UIManager.ShowDialog(GameDefines.leaderboardDialogPath));
    }

    public void ShowAchievement() => AuthenticateUser(() => UIManager.ShowDialog(GameDefines.achievementsDialogPath));

    /// <summary>The board of the round just ended: the high scores, or the day's board of a daily challenge round.</summary>
    public static string RoundBoard() =>
        DailyChallenge.Day is { } day ? DailyChallenge.Board(day) : GameServiceIds.leaderboard_highscore;

    /// <summary>What the service has said of the last round sent with its replay; null when none was (a service that does not check rounds).</summary>
    public RoundCheck LastCheck { get; private set; }

    /// <summary>Goes up each time <see cref="LastCheck"/> changes, so a screen can tell it has news.</summary>
    public int CheckVersion { get; private set; }

    public void ReportScore(string leaderboardID, int score)
    {
        Log.Info("Report score with authenticate = " + (authenticated ? "True" : "False"));
        SetCheck(null);
        if (client == null) return;
        // Signed out too, the round is handed over: a client that can keep it (the online one's
        // outbox) sends it once a sign-in succeeds, so no finished round is lost to a sign-in that
        // failed. The round's length goes with it, so a server can tell a plausible score from a made-up one.
        double seconds = RoundManager.Existing?.Stats.Length ?? 0;
        Action<bool> done = ok => Log.Info(ok ? "Report leaderboard success!!" : "Report leaderboard failed");
        // A service that ranks only what it played back gets the run's replay up to this round's end.
        string replay = client.VerifiesRounds ? GameReplay.Active?.TextSoFar() : null;
        if (replay == null)
        {
            client.ReportScore(score, leaderboardID, done, seconds);
            return;
        }
        int round = ++roundsSent;
        SetCheck(new RoundCheck(RoundCheckState.Kept));
        client.ReportRound(score, leaderboardID, seconds, replay, done, check =>
        {
            // Only the latest round's news is shown; an older round's answer arriving late is logged.
            Log.Info($"round check: {check.State} {check.Score} {check.Reason}");
            if (round == roundsSent) SetCheck(check);
        });
    }

    private int roundsSent;

    private void SetCheck(RoundCheck check)
    {
        LastCheck = check;
        CheckVersion++;
    }

    private void LoadAchievement()
    {
        if (!authenticated) return;
        client.LoadAchievements(returned =>
        {
            if (returned.Count == 0)
            {
                Log.Info("No achievements returned");
                return;
            }
            Log.Info("Got " + returned.Count + " achievement instances");
            // Only a completed one is done with; one the service merely lists is still to unlock.
            foreach (var a in returned)
                if (a.Completed) RemoveFirst(a.Id);
        });
    }

    private void RemoveFirst(string id)
    {
        for (int i = 0; i < achievements.Count; i++)
            if (achievements[i].id == id) { achievements.RemoveAt(i); return; }
    }

    private void UpdateAchievement()
    {
        if (!authenticated) return;
        Log.Info("Update achievement with " + achievements.Count + " achievements");
        int n = achievements.Count;
        if (walk.Length < n) walk = new Achievement[n];
        achievements.CopyTo(walk);
        for (int i = 0; i < n; i++)
        {
            var entry = walk[i];
            walk[i] = null;
            if (entry.IsFinish()) UnlockAchievement(entry);
        }
    }

    private void UnlockAchievement(Achievement achievement)
    {
        if (!authenticated || !unlocking.Add(achievement)) return;
        client.ReportProgress(achievement.id, 100.0, ok =>
        {
            unlocking.Remove(achievement);
            if (ok)
            {
                Log.Info("Unlock success achievementID " + achievement.id);
                achievements.Remove(achievement);
            }
            else Log.Info("Unlock achievement " + achievement.GetType().Name + " FAILED");
        });
    }
}
