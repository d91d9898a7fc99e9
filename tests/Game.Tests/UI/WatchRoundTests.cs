/*
 * Checks which leaderboard lines can be watched and what is launched when one is. A fake games
 * client answers with one line that has a round id and one that has none, and GameWatch.Launcher
 * is replaced by a recorder, so no second game starts. The launcher is static: the constructor
 * swaps it and Dispose restores it after each test.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>A leaderboard line whose round the server keeps has a play mark that opens the round in a game of its own.</summary>
public sealed class WatchRoundTests : IDisposable
{
    private sealed class KeepingClient : Services.QuietGamesClient, IGamesClient
    {
        /// <summary>
        /// A null address is what marks a line as having no replay.
        /// </summary>
        public string ReplayAddress(ScoreEntry entry) => entry.RoundId == null ? null : "http://board.test/v1/rounds/" + entry.RoundId + "/replay";

        /// <summary>
        /// Calls back at once, so the rows need no wait for a network.
        /// </summary>
        public override void LoadScores(string board, ScorePeriod period, int top, Action<LeaderboardPage> done) => done(new LeaderboardPage
        {
            Period = period,
            Total = 2,
            // The first line's round was played back and kept; the second came before rounds were.
            Top = new[] { new ScoreEntry(1, "ann", 90, DateTime.UtcNow, false, "r0001"), new ScoreEntry(2, "me", 40, DateTime.UtcNow, true) },
        });
    }

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the launcher from before
    /// the swap.
    /// </summary>
    private readonly Func<string, IReadOnlyList<string>, bool> realLauncher = GameWatch.Launcher;
    private readonly List<(string program, IReadOnlyList<string> args)> launched = new();

    public WatchRoundTests() => GameWatch.Launcher = (p, a) => { launched.Add((p, a)); return true; };

    public void Dispose() => GameWatch.Launcher = realLauncher;

    [Fact]
    public void Only_a_line_with_a_kept_round_can_be_watched_and_pressing_it_starts_the_game_on_its_replay()
    {
        using var g = new GameFixture(autostart: false, waves: false, games: new KeepingClient());
        g.Frames(2);
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).OpenLeaderboard();
        g.Frames(2);
        var board = (LeaderboardDialog)UIManager.Find(GameDefines.leaderboardDialogPath);
        var watches = board.top.Children.Take(2).Select(r => r.FindChild("Watch").GetComponent<WatchRoundButton>()).ToList();
        Assert.True(watches[0].mark.ActiveSelf);
        Assert.False(watches[1].mark.ActiveSelf);
        // Called directly, past the hidden mark: the method itself must do nothing without a
        // replay.
        watches[1].Watch();
        Assert.Empty(launched);
        watches[0].Watch();
        var (_, args) = Assert.Single(launched);
        Assert.Equal(new[] { "--replay", "http://board.test/v1/rounds/r0001/replay" }, args.TakeLast(2));
    }
}
