using Xunit;

namespace Skitter.Platform.Tests.GameServices;

/// <summary>The games service kept on this machine: a real SQLite file in a temporary data folder.</summary>
public sealed class LocalGamesClientTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-games-" + Guid.NewGuid().ToString("N"));
    private DateTime now = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private LocalGamesClient SignedIn()
    {
        var c = new LocalGamesClient(folder, () => now);
        c.Activate();
        bool? ok = null;
        c.SignIn(r => ok = r);
        Assert.True(ok);
        return c;
    }

    private static LeaderboardPage Page(IGamesClient c, ScorePeriod period = ScorePeriod.AllTime, int top = 10)
    {
        LeaderboardPage page = null;
        c.LoadScores("board", period, top, p => page = p);
        Assert.NotNull(page);   // answered inside the call
        return page;
    }

    [Fact]
    public void Scores_are_kept_across_runs_best_first_with_ties_going_to_the_earlier_round()
    {
        using (var c = SignedIn())
        {
            foreach (long s in new long[] { 12, 40, 7, 40 })
            {
                now = now.AddMinutes(1);
                c.ReportScore(s, "board", ok => Assert.True(ok), 30);
            }
        }
        using var again = SignedIn();
        var page = Page(again);
        Assert.Equal(new long[] { 40, 40, 12, 7 }, page.Top.Select(e => e.Score));
        Assert.Equal(new[] { 1, 2, 3, 4 }, page.Top.Select(e => e.Rank));
        Assert.True(page.Top[0].At < page.Top[1].At);
        Assert.Equal(new[] { true, false, false, false }, page.Top.Select(e => e.IsPlayer));
        Assert.Same(page.Top[0], page.PlayerBest);
        Assert.Equal(4, page.Total);
        Assert.Equal(2, Page(again, top: 2).Top.Count);
    }

    [Fact]
    public void Nothing_is_kept_or_read_before_sign_in()
    {
        using var c = new LocalGamesClient(folder);
        c.Activate();
        bool? ok = null;
        c.ReportScore(5, "board", r => ok = r);
        Assert.False(ok);
        c.ReportProgress("a", 100, r => ok = r);
        Assert.False(ok);
        Assert.False(Page(c).Ok);
        Assert.False(c.IsSignedIn);
    }

    [Fact]
    public void An_achievement_keeps_the_moment_it_was_first_completed_and_never_goes_back()
    {
        using var c = SignedIn();
        c.ReportProgress("a", 40, _ => { });
        c.ReportProgress("b", 100, _ => { });
        var firstDone = now;
        now = now.AddDays(1);
        c.ReportProgress("b", 100, _ => { });
        c.ReportProgress("b", 10, _ => { });
        IReadOnlyList<AchievementProgress> got = null;
        c.LoadAchievements(l => got = l);
        Assert.Equal(new[] { ("a", 40.0, false), ("b", 100.0, true) }, got.Select(a => (a.Id, a.Percent, a.Completed)));
        Assert.Null(got[0].CompletedAt);
        Assert.Equal(firstDone, got[1].CompletedAt);
    }

    [Fact]
    public void Periods_count_only_the_rounds_of_today_or_the_last_seven_days()
    {
        using var c = SignedIn();
        var today = now;
        now = today.AddDays(-10); c.ReportScore(90, "board", _ => { });
        now = today.AddDays(-3); c.ReportScore(50, "board", _ => { });
        now = today; c.ReportScore(20, "board", _ => { });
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
        bool? ok = null;
        c.Rename(name, r => ok = r);
        Assert.Equal(taken, ok);
        Assert.Equal(taken ? name.Trim() : before, c.PlayerName);
        c.ReportScore(3, "board", _ => { });
        Assert.Equal(c.PlayerName, Page(c).Top[0].Name);
    }

    [Fact]
    public void After_a_rename_the_profiles_earlier_rows_show_the_new_name_and_it_lasts_across_runs()
    {
        using (var c = SignedIn())
        {
            c.ReportScore(30, "board", _ => { });
            c.ReportScore(12, "board", _ => { });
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
        Assert.Equal(PlayerNameRule.FromAnything(Environment.UserName), c.PlayerName);
    }

    [Fact]
    public void A_damaged_database_is_set_aside_and_a_new_board_started_with_a_warning()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, LocalGamesDatabase.FileName);
        File.WriteAllText(file, "this is not a database, it is a player's note");
        var warnings = new List<string>();
        void Seen(LogLevel level, string line) { if (level == LogLevel.Warning) warnings.Add(line); }
        Log.Written += Seen;
        try
        {
            using var c = SignedIn();
            c.ReportScore(8, "board", ok => Assert.True(ok));
            Assert.Equal(8, Page(c).Top[0].Score);
        }
        finally { Log.Written -= Seen; }
        var aside = Directory.GetFiles(folder, LocalGamesDatabase.FileName + ".damaged-*");
        Assert.Single(aside);
        Assert.Equal("this is not a database, it is a player's note", File.ReadAllText(aside[0]));
        Assert.Contains(warnings, w => w.Contains("could not be read"));
    }
}
