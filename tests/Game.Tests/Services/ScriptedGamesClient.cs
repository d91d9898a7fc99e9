/*
 * Stands in for a games service in tests: each request is logged in a public list, and its answer
 * goes through Answer, which runs it at once or queues it. The success switches are read when an
 * answer runs and not when the request is made, so a test can change the outcome while the answer
 * is held.
 */
using Skitter.Platform;

namespace Skitter.Game.Tests.Services;

/// <summary>A games service whose answers a test decides: at once inside the call, or held until <see cref="AnswerAll"/>.</summary>
public sealed class ScriptedGamesClient : IGamesClient
{
    private readonly Queue<Action> held = new();

    public bool SignInSucceeds = true;
    public bool ProgressSucceeds = true;
    public bool AnswerAtOnce = true;
    public List<AchievementProgress> Stored = new();
    public bool SignedIn;
    public readonly List<string> Calls = new();
    public readonly List<(long score, string board, double seconds)> Scores = new();
    public readonly List<string> Unlocked = new();

    public string Description => "scripted";
    public bool IsSignedIn => SignedIn;
    public string PlayerName => "tester";
    public bool HasPeriods => true;

    public void Activate() => Calls.Add("activate");

    public void SignIn(Action<bool> done)
    {
        Calls.Add("signin");
        // A failed attempt does not sign out a player who is already signed in, because the result
        // is only ever added to the flag.
        Answer(() => { SignedIn |= SignInSucceeds; done(SignInSucceeds); });
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done)
    {
        Calls.Add("load");
        Answer(() => done(Stored));
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        Calls.Add("progress " + achievementId);
        // Only a successful report enters Unlocked, while Calls shows the attempt either way.
        Answer(() => { if (ProgressSucceeds) Unlocked.Add(achievementId); done(ProgressSucceeds); });
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0)
    {
        Calls.Add("score " + score);
        Scores.Add((score, leaderboardId, roundSeconds));
        Answer(() => done(true));
    }

    /// <summary>
    /// Left out of Calls, so tests that compare the whole log are not affected by leaderboard pages
    /// being loaded.
    /// </summary>
    public void LoadScores(string leaderboardId, ScorePeriod period, int top, Action<LeaderboardPage> done) =>
        Answer(() => done(new LeaderboardPage { Period = period }));

    public void Rename(string name, Action<bool> done) => Answer(() => done(true));

    public void DeliverAnswers() { }

    /// <summary>Runs the answers held now, in the order their calls were made (not those that these answers lead to).</summary>
    public void AnswerAll()
    {
        // The count is taken once before the loop. With one sign-in held, n is 1; if its answer
        // queues a progress request, that one stays for the next call.
        for (int n = held.Count; n > 0; n--) held.Dequeue()();
    }

    public void Dispose() { }

    private void Answer(Action answer)
    {
        if (AnswerAtOnce) answer();
        else held.Enqueue(answer);
    }
}
