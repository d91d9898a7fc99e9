/*
 * Opens the leaderboard and achievements screens from home and checks the rows, status text and
 * name field they show. Two kinds of service stand behind them: the game's local client, which
 * answers from its own thread and so needs Settle before its results are read, and PagedClient,
 * which answers within the call or, with Hold set, when the test says so. Most tests begin with
 * OpenFromHome, which waits for sign-in, opens the board and, for the local client only, waits for
 * the first page.
 */
using Skitter.Game.Tests.Services;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>The games service's screens, opened from the home screen of the real game, headless.</summary>
public sealed class LeaderboardDialogTests
{
    /// <summary>
    /// The second half of the sign-in condition ends that wait at once for any client but the local
    /// one.
    /// </summary>
    private static LeaderboardDialog OpenFromHome(GameFixture g)
    {
        g.Frames(2);
        // The local board answers from a thread of its own, a few frames later.
        Settle(g, () => GameCenterManager.Existing?.authenticated == true || g.Scene.GamesClient is not LocalGamesClient);
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).OpenLeaderboard();
        g.Frames(1);
        var board = (LeaderboardDialog)UIManager.Find(GameDefines.leaderboardDialogPath);
        // Only the local client is waited for. A PagedClient that holds its answers would leave
        // the status at "loading..." and this wait would not be met.
        if (g.Scene.GamesClient is LocalGamesClient) Settle(g, () => board.status.Text != "loading...");
        return board;
    }

    /// <summary>Runs frames, a little real time apart, until <paramref name="done"/> holds: the answers of a service working in the background.</summary>
    private static void Settle(GameFixture g, Func<bool> done) => g.Settle(done);

    /// <summary>
    /// Inactive children are skipped, so the result is what the player sees, in the order of the
    /// children.
    /// </summary>
    private static List<ScoreRow> Rows(Entity group) => group.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<ScoreRow>()).ToList();

    [Fact]
    public void The_home_leaderboard_button_shows_the_top_ten_of_this_machine_with_the_best_marked()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        var client = g.Scene.GamesClient;
        // Twelve scores, 5 to 60 in steps of 5. The top ten run from 60 down to 15, so 10 and 5
        // fall off the list while the total still reads 12.
        for (int s = 1; s <= 12; s++) client.ReportScore(s * 5, GameServiceIds.leaderboard_highscore, _ => { });
        var board = OpenFromHome(g);
        Assert.NotNull(board);
        var top = Rows(board.top);
        Assert.Equal(10, top.Count);
        Assert.Equal(60, top[0].score.Number);
        Assert.Equal(15, top[9].score.Number);
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 9)), top.Select(r => r.mark.ActiveSelf));
        // The player's best is already in the top ten, so no neighbours are listed.
        Assert.Empty(Rows(board.around));
        Assert.False(board.periods.ActiveSelf);   // one machine's board has no periods
        Assert.Equal("your best: #1 of 12", board.status.Text);
        Assert.Equal(client.PlayerName, board.playerName.Text);
    }

    [Fact]
    public void A_best_below_the_top_ten_is_shown_with_its_neighbours_and_the_periods_can_be_chosen()
    {
        var client = new PagedClient();
        using var g = new GameFixture(autostart: false, waves: false, games: client);
        var board = OpenFromHome(g);
        Assert.True(board.periods.ActiveSelf);
        var around = Rows(board.around);
        // The best is 40th, so it stands in the middle with two ranks on either side, and only its
        // row is marked.
        Assert.Equal(new long[] { 38, 39, 40, 41, 42 }, around.Select(r => r.rank.Number ?? 0));
        Assert.Equal(new[] { false, false, true, false, false }, around.Select(r => r.mark.ActiveSelf));
        Assert.True(board.aroundGap.ActiveSelf);
        Assert.Equal("your best: #40 of 300", board.status.Text);

        board.ShowWeek();
        // Opening the board has already asked for a page, so only the latest request is looked at.
        Assert.Equal(ScorePeriod.Week, client.Asked[^1]);
        board.ShowToday();
        Assert.Equal(ScorePeriod.Today, client.Asked[^1]);
    }

    [Fact]
    public void A_late_answer_for_an_earlier_period_is_dropped()
    {
        // Held answers are numbered in the order they were asked for: 0 is the page wanted on
        // opening, 1 is today's.
        var client = new PagedClient { Hold = true };
        using var g = new GameFixture(autostart: false, waves: false, games: client);
        var board = OpenFromHome(g);
        Assert.Equal("loading...", board.status.Text);
        board.ShowToday();
        client.Answer(0, 1);     // the all-time answer arrives after today was asked for
        // Had the old answer been taken, the status would read "#1 of 1" here.
        Assert.Equal("loading...", board.status.Text);
        // 7 is below 40, so the answer is a small board with the player in first place.
        client.Answer(1, 7);
        Assert.Equal("your best: #1 of 7", board.status.Text);
    }

    [Fact]
    public void The_achievements_screen_lists_every_achievement_locked_or_unlocked_and_returns_to_the_board()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        var board = OpenFromHome(g);   // signed in at start: the login achievement is unlocked
        board.OpenAchievements();
        g.Frames(30);
        var shown = (AchievementsDialog)UIManager.Find(GameDefines.achievementsDialogPath);
        // The list may still be empty, or its first row still locked, while the service answers;
        // the null checks make the wait go on in both cases.
        Settle(g, () => shown.list.Children.FirstOrDefault()?.GetComponent<AchievementRow>()?.state.Text.StartsWith("unlocked") == true);
        var rows = shown.list.Children.Select(c => c.GetComponent<AchievementRow>()).ToList();
        Assert.Equal(GameServiceIds.AllAchievements.Length, rows.Count);
        Assert.Equal("Signed in", rows[0].title.Text);
        Assert.Equal("unlocked " + ShortDate.Of(DateTime.Now, DateTime.Now), rows[0].state.Text);
        Assert.True(rows[0].unlockedIcon.ActiveSelf);
        Assert.All(rows.Skip(1), r => Assert.Equal("locked", r.state.Text));
        Assert.Equal(DialogState.Hide, board.state);   // the board steps aside meanwhile
        shown.Close();
        Assert.Equal(DialogState.Show, board.state);
    }

    /// <summary>
    /// Covers a name that is accepted, one that is blank once trimmed, and one that is too long.
    /// </summary>
    [Theory]
    [InlineData("Speedy Beetle", true)]
    [InlineData("   ", false)]
    [InlineData("a name far longer than twenty", false)]
    public void The_name_typed_on_the_board_becomes_the_players_name_on_it(string typed, bool taken)
    {
        using var g = new GameFixture(autostart: false, waves: false);
        var client = g.Scene.GamesClient;
        string before = client.PlayerName;
        client.ReportScore(9, GameServiceIds.leaderboard_highscore, _ => { });
        var board = OpenFromHome(g);
        board.playerName.MaxLength = 40;   // the field's own cap aside: the service decides
        board.playerName.BeginEditing();
        board.playerName.Text = typed;
        board.playerName.End(true);
        string expected = taken ? typed.Trim() : before;
        // A refused name changes nothing in the client, so in that case the complaint in the
        // status line is the sign that the answer has come.
        Settle(g, () => taken ? client.PlayerName == expected : board.status.Text.StartsWith("that name cannot be used"));
        Assert.Equal(expected, client.PlayerName);
        // After a refusal the field must go back to the old name and not keep what was typed.
        Assert.Equal(expected, board.playerName.Text);
        if (!taken) Assert.StartsWith("that name cannot be used", board.status.Text);
        // Rounds from now on go on the board under the new name.
        client.ReportScore(12, GameServiceIds.leaderboard_highscore, _ => { });
        board.ShowAllTime();
        Settle(g, () => board.status.Text != "loading...");
        // 12 beats the earlier 9, so the first row is the round reported after the renaming.
        Assert.Equal(expected, Rows(board.top)[0].playerName.Text);
    }

    [Fact]
    public void Typing_a_name_names_the_characters_the_board_cannot_show_and_a_good_name_clears_the_complaint()
    {
        using var g = new GameFixture(autostart: false, waves: false, dev: true);
        var board = OpenFromHome(g);
        var field = board.playerName;
        // Feeds the text in one frame and then runs a frame without input. It sends UTF-16 units,
        // so the emoji below arrives as two halves of a surrogate pair.
        void Type(string text)
        {
            g.Input = (_, input) => { foreach (char c in text) input.AddTyped(c); };
            g.Frames(1);
            g.Input = null;
            g.Frames(1);
        }
        field.BeginEditing();
        g.Frames(1);
        Type("\U0001F41E");                        // a beetle emoji: the font has no picture of it
        Assert.Equal(LeaderboardDialog.CannotDraw, board.status.Text);
        Assert.True(field.Selection.Entity.ActiveSelf);   // nothing typed yet: the old name still taken whole
        Type("\u0416");                            // Cyrillic: neither
        Assert.Equal(LeaderboardDialog.CannotDraw, board.status.Text);
        Type("ZoA");                                // a usable name clears it; A is a letter here, not double speed
        Assert.Equal("", board.status.Text);
        Assert.Equal("ZoA", field.Text);
        Assert.False(field.Selection.Entity.ActiveSelf);
        // The letter A must have gone to the field alone, leaving the game's speed as it was.
        Assert.Equal(1f, TimeScaleRule.GameplayScale);
    }

    /// <summary>A server-like board of 300 players where the player's best is 40th.</summary>
    private sealed class PagedClient : IGamesClient
    {
        /// <summary>
        /// When set, LoadScores keeps each callback for Answer to call, which lets a test choose
        /// the order in which answers arrive.
        /// </summary>
        public bool Hold;
        public readonly List<ScorePeriod> Asked = new();
        /// <summary>
        /// Callbacks stay in the list after being answered, so an index keeps meaning the same
        /// request.
        /// </summary>
        private readonly List<Action<LeaderboardPage>> waiting = new();

        public string Description => "paged";
        public bool IsSignedIn { get; private set; }
        public string PlayerName => "me";
        public bool HasPeriods => true;
        public void Activate() { }
        /// <summary>
        /// Answers before returning, so a test with this client need not wait for a sign-in thread.
        /// </summary>
        public void SignIn(Action<bool> done) { IsSignedIn = true; done(true); }
        public void LoadAchievements(Action<IReadOnlyList<AchievementProgress>> done) => done(Array.Empty<AchievementProgress>());
        public void ReportProgress(string id, double percent, Action<bool> done) => done(true);
        public void ReportScore(long score, string board, Action<bool> done, double seconds = 0) => done(true);
        public void Rename(string name, Action<bool> done) => done(true);
        public void DeliverAnswers() { }
        public void Dispose() { }

        public void LoadScores(string board, ScorePeriod period, int top, Action<LeaderboardPage> done)
        {
            // The home screen's daily line asks for the daily boards: not this board's views.
            if (board != GameServiceIds.leaderboard_highscore) return;
            // Recorded before the Hold check, so requests that are still unanswered are listed
            // too.
            Asked.Add(period);
            if (Hold) waiting.Add(done);
            else done(Board(300));
        }

        /// <summary>
        /// A full board puts the player 40th, which makes no sense with fewer than 40 players, so
        /// smaller totals get the board where the player is first.
        /// </summary>
        public void Answer(int which, int total) => waiting[which](total < 40 ? Small(total) : Board(total));

        /// <summary>
        /// The score falls by one with each rank (999 for the first, 960 for the 40th), so ranks
        /// and scores agree.
        /// </summary>
        private static ScoreEntry E(int rank, bool me = false) => new(rank, me ? "me" : "p" + rank, 1000 - rank, DateTime.UtcNow, me);

        /// <summary>
        /// Ranks 11 to 37 are left out between the two lists, which is the gap the dialog has to
        /// show.
        /// </summary>
        private static LeaderboardPage Board(int total) => new()
        {
            Top = Enumerable.Range(1, 10).Select(r => E(r)).ToList(),
            Around = Enumerable.Range(38, 5).Select(r => E(r, r == 40)).ToList(),
            PlayerBest = E(40, true),
            Total = total,
        };

        /// <summary>
        /// Leaves Around unset, since the player is already in the top list. The total must be at
        /// least 1 for that row to exist.
        /// </summary>
        private static LeaderboardPage Small(int total) => new()
        {
            Top = Enumerable.Range(1, total).Select(r => E(r, r == 1)).ToList(),
            PlayerBest = E(1, true),
            Total = total,
        };
    }
}
