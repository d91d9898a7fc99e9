/*
 * Drives the whole game headless through a `GameFixture` and checks what its games-service front
 * does. A test scripts a client, builds the fixture on it, brings a round to its end with
 * `EndARound`, then compares the calls the client recorded with the manager's own list of
 * achievements still to unlock. The manager, the stored best score and the dialogs are reached
 * through statics that belong to the running game, so the fixture has to exist before they are
 * used. One test goes through the local service instead, where answers arrive later, and one runs
 * with the service off.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Services;

/// <summary>The games-service front in the real game, headless: sign-in, score reports at round ends, achievement unlocks.</summary>
public sealed class GameCenterManagerTests
{
    /// <summary>
    /// Looked up again at each use, so a test gets the manager of the game its own fixture built.
    /// </summary>
    private static GameCenterManager Games => GameCenterManager.Existing;

    /// <summary>
    /// The ids not yet confirmed as unlocked. `ToList` takes a snapshot, so call it again after
    /// each step: an entry leaves the manager's list only when the service confirms it.
    /// </summary>
    private static List<string> Pending() => Games.achievements.Select(a => a.id).ToList();

    private static void EndARound(GameFixture g)
    {
        // Play has to be reached first, as the death is what ends the round. The score stays as it
        // is, so a round ended this way reports 0 unless the test set `TempScore`.
        g.UntilPlay();
        g.Player.Die(false);
        g.RunUntil(() => RoundManager.State == RoundState.Finish);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(21, true)]
    public void The_beginner_achievement_needs_a_best_above_twenty_checked_at_a_round_end(int best, bool unlocked)
    {
        var client = new ScriptedGamesClient();
        using var g = new GameFixture(games: client, waves: false);
        g.Frames(1);
        Assert.DoesNotContain(GameServiceIds.achievement_beginner, client.Unlocked);
        // Storing the best score unlocks nothing by itself; the rule is looked at again when the
        // round ends. 20 is the last value that is too low, 21 the first that is enough.
        DataManager.SetBestScore(best);
        EndARound(g);
        Assert.Equal(unlocked, client.Unlocked.Contains(GameServiceIds.achievement_beginner));
        // Unlocked and pending are opposites: a confirmed id must be gone from the list, and one
        // not unlocked must still be there.
        Assert.Equal(!unlocked, Pending().Contains(GameServiceIds.achievement_beginner));
    }

    [Fact]
    public void Signing_in_unlocks_the_login_achievement_right_after_the_sign_in_and_before_the_screen_opens()
    {
        // The sign-in at start has to fail, or `ShowLeaderboard` would find the player signed in
        // and have nothing to wait for.
        var client = new ScriptedGamesClient { SignInSucceeds = false };
        using var g = new GameFixture(games: client, autostart: false, waves: false);
        g.Frames(1);
        Assert.False(Games.authenticated);
        Assert.Equal(new[] { "activate", "signin" }, client.Calls);   // asked once at start, and it failed
        Assert.Null(UIManager.Find(GameDefines.leaderboardDialogPath));

        client.SignInSucceeds = true;
        // From here the client holds its answers until `AnswerAll`, which makes the moments
        // between request and answer visible.
        client.AnswerAtOnce = false;
        Games.ShowLeaderboard();
        Assert.Null(UIManager.Find(GameDefines.leaderboardDialogPath));   // not before the sign-in answers
        client.AnswerAll();   // sign-in succeeds; the unlock it asks for is held
        Assert.Equal("progress " + GameServiceIds.achievement_login, client.Calls[^1]);
        Assert.Contains(GameServiceIds.achievement_login, Pending());   // still pending until confirmed
        // A second call is needed because the unlock was requested while the first one was handing
        // out answers, and `AnswerAll` leaves such new requests held.
        client.AnswerAll();
        Assert.DoesNotContain(GameServiceIds.achievement_login, Pending());
        Assert.NotNull(UIManager.Find(GameDefines.leaderboardDialogPath));
    }

    [Fact]
    public void Every_round_end_reports_its_score_once_whether_best_or_not()
    {
        var client = new ScriptedGamesClient();
        using var g = new GameFixture(games: client, waves: false);
        g.UntilPlay();
        g.Round.TempScore = 7;
        g.Player.Die(false);
        g.RunUntil(() => RoundManager.State == RoundState.Finish);
        g.PressRestart();
        g.UntilPlay();
        // Lower than the 7 before it, so this round is no new best and must be reported all the
        // same.
        g.Round.TempScore = 3;
        g.Player.Die(false);
        g.RunUntil(() => RoundManager.State == RoundState.Finish);
        // Comparing the whole sequence also catches a double report: a repeated 7 would make the
        // list longer.
        Assert.Equal(new long[] { 7, 3 }, client.Scores.Select(s => s.score));
        Assert.All(client.Scores, s => Assert.Equal(GameServiceIds.leaderboard_highscore, s.board));
        Assert.True(client.Scores[0].seconds > 0);
    }

    [Fact]
    public void While_signed_out_the_round_is_handed_to_the_client_to_keep_and_no_achievement_is_checked()
    {
        var client = new ScriptedGamesClient { SignInSucceeds = false };
        var lines = new List<string>();
        void Seen(LogLevel _, string line) => lines.Add(line);
        // Subscribed before the fixture is built, since the failed sign-in is logged while the
        // game starts. The event is static, so the `finally` must detach the handler or it would
        // go on collecting lines from later tests.
        Log.Written += Seen;
        try
        {
            using var g = new GameFixture(games: client, waves: false, dev: true);
            // 50 would satisfy the beginner rule, so the lack of a progress call below shows that
            // the check was skipped and not that no rule held.
            DataManager.SetBestScore(50);
            EndARound(g);
        }
        finally { Log.Written -= Seen; }
        Assert.Equal(new[] { "activate", "signin", "score 0" }, client.Calls);
        Assert.Contains("GameCenter Login Fail", lines);
        Assert.Contains("Report score with authenticate = False", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Update achievement", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_answers_inside_the_call_gets_every_finished_achievement_unlocked_in_one_check()
    {
        // Both rules hold at the first check: the unlock answers remove entries while the list is walked.
        var client = new ScriptedGamesClient { SignInSucceeds = false };
        using var g = new GameFixture(games: client, waves: false);
        DataManager.SetBestScore(30);
        client.SignInSucceeds = true;
        // Login becomes true with this sign-in and beginner already holds with 30, so one check
        // unlocks both, in that order. Amazing needs more than 100 and stays.
        Games.AuthenticateUser();
        Assert.Equal(new[] { GameServiceIds.achievement_login, GameServiceIds.achievement_beginner }, client.Unlocked);
        Assert.DoesNotContain(GameServiceIds.achievement_beginner, Pending());
        Assert.Contains(GameServiceIds.achievement_amazing, Pending());
    }

    /// <summary>
    /// The rows sit on both sides of the thresholds: 4 coins give nothing and 5 give collect_5,
    /// while a best of 100 gives no praise and 101 gives amazing. 19 and 200 add nothing more, 20
    /// and 201 bring collect_20 and bravo.
    /// </summary>
    [Theory]
    [InlineData(4, 100, "")]
    [InlineData(5, 101, "collect_5 amazing")]
    [InlineData(19, 200, "collect_5 amazing")]
    [InlineData(20, 201, "collect_5 collect_20 amazing bravo")]
    [InlineData(100, 501, "collect_5 collect_20 collect_60 collect_100 amazing bravo master unbelievable")]
    public void Coins_ever_collected_and_the_best_score_unlock_the_coin_and_praise_achievements_at_a_round_end(int collected, int best, string expected)
    {
        var client = new ScriptedGamesClient();
        // The record is in place before the game starts, so the coin count and best score are read
        // as a returning player's.
        using var g = new GameFixture(games: client, waves: false,
            playerRecord: $"{{\"coin\":0,\"collectCoins\":{collected},\"bestScore\":{best},\"shopItem\":[0,0,0,0]}}");
        EndARound(g);
        // Every row signs in and has a best of at least 100, so these two are unlocked each time
        // and are taken out of the comparison.
        var always = new[] { GameServiceIds.achievement_login, GameServiceIds.achievement_beginner };
        var got = client.Unlocked.Except(always).Select(id => id.Replace("achievement_", "").Replace("_coins", ""));
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).OrderBy(x => x), got.OrderBy(x => x));
    }

    [Fact]
    public void Every_achievement_the_screen_lists_has_a_rule_and_a_title_that_says_what_it_takes()
    {
        var ruled = AchievementRules.Registered().Select(a => a.id).ToList();
        // Sorted on both sides, so order is free, but a listed id without a rule, a rule without a
        // listed id or a duplicate on one side fails.
        Assert.Equal(GameServiceIds.AllAchievements.OrderBy(x => x), ruled.OrderBy(x => x));
        // The first id is exempt from having a digit in its title, so the order of
        // `AllAchievements` matters here.
        foreach (var id in GameServiceIds.AllAchievements.Skip(1))
            Assert.Matches(@"\d", AchievementTitles.Of(id));
    }

    [Fact]
    public void A_failed_unlock_stays_and_is_tried_again_at_the_next_check()
    {
        var client = new ScriptedGamesClient { ProgressSucceeds = false };
        using var g = new GameFixture(games: client, waves: false);
        g.Frames(1);
        Assert.Contains(GameServiceIds.achievement_login, Pending());
        client.ProgressSucceeds = true;
        EndARound(g);
        Assert.DoesNotContain(GameServiceIds.achievement_login, Pending());
    }

    [Fact]
    public void Only_achievements_the_service_reports_completed_leave_the_list_at_load()
    {
        // Login is stored at 40 percent and beginner at 100. No best score is set, so beginner can
        // leave the list only through the loaded progress.
        var client = new ScriptedGamesClient
        {
            SignedIn = true,   // still signed in from before: the load at creation answers
            Stored = new()
            {
                new AchievementProgress(GameServiceIds.achievement_login, 40, null),
                new AchievementProgress(GameServiceIds.achievement_beginner, 100, DateTime.UtcNow),
            },
        };
        using var g = new GameFixture(games: client, waves: false);
        Assert.Contains("load", client.Calls);
        // The login one was only listed, not completed: it is still to unlock.
        Assert.Contains(GameServiceIds.achievement_login, Pending());
        Assert.DoesNotContain(GameServiceIds.achievement_beginner, Pending());
    }

    [Fact]
    public void With_the_local_service_the_round_scores_land_on_this_machines_board()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Round.TempScore = 42;
        g.Player.Die(false);
        g.RunUntil(() => RoundManager.State == RoundState.Finish);
        // The local board is written from a thread of its own: the report lands a little later.
        var output = new StringWriter();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Waits for both results, the score on the board and the confirmed login unlock. The limit
        // is on the real clock, so a report that never lands ends in a failed assertion and not in
        // a hang.
        while ((!output.ToString().Contains("\"score\":42") || Pending().Contains(GameServiceIds.achievement_login)) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(5);
            // Frames must go on while waiting, so that the game can take in the service's answers.
            g.Frames(1);
            output = new StringWriter();
            ScoresCommand.Run(new CommandLine { DataDir = g.DataDir, Json = true }, output);
        }
        Assert.Equal(0, ScoresCommand.Run(new CommandLine { DataDir = g.DataDir, Json = true }, output = new StringWriter()));
        // Anchored at the start, so the 42 must be in the first row. Name and time differ by
        // machine and run, so only their form is checked.
        Assert.Matches("^\\{\"rank\":1,\"name\":\"[^\"]+\",\"score\":42,\"date\":\"\\d{4}-\\d\\d-\\d\\dT", output.ToString());
        Assert.DoesNotContain(GameServiceIds.achievement_login, Pending());
    }

    [Fact]
    public void With_the_service_off_nothing_is_signed_in_and_the_leaderboard_button_does_nothing()
    {
        using var g = new GameFixture(waves: false, gamesService: GamesClients.Off);
        EndARound(g);
        Assert.False(Games.authenticated);
        Games.ShowLeaderboard();
        Assert.Null(UIManager.Find(GameDefines.leaderboardDialogPath));
    }
}
