/*
 * Submits scores to a test server whose clock is moved by hand and checks what its boards answer
 * for days, weeks, months and all time. In the randomised test every submission goes both to the
 * server and into a list; Model ranks that list, and totals, pages, ranks and neighbours must
 * agree with it. The clock has to be set before each submission, since that time decides the
 * period and breaks ties. A second test uses two fixed scores on either side of a week's boundary.
 * Subclasses supply only the database kind.
 */
using System.Text.Json;
using Skitter.Server.Storage;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>
/// Board reads against a plain model of the ranking: many players, ties, scores across buckets,
/// rounds over several weeks and a month's end; every period, every page, every player's rank and
/// the places around them must be what sorting every best by hand gives.
/// </summary>
public abstract class BoardRankingTests
{
    protected abstract DatabaseKind Kind { get; }

    /// <summary>
    /// Player holds the id, not the name; names are looked up only when expected rows are built.
    /// </summary>
    private sealed record Sub(string Player, long Score, DateTimeOffset At);

    // The model: each player's best in the period (equal scores: the earlier), best first.
    private static List<(string player, long score)> Model(IEnumerable<Sub> subs, Func<DateTimeOffset, bool> inPeriod) =>
        subs.Where(s => inPeriod(s.At))
            .GroupBy(s => s.Player)
            .Select(g => g.OrderByDescending(s => s.Score).ThenBy(s => s.At).First())
            .OrderByDescending(s => s.Score).ThenBy(s => s.At).ThenBy(s => s.Player, StringComparer.Ordinal)
            .Select(s => (s.Player, s.Score)).ToList();

    /// <summary>
    /// The tuple order of name, rank, score must stay that of expectRows, because the lists are
    /// compared element by element.
    /// </summary>
    private static List<(string name, long rank, long score)> Rows(JsonElement list) =>
        list.EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToList();

    [SkippableFact]
    public async Task Every_page_rank_and_neighbourhood_matches_the_model_in_every_period()
    {
        await using var s = await TestServer.StartAsync(Kind);
        // The fixed seed makes a failure repeatable; adding or reordering a draw changes all the
        // data after it.
        var random = new Random(7);
        var players = new List<(string id, string token, string name)>();
        for (int i = 0; i < 40; i++)
        {
            var (id, token) = await s.RegisterAsync("p" + i);
            players.Add((id, token, "p" + i));
        }
        var nameOf = players.ToDictionary(p => p.id, p => p.name);
        // From Sunday 2026-11-22 to Sunday 2026-12-20 (the test clock's day), a month's end between.
        var start = s.Clock.Now.AddDays(-28);
        var subs = new List<Sub>();
        // Offsets run from 0 to 41,219 minutes, just under 28 days and 15 hours. They are sorted
        // so that the server's clock only moves forward.
        var times = Enumerable.Range(0, 260).Select(_ => start.AddMinutes(random.Next(0, 28 * 24 * 60 + 15 * 60))).Order().ToList();
        foreach (var at in times)
        {
            var p = players[random.Next(players.Count)];
            // Half the scores from a narrow range (ties), half across several buckets of 1,024.
            long score = random.Next(2) == 0 ? random.Next(0, 12) : random.Next(0, 5000);
            s.Clock.Now = at;
            await s.SubmitAsync(p.token, score, seconds: 100);
            subs.Add(new Sub(p.id, score, at));
        }
        var now = subs.Max(x => x.At);
        s.Clock.Now = now;
        var nowDay = now.UtcDateTime.Date;
        // DayOfWeek counts Sunday as 0, so (day + 6) % 7 gives the days since Monday: 0 for
        // Monday, 6 for Sunday. From Sunday 2026-12-20 this goes back to Monday 2026-12-14.
        var monday = nowDay.AddDays(-(((int)nowDay.DayOfWeek + 6) % 7));
        // The current week needs no upper bound because now is the latest submission. Last month
        // can be matched by its number alone, as the data spans only about four weeks.
        var periods = new (string query, Func<DateTimeOffset, bool> inPeriod)[]
        {
            ("period=all", _ => true),
            ("period=day", t => t.UtcDateTime.Date == nowDay),
            ("period=week", t => t.UtcDateTime >= monday),
            ("period=week&back=1", t => t.UtcDateTime >= monday.AddDays(-7) && t.UtcDateTime < monday),
            ("period=month", t => t.UtcDateTime.Month == nowDay.Month && t.UtcDateTime.Year == nowDay.Year),
            ("period=month&back=1", t => t.UtcDateTime.Month == nowDay.AddMonths(-1).Month),
        };
        foreach (var (query, inPeriod) in periods)
        {
            var model = Model(subs, inPeriod);
            Assert.True(model.Count > 0, query + ": the fixture leaves this period empty");
            var expectRows = model.Select((m, i) => (nameOf[m.player], (long)i + 1, m.score)).ToList();
            // Covers the first rows, the middle, the last row alone and one past the end, where
            // the page must be empty while the total stays whole. The filter drops a middle of 0,
            // which a single-row model would give.
            foreach (int from in new[] { 1, 2, 5, model.Count / 2, model.Count, model.Count + 1 }.Where(f => f >= 1).Distinct())
            {
                var board = await s.BoardAsync($"?{query}&top=7&from={from}");
                Assert.Equal(model.Count, board.GetProperty("total").GetInt64());
                Assert.Equal(expectRows.Skip(from - 1).Take(7).ToList(), Rows(board.GetProperty("top")));
            }
            foreach (var p in players.Where((_, i) => i % 3 == 0))
            {
                var board = await s.BoardAsync($"?{query}&top=3", p.token);
                int index = model.FindIndex(m => m.player == p.id);
                // A player without a score in this period may have the property missing or null;
                // both are accepted.
                if (index < 0)
                {
                    Assert.Equal(JsonValueKind.Null, board.TryGetProperty("player", out var none) ? none.ValueKind : JsonValueKind.Null);
                    continue;
                }
                // Ranks are positions, so tied players get different ones: the earlier score comes
                // first, then the lower id.
                Assert.Equal(index + 1, board.GetProperty("player").GetProperty("rank").GetInt64());
                var around = Rows(board.GetProperty("around"));
                // Someone already among the three top rows gets no neighbours. Others get two rows
                // above, their own and up to two below: index 10 skips 8 and takes 5, ranks 9 to
                // 13, and the last player gets three rows.
                if (index < 3) Assert.Empty(around);
                else Assert.Equal(expectRows.Skip(Math.Max(0, index - 2)).Take(index - Math.Max(0, index - 2) + 3).ToList(), around);
            }
        }
    }

