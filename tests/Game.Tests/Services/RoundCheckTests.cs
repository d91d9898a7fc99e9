using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Services;

/// <summary>
/// Against a service that ranks only rounds it played back, each round goes with the run's replay,
/// a daily challenge round to its day's board, and the game-over summary says "checking…" until
/// the service's answer comes.
/// </summary>
public sealed class RoundCheckTests : IDisposable
{
    /// <summary>A checking service whose answers the test gives.</summary>
    private sealed class CheckingClient : QuietGamesClient, IGamesClient
    {
        public readonly List<(long score, string board, string replay, Action<RoundCheck> check)> Rounds = new();
        public readonly List<long> BareScores = new();
        public override bool VerifiesRounds => true;
        public override void ReportScore(long score, string leaderboardId, Action<bool> done, double roundSeconds = 0) { BareScores.Add(score); done(true); }
        public void ReportRound(long score, string leaderboardId, double roundSeconds, string replay, Action<bool> done, Action<RoundCheck> check)
        {
            Rounds.Add((score, leaderboardId, replay, check));
            done(true);
            check(new RoundCheck(RoundCheckState.Kept));
        }
    }

    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        DailyChallenge.Leave();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string CheckLine() => UIManager.Find(GameDefines.loseDialogPath).Entity.FindChild("Panel").FindChild("Check").GetComponent<UILabel>().Text;

    private static void EndRound(GameFixture g, int score)
    {
        g.UntilPlay();
        g.Round.TempScore = score;
        g.Player.Die(false);
        g.RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) is { state: not DialogState.Hide });
        g.Frames(1);
    }

    [Theory]
    [InlineData(false, "leaderboard_highscore")]
    [InlineData(true, "daily_20270102")]
    public void A_round_goes_with_its_replay_to_its_board_and_the_summary_follows_its_check(bool daily, string board)
    {
        var client = new CheckingClient();
        // A run that records, as every run against a leaderboard server does.
        Assert.True(GameReplay.Begin(new CommandLine { Headless = true, RecordFile = Path.Combine(dir, "run.replay") }, out var replay, out _));
        try
        {
            // Played as on that day: the replay names the day the round was played on, the daily's too.
            using var g = new GameFixture(games: client, waves: false, day: new DateOnly(2027, 1, 2));
            if (daily) DailyChallenge.Choose();
            EndRound(g, 12);
            var sent = Assert.Single(client.Rounds);
            Assert.Empty(client.BareScores);
            Assert.Equal((12L, board), (sent.score, sent.board));
            Assert.StartsWith("skitter-replay", sent.replay);
            Assert.Contains("\nday 2027-01-02\n", sent.replay);
            Assert.Equal("sending to the board…", CheckLine());
            sent.check(new RoundCheck(RoundCheckState.Checking));
            g.Frames(1);
            Assert.Equal("checking…", CheckLine());
            sent.check(new RoundCheck(RoundCheckState.Verified, 12));
            g.Frames(1);
            Assert.Equal("checked: on the board", CheckLine());

            // AGAIN keeps the round's kind; a late answer about the last round does not overwrite the new one's.
            g.PressRestart();
            EndRound(g, 5);
            Assert.Equal(board, client.Rounds[1].board);
            sent.check(new RoundCheck(RoundCheckState.Refused, 0, "late"));
            g.Frames(1);
            Assert.Equal("sending to the board…", CheckLine());
            client.Rounds[1].check(new RoundCheck(RoundCheckState.Refused, 0, "the playback scored 4, the claim was 5"));
            g.Frames(1);
            Assert.Equal("not on the board: the playback scored 4, the claim was 5", CheckLine());
        }
        finally { replay.Finish(); }
    }

    [Fact]
    public void Daily_on_the_home_screen_plays_the_days_challenge_and_play_after_going_home_a_normal_round()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        var daily = UIManager.Find(GameDefines.homeDialogPath).Entity.FindChild("Daily").GetComponent<DailyButton>();
        daily.Play();
        g.UntilPlay();
        Assert.Equal(DailyChallenge.Text(DailyChallenge.Today), g.Round.Stats.Daily);
        Assert.Equal(DailyChallenge.SeedFor(DailyChallenge.Today), g.Scene.Random.Seed);
        Assert.Equal(DailyChallenge.Levels, g.Round.Stats.Items);
        g.Player.Die(false);
        g.RunUntil(() => UIManager.Find(GameDefines.loseDialogPath) is { state: DialogState.Ready });
        ((LoseDialog)UIManager.Find(GameDefines.loseDialogPath)).GoHome();
        g.RunUntil(() => UIManager.Find(GameDefines.homeDialogPath) is { state: DialogState.Ready });
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).PlayGame();
        g.UntilPlay();
        Assert.Equal("", g.Round.Stats.Daily);
    }
}
