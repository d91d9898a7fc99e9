/*
 * Answers inside the call, before the method returns, so nothing is ever queued and
 * `DeliverAnswers` has no work; a subclass can override only the virtual members, namely the
 * description, player name, round verification, score reports and score loading.
 */
namespace Skitter.Game.Tests.Services;

/// <summary>A games service that signs in and takes every report at once; tests override the calls they look at.</summary>
public abstract class QuietGamesClient : IGamesClient
{
    public virtual string Description => "quiet";
    public bool IsSignedIn { get; private set; }
    public virtual string PlayerName => "me";
    public bool HasPeriods => true;
    public virtual bool VerifiesRounds => false;
    public void Activate() { }
    /// <summary>
    /// The flag is set before the callback runs, so code in `done` already sees the player as
    /// signed in.
    /// </summary>
    public void SignIn(Action<bool> done) { IsSignedIn = true; done(true); }
    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done) => done(Array.Empty<AchievementProgress>());
    public void ReportProgress(string achievementId, double percent, Action<bool> done) => done(true);
    public virtual void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0) => done(true);
    public virtual void LoadScores(string leaderboardId, ScorePeriod period, int top, Action<LeaderboardPage> done) => done(new LeaderboardPage { Period = period });
    public void Rename(string name, Action<bool> done) => done(true);
    public void DeliverAnswers() { }
    public void Dispose() { }
}