    [SkippableFact]
    public async Task Weeks_start_on_monday_and_past_periods_stay_readable()
    {
        await using var s = await TestServer.StartAsync(Kind);
        var (_, ann) = await s.RegisterAsync("Ann");
        // Sunday 2026-12-20 23:59:59 and then Monday 00:00:00 UTC.
        s.Clock.Now = new DateTimeOffset(2026, 12, 20, 23, 59, 59, TimeSpan.Zero);
        await s.SubmitAsync(ann, 500);
        s.Clock.Now = new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero);
        await s.SubmitAsync(ann, 40);
        // Only the 40 counts: the 500 came one second earlier and belongs to the week before.
        var week = await s.BoardAsync("?period=week");
        Assert.Equal(40, week.GetProperty("top")[0].GetProperty("score").GetInt64());
        // The clock stands exactly on Monday midnight, so it equals the period's start, and the
        // end is the next Monday's midnight.
        Assert.Equal(s.Clock.Now.ToUnixTimeMilliseconds(), week.GetProperty("periodStart").GetInt64());
        Assert.Equal(s.Clock.Now.AddDays(7).ToUnixTimeMilliseconds(), week.GetProperty("periodEnd").GetInt64());
        Assert.Equal(500, (await s.BoardAsync("?period=week&back=1")).GetProperty("top")[0].GetProperty("score").GetInt64());
        Assert.Equal(500, (await s.BoardAsync("?period=day&back=1")).GetProperty("top")[0].GetProperty("score").GetInt64());
        // Both scores fall in December, so the month shows the better one, not the latest.
        Assert.Equal(500, (await s.BoardAsync("?period=month")).GetProperty("top")[0].GetProperty("score").GetInt64());
        Assert.Equal(0, (await s.BoardAsync("?period=month&back=1")).GetProperty("total").GetInt64());
        // A year on, the month that had them still answers.
        s.Clock.Now = s.Clock.Now.AddYears(1);
        // The clock now reads December 2027, and twelve months back is December 2026.
        Assert.Equal(500, (await s.BoardAsync("?period=month&back=12")).GetProperty("top")[0].GetProperty("score").GetInt64());
    }
}

/// <summary>
/// xUnit does not run an abstract class itself; each concrete subclass runs the inherited tests on
/// its own database.
/// </summary>
public sealed class SqliteBoardRankingTests : BoardRankingTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresBoardRankingTests : BoardRankingTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
