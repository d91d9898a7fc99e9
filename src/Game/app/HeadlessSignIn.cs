using System.Diagnostics;

namespace Skitter.App;

/// <summary>
/// A headless run plays far faster than real time, so against a leaderboard server its first round
/// would end before the server has answered the sign-in, and its score would go nowhere; the local
/// board answers from a thread of its own too, and on a busy machine a short run could end before
/// it. Such a run waits for that answer (a few seconds at most) before its first frame; nothing of
/// the game has moved yet, so the run plays the same either way, and on every machine alike.
/// </summary>
public static class HeadlessSignIn
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static void Wait(Scene scene)
    {
        var client = scene.GamesClient;
        if (client is not (OnlineGamesClient or LocalGamesClient)) return;
        bool local = client is LocalGamesClient;
        // The local board answers every call in order, so a question asked now is answered once the
        // sign-in has been, whether it worked or not (a board locked by another program says no
        // after a second): the wait ends then, and only a board that does not answer at all takes
        // the whole patience. (Opening it took over 3 s on a loaded two-core machine.)
        bool answered = false;
        if (local) client.LoadAchievements(_ => answered = true);
        var clock = Stopwatch.StartNew();
        while (!client.IsSignedIn && !answered && clock.Elapsed < Patience)
        {
            Thread.Sleep(5);
            client.DeliverAnswers();
        }
        if (client.IsSignedIn) return;
        if (local) Log.Warning($"the local board ({client.Description}) {(answered ? "could not sign in" : "did not answer the sign-in in time")}; this run's scores are kept once it does");
        else Console.Error.WriteLine($"skitter: the games service at {client.Description} did not answer the sign-in; scores of this run stay unsent until it does");
    }
}
