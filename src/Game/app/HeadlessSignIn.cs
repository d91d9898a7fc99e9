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
    /// <summary>The local board waits at most a second on a locked file; a little more covers a busy machine.</summary>
    public static readonly TimeSpan LocalPatience = TimeSpan.FromSeconds(3);

    public static void Wait(Scene scene)
    {
        var client = scene.GamesClient;
        if (client is not (OnlineGamesClient or LocalGamesClient)) return;
        bool local = client is LocalGamesClient;
        var patience = local ? LocalPatience : Patience;
        var clock = Stopwatch.StartNew();
        while (!client.IsSignedIn && clock.Elapsed < patience)
        {
            client.DeliverAnswers();
            if (!client.IsSignedIn) Thread.Sleep(5);
        }
        if (client.IsSignedIn) return;
        if (local) Log.Warning($"the local board ({client.Description}) did not answer the sign-in in time; this run's scores are kept once it does");
        else Console.Error.WriteLine($"skitter: the games service at {client.Description} did not answer the sign-in; scores of this run stay unsent until it does");
    }
}
