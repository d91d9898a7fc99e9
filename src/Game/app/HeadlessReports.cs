using System.Diagnostics;

namespace Skitter.App;

/// <summary>
/// A headless run against a leaderboard server ends the moment its last frame is played, often a
/// fraction of a second after its round was reported. Quitting gives the reports on their way only
/// a moment (a player closing the window should not wait), and on a busy machine or against a slow
/// server that moment ran out: the round stayed in the outbox until some later run. So a headless
/// run waits, with the patience it has for the sign-in, until the server has taken every report
/// kept for it; what still is not sent then is said on stderr, and goes at the next run.
/// </summary>
public static class HeadlessReports
{
    public static void Wait(Scene scene)
    {
        if (scene.GamesClient is not OnlineGamesClient client || !client.IsSignedIn) return;
        var clock = Stopwatch.StartNew();
        int unsent = -1;
        while (clock.Elapsed < HeadlessSignIn.Patience)
        {
            int? counted = null;
            // Asked of the worker, behind the sends already handed to it: 0 once they are all done.
            client.CountUnsent(n => counted = n);
            while (counted == null && clock.Elapsed < HeadlessSignIn.Patience)
            {
                Thread.Sleep(5);
                client.DeliverAnswers();
            }
            unsent = counted ?? unsent;
            if (unsent == 0) return;
            Thread.Sleep(50);
        }
        Console.Error.WriteLine($"skitter: the games service at {client.Description} has not taken {(unsent < 0 ? "the" : unsent.ToString())} report(s) of this run yet; they are kept and go at the next run");
    }
}
