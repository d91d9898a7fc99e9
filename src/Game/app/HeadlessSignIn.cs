using System.Diagnostics;

namespace Skitter.App;

/// <summary>
/// A headless run plays far faster than real time, so against a leaderboard server its first round
/// would end before the server has answered the sign-in, and its score would go nowhere. Such a
/// run waits for that answer (a few seconds at most) before its first frame; nothing of the game
/// has moved yet, so the run plays the same either way.
/// </summary>
public static class HeadlessSignIn
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    public static void Wait(Scene scene)
    {
        var client = scene.GamesClient;
        if (client is not OnlineGamesClient) return;
        var clock = Stopwatch.StartNew();
        while (!client.IsSignedIn && clock.Elapsed < Patience)
        {
            client.DeliverAnswers();
            if (!client.IsSignedIn) Thread.Sleep(5);
        }
        if (!client.IsSignedIn) Console.Error.WriteLine($"skitter: the games service at {client.Description} did not answer the sign-in; scores of this run stay unsent until it does");
    }
}
