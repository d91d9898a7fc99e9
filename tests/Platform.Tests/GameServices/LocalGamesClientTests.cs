/*
 * These tests drive the local games client over a real database file and read the results back
 * through its own calls. A call returns before its answer, which arrives by callback once
 * DeliverAnswers is pumped; Ask does that pumping, so a test can treat a call as if it blocked.
 * Persistence is checked by disposing one client and signing in another over the same folder. The
 * harsher tests replace, damage, lock or delete the file between or during runs, then look at the
 * scores, the files set aside and the warnings logged.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Skitter.Platform.Tests.GameServices;

/// <summary>The games service kept on this machine: a real SQLite file in a temporary data folder.</summary>
public sealed class LocalGamesClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives every
    /// case its own board. Warnings also relies on this name being unique.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-games-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// SignedIn hands the client a lambda that reads this field, so assigning it moves the clock of
    /// a client that is already running.
    /// </summary>
    private DateTime now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// This method hides the File class inside the test class, which is why file calls below spell
    /// out System.IO.File.
    /// </summary>
    private string File(string name = LocalGamesDatabase.FileName) => Path.Combine(folder, name);

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are closed, which would
        // stop the folder from being deleted on some systems, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Makes a call and runs the main loop's deliveries until its answer comes.</summary>
    internal static T Ask<T>(IGamesClient c, Action<Action<T>> call)
    {
        // The flag, not the value, ends the wait, because false or null can be a proper answer.
        // Calls are done in the order they were made, so asking for one also waits out those
        // queued before it with empty callbacks.
        bool answered = false;
        T value = default;
        call(v => { value = v; answered = true; });
        var clock = Stopwatch.StartNew();
        while (!answered)
        {
            // A lost answer fails the test after 30 seconds instead of hanging the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the call was never answered");
            Thread.Sleep(1);
            c.DeliverAnswers();
        }
        return value;
    }

    private LocalGamesClient SignedIn()
    {
        // The caller owns the client and must dispose it. Calling this again after that disposal
        // stands for the next run of the game on the same data.
        var c = new LocalGamesClient(folder, () => now);
        c.Activate();
        Assert.True(Ask<bool>(c, c.SignIn));
        return c;
    }

    private static LeaderboardPage Page(IGamesClient c, ScorePeriod period = ScorePeriod.AllTime, int top = 10) =>
        Ask<LeaderboardPage>(c, done => c.LoadScores("board", period, top, done));

    private static bool Report(IGamesClient c, long score) => Ask<bool>(c, done => c.ReportScore(score, "board", done, 30));

    /// <summary>
    /// Log.Written is shared by the whole process, so lines are kept only if they mention this
    /// test's folder. The list is locked because a line may be logged from another thread, and the
    /// finally block unsubscribes even when an assertion inside the action throws.
    /// </summary>
    private List<string> Warnings(Action during)
    {
        var warnings = new List<string>();
        void Seen(LogLevel level, string line) { if (level == LogLevel.Warning && line.Contains(folder)) lock (warnings) warnings.Add(line); }
        Log.Written += Seen;
        try { during(); }
        finally { Log.Written -= Seen; }
        lock (warnings) return warnings.ToList();
    }

    private void Sql(string sql)
    {
        // Pooling is off so that disposing the connection really closes the file, leaving it free
        // for the client or for raw writes. Opening creates a missing file but not a missing
        // folder.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File(), Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The -wal and -shm companions of a set-aside board are left out, so one damaged board counts
    /// as one entry.
    /// </summary>
    private string[] Aside() => Directory.GetFileSystemEntries(folder, LocalGamesDatabase.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();

    [Fact]
    public void Scores_are_kept_across_runs_best_first_with_ties_going_to_the_earlier_round()
    {
        using (var c = SignedIn())
        {
            foreach (long s in new long[] { 12, 40, 7, 40 })
            {
                // The clock moves before each report so the two scores of 40 differ in time:
                // minute 2 and minute 4. The one from minute 2 must rank first.
                now = now.AddMinutes(1);
                Assert.True(Report(c, s));
            }
        }
        using var again = SignedIn();
        var page = Page(again);
        Assert.Equal(new long[] { 40, 40, 12, 7 }, page.Top.Select(e => e.Score));
        Assert.Equal(new[] { 1, 2, 3, 4 }, page.Top.Select(e => e.Rank));
        Assert.True(page.Top[0].At < page.Top[1].At);
        // All four rows belong to the same profile, yet only its best one is flagged, and that
        // same object is returned as PlayerBest.
        Assert.Equal(new[] { true, false, false, false }, page.Top.Select(e => e.IsPlayer));
        Assert.Same(page.Top[0], page.PlayerBest);
        // Total counts the rounds on the board, whereas the top argument limits only the rows
        // returned.
        Assert.Equal(4, page.Total);
        Assert.Equal(2, Page(again, top: 2).Top.Count);
    }

    /// <summary>
    /// Without a sign-in the calls are still answered, with false or a page that is not Ok, so a
    /// caller waiting on its callback is not left hanging.
    /// </summary>
    [Fact]
    public void Nothing_is_kept_or_read_before_sign_in()
    {
        using var c = new LocalGamesClient(folder);
        c.Activate();
        Assert.False(Report(c, 5));
        Assert.False(Ask<bool>(c, done => c.ReportProgress("a", 100, done)));
        Assert.False(Page(c).Ok);
        Assert.False(c.IsSignedIn);
    }

    [Fact]
    public void Calls_made_before_their_answers_come_are_done_in_order_and_the_last_round_is_kept_at_exit()
    {
        using (var c = new LocalGamesClient(folder, () => now))
        {
            c.Activate();
            c.SignIn(_ => { });
            // Nothing pumps the answers here, and the client is disposed at once. The score is
            // found by the next client only if disposal finishes the queued sign-in and report
            // first.
            c.ReportScore(9, "board", _ => { });
        }
        using var again = SignedIn();
        Assert.Equal(new long[] { 9 }, Page(again).Top.Select(e => e.Score));
    }

    [Fact]
    public void An_achievement_keeps_the_moment_it_was_first_completed_and_never_goes_back()
    {
        using var c = SignedIn();
        c.ReportProgress("a", 40, _ => { });
        c.ReportProgress("b", 100, _ => { });
        var firstDone = now;
        // Waiting here ensures the first completion has been handled before the clock jumps a day.
        // Otherwise the client might read the later time for it.
        Ask<bool>(c, done => c.ReportProgress("b", 100, done));
        now = now.AddDays(1);
        c.ReportProgress("b", 100, _ => { });
        // Neither the repeated 100 nor the lower 10 may touch the stored row: it stays at 100
        // percent with the first day's moment.
        c.ReportProgress("b", 10, _ => { });
        var got = Ask<IReadOnlyList<AchievementProgress>>(c, c.LoadAchievements);
        Assert.Equal(new[] { ("a", 40.0, false), ("b", 100.0, true) }, got.Select(a => (a.Id, a.Percent, a.Completed)));
        Assert.Null(got[0].CompletedAt);
        Assert.Equal(firstDone, got[1].CompletedAt);
    }

    [Fact]
    public void Periods_count_only_the_rounds_of_today_or_the_last_seven_days()
    {
        using var c = SignedIn();
        var today = now;
        // Ten days back lies outside the week, three days back inside it but not today. Report
        // waits for its answer, so each score is stored before the clock moves on.
        now = today.AddDays(-10); Report(c, 90);
        now = today.AddDays(-3); Report(c, 50);
        now = today; Report(c, 20);
        Assert.Equal(new long[] { 90, 50, 20 }, Page(c).Top.Select(e => e.Score));
        Assert.Equal(new long[] { 50, 20 }, Page(c, ScorePeriod.Week).Top.Select(e => e.Score));
        Assert.Equal(new long[] { 20 }, Page(c, ScorePeriod.Today).Top.Select(e => e.Score));
    }

    [Theory]
    [InlineData("Ann", true)]
    [InlineData("  Ann  ", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("a\nb", false)]
    [InlineData("tab\there", false)]
    [InlineData("rtl\u202Eevil", false)]
    [InlineData("twenty-one-characters", false)]
    [InlineData("exactly twenty chars", true)]
    [InlineData("Zoë 🐞", true)]
    public void A_new_name_is_taken_only_when_it_is_a_plain_short_name(string name, bool taken)
    {
        using var c = SignedIn();
        string before = c.PlayerName;
        Assert.Equal(taken, Ask<bool>(c, done => c.Rename(name, done)));
        // An accepted name is stored trimmed and a refused one leaves the old name standing. The
        // length cases sit on either side of the limit: 20 characters pass, 21 do not.
        Assert.Equal(taken ? name.Trim() : before, c.PlayerName);
        Report(c, 3);
        Assert.Equal(c.PlayerName, Page(c).Top[0].Name);
    }

    [Fact]
    public void After_a_rename_the_profiles_earlier_rows_show_the_new_name_and_it_lasts_across_runs()
    {
        using (var c = SignedIn())
        {
            c.ReportScore(30, "board", _ => { });
            c.ReportScore(12, "board", _ => { });
            // The renames are not waited for. The page asked for afterwards shows their effect
            // because it is queued behind them.
            c.Rename("Ann", _ => { });
            c.ReportScore(20, "board", _ => { });
            Assert.All(Page(c).Top, e => Assert.Equal("Ann", e.Name));
            c.Rename("Bea", _ => { });
            Assert.Equal(new[] { "Bea", "Bea", "Bea" }, Page(c).Top.Select(e => e.Name));
        }
        using var again = SignedIn();
        Assert.Equal(new[] { "Bea", "Bea", "Bea" }, Page(again).Top.Select(e => e.Name));
    }

    [Fact]
    public void The_first_name_is_the_system_user_name()
    {
        using var c = SignedIn();
        // The expected value goes through the same name rule as the client's, so the test also
        // holds on a machine whose user name the rule would shorten or replace.
        Assert.Equal(PlayerNameRule.FromAnything(Environment.UserName), c.PlayerName);
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_set_aside_once_and_a_new_board_started()
    {
        // No client has run yet, so the folder has to be made before the file can be planted.
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(File(), "this is not a database, it is a player's note");
        var warnings = Warnings(() =>
        {
            using var c = SignedIn();
            Assert.True(Report(c, 8));
            Assert.Equal(8, Page(c).Top[0].Score);
        });
        var aside = Assert.Single(Aside());
        Assert.Equal("this is not a database, it is a player's note", System.IO.File.ReadAllText(aside));
        Assert.Contains(warnings, w => w.Contains("is not a database"));
        // A second run finds the new board with its 8 and logs nothing, which shows the
        // replacement was a lasting one.
        Assert.Empty(Warnings(() => { using var c = SignedIn(); Assert.Equal(8, Page(c).Top[0].Score); }));
    }

    /// <summary>
    /// BrokenPages overwrites bytes inside the file. TableOfAnotherShape leaves a valid database
    /// whose scores table lacks the columns the game uses.
    /// </summary>
    public enum Damage { BrokenPages, TableOfAnotherShape }

    [Theory]
    [InlineData(Damage.BrokenPages)]
    [InlineData(Damage.TableOfAnotherShape)]
    public void A_damaged_board_is_set_aside_once_keeping_what_reads_and_never_warns_again(Damage damage)
    {
        using (var c = SignedIn())
        {
            // Four hundred rounds spread the scores over several pages, so losing one page leaves
            // most of them readable. The Ask that follows waits until they are all stored.
            for (int i = 0; i < 400; i++) c.ReportScore(i, "board", _ => { });
            Assert.True(Ask<bool>(c, done => c.ReportProgress("a", 100, done)));
        }
        if (damage == Damage.TableOfAnotherShape)
            Sql("DROP TABLE scores; CREATE TABLE scores (id INTEGER PRIMARY KEY, points INTEGER);");
        else
        {
            // The checkpoint moves everything from the write-ahead log into the main file and
            // empties the log. Without it, an intact copy of the overwritten page could still be
            // read from the log.
            Sql("PRAGMA wal_checkpoint(TRUNCATE);");
            // The position is rounded down to a multiple of 4096 so the garbage covers one page
            // exactly: a file of 45056 bytes has its middle at 22528, which becomes 20480.
            using var f = new FileStream(File(), FileMode.Open, FileAccess.ReadWrite);
            // Garbage over a page in the middle of the scores, the first page (the schema) left whole.
            f.Position = f.Length / 2 / 4096 * 4096;
            f.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
        }

        var warnings = Warnings(() =>
        {
            using var c = SignedIn();
            // 1000 beats the old scores of 0 to 399, so it must lead however many of them were
            // rescued. With it the total can reach 401 at most.
            Assert.True(Report(c, 1000));
            Assert.Equal(1000, Page(c).Top[0].Score);
            // Broken pages cost the rounds on them, not the board.
            if (damage == Damage.BrokenPages) Assert.InRange(Page(c).Total, 200, 401);
            // The achievements' table read whole: carried over.
            Assert.Contains(Ask<IReadOnlyList<AchievementProgress>>(c, c.LoadAchievements), a => a.Id == "a" && a.Completed);
        });
        Assert.Single(Aside());
        Assert.Single(warnings, w => w.Contains("set aside") || w.Contains("kept as"));
        // The next run must be wholly silent, otherwise the player would be warned about the same
        // damage at every start.
        Assert.Empty(Warnings(() => { using var c = SignedIn(); Assert.True(Page(c).Ok); }));
    }

    [Fact]
    public void A_board_another_program_holds_locked_never_holds_a_call_nor_is_reset()
    {
        using (var c = SignedIn()) Assert.True(Report(c, 77));
        using (var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = File(), Pooling = false }.ToString()))
        {
            holder.Open();
            using (var cmd = holder.CreateCommand())
            {
                // Held the way another program would: exclusively, readers shut out too.
                cmd.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; INSERT INTO scores (board, name, score, at) VALUES ('x', 'x', 1, 'x');";
                // The transaction is left open to keep the lock. It is not committed, so its row
                // vanishes when the holder is disposed.
                cmd.ExecuteNonQuery();
            }
            // This client is declared inside the holder's block and so is disposed first, which
            // means its shutdown also has to cope with the locked file.
            using var c = new LocalGamesClient(folder, () => now);
            c.Activate();
            bool? signedIn = null;
            c.SignIn(ok => signedIn = ok);
            c.ReportScore(5, "board", _ => { });
            // Returned while the board is still locked, the answer not yet given: the caller never waited on it.
            Assert.Null(signedIn);
            // A lock makes sign-in answer false, but it is not taken for damage, so no board is
            // set aside.
            Assert.False(Ask<bool>(c, c.SignIn));
            Assert.Empty(Aside());
        }
        using var after = SignedIn();
        // Only the 77 from before the lock remains. The 5 was reported while sign-in could not
        // succeed and is not kept.
        Assert.Equal(new long[] { 77 }, Page(after).Top.Select(e => e.Score));
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_board_deleted_while_the_game_runs_is_noticed_and_written_back_whole()
    {
        using (var c = SignedIn())
        {
            Assert.True(Report(c, 5));
            // The companions go together with the database, so no file left in the folder still
            // holds the 5.
            foreach (string name in new[] { "", "-wal", "-shm" })
                if (System.IO.File.Exists(File() + name)) System.IO.File.Delete(File() + name);
            Assert.True(Report(c, 7));
        }
        using var again = SignedIn();
        // The 5 was stored before the deletion, so finding it beside the 7 proves the client
        // restored the earlier rounds and did not merely start an empty board.
        Assert.Equal(new long[] { 7, 5 }, Page(again).Top.Select(e => e.Score));
    }

    [Fact]
    public void Rows_with_nothing_where_a_name_or_score_goes_read_as_empty_and_zero()
    {
        // Sql can create the database file but not the folder around it.
        Directory.CreateDirectory(folder);
        // A board another program wrote, without the game's NOT NULL rules.
        Sql("CREATE TABLE profile (id INTEGER PRIMARY KEY, name TEXT, created TEXT);" +
            "CREATE TABLE scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT, name TEXT, score INTEGER, seconds REAL, at TEXT);" +
            "CREATE TABLE achievements (id TEXT PRIMARY KEY, percent REAL, completed_at TEXT);" +
            "INSERT INTO profile VALUES (1, NULL, NULL);" +
            "INSERT INTO scores (board, name, score, at) VALUES ('board', NULL, 30, '2026-12-20T11:00:00.000Z'), ('board', 'ann', NULL, NULL);" +
            "PRAGMA user_version = 1;");
        using var c = SignedIn();
        // A NULL profile name falls back to the name a new profile would get.
        Assert.Equal(PlayerNameRule.FromAnything(Environment.UserName), c.PlayerName);
        var page = Page(c);
        Assert.Equal(new[] { ("", 30L), ("ann", 0L) }, page.Top.Select(e => (e.Name, e.Score)));
        // Renaming has to work on such rows as well, and the board must still be readable
        // afterwards.
        Assert.True(Ask<bool>(c, done => c.Rename("Bea", done)));
        Assert.True(Page(c).Ok);
    }

    [SkippableFact]
    public void A_board_on_a_read_only_disk_is_shown_and_never_reset()
    {
        using var disk = new SmallDisk(folder, "size=4m");
        // The writing client is closed before the disk turns read-only, so the 42 is already
        // stored by then.
        var w = Warnings(() => { using (var c = SignedIn()) Assert.True(Report(c, 42)); });
        Assert.Empty(w);
        disk.MakeReadOnly();
        // Sign-in must succeed although nothing can be written: scores are shown, a new report
        // answers false, and the board is not mistaken for a damaged one. This client is disposed
        // before the disk, being declared after it.
        using var ro = SignedIn();
        Assert.Equal(new long[] { 42 }, Page(ro).Top.Select(e => e.Score));
        Assert.False(Report(ro, 43));
        Assert.Empty(Aside());
    }
}
