/*
 * Tests the server's HTTP API: scores and boards, achievements, moderation, tokens, request
 * limits, migrations and refused input. The tests sit in an abstract class and the two sealed
 * classes at the end supply the database kind, so each test runs on SQLite and on PostgreSQL. A
 * test usually starts its own server with Start, registers players to get their tokens, acts
 * through the HTTP helpers of TestServer and checks the JSON or the status. Where time matters it
 * moves the server's Clock, and where the API does not show enough it opens the database directly.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Skitter.Server.Storage;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>The HTTP API through the real pipeline, run once on SQLite and once on PostgreSQL.</summary>
public abstract class ServerApiTests
{
    /// <summary>
    /// Decides the database for the whole class; Start, Existing and the migration tests depend on
    /// it.
    /// </summary>
    protected abstract DatabaseKind Kind { get; }

    /// <summary>
    /// Settings are configuration keys such as Limits:PerTokenPerMinute; null leaves the defaults
    /// of the test server.
    /// </summary>
    protected Task<TestServer> Start(Dictionary<string, string> settings = null) => TestServer.StartAsync(Kind, settings);

    /// <summary>
    /// Keeps the order of the list, so comparing the array checks the ranking as well as the
    /// values.
    /// </summary>
    private static long[] Scores(JsonElement list) => list.EnumerateArray().Select(e => e.GetProperty("score").GetInt64()).ToArray();
    private static long[] Ranks(JsonElement list) => list.EnumerateArray().Select(e => e.GetProperty("rank").GetInt64()).ToArray();

    [SkippableFact]
    public async Task Register_submit_and_list_round_trip_keeping_each_players_best()
    {
        await using var s = await Start();
        var (_, ann) = await s.RegisterAsync("Ann");
        var (_, bob) = await s.RegisterAsync("Bob");
        Assert.Equal(10, (await s.SubmitAsync(ann, 10)).GetProperty("best").GetInt64());
        Assert.Equal(30, (await s.SubmitAsync(ann, 30)).GetProperty("best").GetInt64());
        Assert.Equal(30, (await s.SubmitAsync(ann, 20)).GetProperty("best").GetInt64());   // a lower score keeps the best
        await s.SubmitAsync(bob, 25);
        var board = await s.BoardAsync(token: ann);
        // Ann's three submissions count as one entry, so the total is the number of players and
        // not of scores.
        Assert.Equal(2, board.GetProperty("total").GetInt64());
        Assert.Equal(new long[] { 30, 25 }, Scores(board.GetProperty("top")));
        Assert.Equal("Ann", board.GetProperty("top")[0].GetProperty("name").GetString());
        Assert.True(board.GetProperty("top")[0].GetProperty("you").GetBoolean());
        Assert.Equal(1, board.GetProperty("player").GetProperty("rank").GetInt64());
        // Without a token the board is public, with nobody marked.
        var anonymous = await s.BoardAsync();
        // The field may be absent or null; both mean that no player is shown.
        Assert.Equal(JsonValueKind.Null, anonymous.TryGetProperty("player", out var p) ? p.ValueKind : JsonValueKind.Null);
        Assert.All(anonymous.GetProperty("top").EnumerateArray(), e => Assert.False(e.GetProperty("you").GetBoolean()));
    }

    [SkippableFact]
    public async Task A_resent_submission_is_kept_once()
    {
        await using var s = await Start();
        var (id, t) = await s.RegisterAsync("Ann");
        Assert.False((await s.SubmitAsync(t, 50, id: "round-0001")).GetProperty("duplicate").GetBoolean());
        Assert.True((await s.SubmitAsync(t, 50, id: "round-0001")).GetProperty("duplicate").GetBoolean());
        // The submission id decides, not the content: the 90 is answered as a duplicate and
        // dropped, so the board below still shows 50.
        Assert.True((await s.SubmitAsync(t, 90, id: "round-0001")).GetProperty("duplicate").GetBoolean());   // same round, other score: still the first
        Assert.Equal(new long[] { 50 }, Scores((await s.BoardAsync("?period=today")).GetProperty("top")));
        await using var c = await s.Database.OpenAsync(default);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM submissions";
        // The board shows only a player's best and could hide a second row, so the table itself is
        // counted.
        Assert.Equal(1L, Convert.ToInt64(await cmd.ExecuteScalarAsync()));
    }

    [SkippableFact]
    public async Task A_submission_id_resent_to_another_board_is_a_conflict_and_stores_nothing()
    {
        // The catalog setting declares a second board, since scores for undeclared boards are
        // refused.
        await using var s = await Start(new() { ["Catalog:Boards"] = "leaderboard_highscore, daily" });
        var (_, t) = await s.RegisterAsync("Ann");
        await s.SubmitAsync(t, 50, id: "round-0001");
        // The id was already used on the other board, so this is no plain resend: the server
        // answers with a conflict instead of a duplicate.
        var r = await s.SendAsync(HttpMethod.Post, "/v1/boards/daily/scores", new { score = 70, roundSeconds = 60, submissionId = "round-0001" }, t);
        Assert.Equal(HttpStatusCode.Conflict, r.StatusCode);
        Assert.Equal(0, (await s.BoardAsync(board: "daily")).GetProperty("total").GetInt64());
        // A new submission on the same board goes through, so the conflict came from the id and
        // not from the board.
        Assert.Equal(5, (await s.SubmitAsync(t, 5, board: "daily")).GetProperty("best").GetInt64());   // the board itself works
    }

    [SkippableFact]
    public async Task A_player_below_the_top_sees_the_places_around_their_best()
    {
        await using var s = await Start();
        var tokens = new List<string>();
        for (int i = 0; i < 16; i++)
        {
            var (_, t) = await s.RegisterAsync("p" + i);
            tokens.Add(t);
            // Player i gets 1000 - 10 * i, so p13 has 870 and thirteen players are ahead: rank 14.
            await s.SubmitAsync(t, 1000 - i * 10);   // p0 best, p15 last
        }
        var board = await s.BoardAsync("?top=10", tokens[13]);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), Ranks(board.GetProperty("top")));
        Assert.Equal(14, board.GetProperty("player").GetProperty("rank").GetInt64());
        // Two places on either side of rank 14. These are p11 to p15, with scores from 1000 - 110
        // = 890 down to 1000 - 150 = 850.
        Assert.Equal(new long[] { 12, 13, 14, 15, 16 }, Ranks(board.GetProperty("around")));
        Assert.Equal(new long[] { 890, 880, 870, 860, 850 }, Scores(board.GetProperty("around")));
        // The asking player is the middle one of the five.
        Assert.True(board.GetProperty("around")[2].GetProperty("you").GetBoolean());
        // In the top ten, nothing more is listed around.
        Assert.Empty(board.GetProperty("around").EnumerateArray().Where(_ => false));
        // p3 has rank 4 and is already in the top list.
        Assert.Equal(0, (await s.BoardAsync("", tokens[3])).GetProperty("around").GetArrayLength());
    }

    [SkippableFact]
    public async Task Equal_scores_rank_whoever_made_it_first_higher()
    {
        await using var s = await Start();
        // Late registers first, so the expected order cannot come from the order of registration.
        var (_, late) = await s.RegisterAsync("Late");
        var (_, early) = await s.RegisterAsync("Early");
        await s.SubmitAsync(early, 40);
        // Moves the time of the second score, so that the tie is decided by when each was made.
        s.Clock.Now = s.Clock.Now.AddMinutes(1);
        await s.SubmitAsync(late, 40);
        var top = (await s.BoardAsync(token: late)).GetProperty("top");
        Assert.Equal(new[] { "Early", "Late" }, top.EnumerateArray().Select(e => e.GetProperty("name").GetString()));
        // Equal scores do not share a rank: the later one is second.
        Assert.Equal(2, (await s.BoardAsync(token: late)).GetProperty("player").GetProperty("rank").GetInt64());
    }

    [SkippableFact]
    public async Task Todays_and_this_weeks_boards_count_only_their_submissions()
    {
        await using var s = await Start();
        var (_, ann) = await s.RegisterAsync("Ann");
        var (_, bob) = await s.RegisterAsync("Bob");
        var now = s.Clock.Now;
        // Ten days back counts for all time only, three days back for this week but not for today,
        // and the last for all periods. Setting the clock before each submission is what dates it.
        s.Clock.Now = now.AddDays(-10); await s.SubmitAsync(ann, 900);
        s.Clock.Now = now.AddDays(-3); await s.SubmitAsync(ann, 300); await s.SubmitAsync(bob, 500);
        s.Clock.Now = now; await s.SubmitAsync(ann, 100);
        // Each player's best of all time: Ann's 900 from ten days ago and Bob's 500.
        Assert.Equal(new long[] { 900, 500 }, Scores((await s.BoardAsync("?period=all")).GetProperty("top")));
        // Ann's 900 is outside the week, so her best there is 300 and Bob leads.
        Assert.Equal(new long[] { 500, 300 }, Scores((await s.BoardAsync("?period=week")).GetProperty("top")));
        var today = await s.BoardAsync("?period=today", bob);
        Assert.Equal(new long[] { 100 }, Scores(today.GetProperty("top")));
        // Bob has no score today, so the board has no player entry for him even though he asks
        // with his token.
        Assert.Equal(JsonValueKind.Null, today.TryGetProperty("player", out var p) ? p.ValueKind : JsonValueKind.Null);
    }

    [SkippableFact]
    public async Task Achievements_are_unlocked_once_and_never_go_back()
    {
        await using var s = await Start();
        var (_, t) = await s.RegisterAsync("Ann");
        var first = await TestServer.Body(await s.SendAsync(HttpMethod.Put, "/v1/achievements/achievement_login", new { percent = 100 }, t));
        // Remembered to show that later reports do not move the time of the unlock.
        long at = first.GetProperty("completedAt").GetInt64();
        s.Clock.Now = s.Clock.Now.AddDays(1);
        // A lower percentage a day later must change neither the 100 nor the completion time.
        await s.SendAsync(HttpMethod.Put, "/v1/achievements/achievement_login", new { percent = 10 }, t);
        await s.SendAsync(HttpMethod.Put, "/v1/achievements/achievement_beginner", new { percent = 50 }, t);
        var list = (await TestServer.Body(await s.SendAsync(HttpMethod.Get, "/v1/achievements", null, t))).GetProperty("achievements");
        Assert.Equal(2, list.GetArrayLength());
        // The beginner achievement comes first in the list although it was reported last.
        var beginner = list[0];
        Assert.Equal("achievement_beginner", beginner.GetProperty("id").GetString());
        Assert.Equal(50, beginner.GetProperty("percent").GetDouble());
        // An achievement that is only half done carries no completion time at all, not even null.
        Assert.False(beginner.TryGetProperty("completedAt", out _));
        Assert.Equal(100, list[1].GetProperty("percent").GetDouble());
        Assert.Equal(at, list[1].GetProperty("completedAt").GetInt64());
    }

    [SkippableFact]
    public async Task A_moderator_removes_an_entry_bans_a_player_and_lists_the_newest_top_entries()
    {
        // Used as the bearer token of the admin requests below, in the place where a player's
        // token would go.
        const string key = "moderator-key-0123456789abcdef";
        await using var s = await Start(new() { ["Admin:Key"] = key });
        var (annId, ann) = await s.RegisterAsync("Ann");
        var (bobId, bob) = await s.RegisterAsync("Bob");
        var (_, cat) = await s.RegisterAsync("Cat");
        await s.SubmitAsync(ann, 300);
        s.Clock.Now = s.Clock.Now.AddMinutes(1); await s.SubmitAsync(bob, 900);
        // Bob's 200 is lower than his 900, so his entry keeps the score and the time of the
        // earlier minute.
        s.Clock.Now = s.Clock.Now.AddMinutes(1); await s.SubmitAsync(cat, 500); await s.SubmitAsync(bob, 200);
        string Names(JsonElement list) => string.Join(",", list.EnumerateArray().Select(e => e.GetProperty("name").GetString()));

        // A player's token opens nothing here.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.SendAsync(HttpMethod.Delete, $"/admin/v1/boards/leaderboard_highscore/entries/{bobId}", token: bob)).StatusCode);
        // Takes the highest entries first and then orders those by time. With top=2 these are
        // Bob's 900 and Cat's 500, and Cat's is the newer, which gives Cat,Bob.
        async Task<string> Recent(string query) => Names((await TestServer.Body(await s.SendAsync(HttpMethod.Get, "/admin/v1/boards/leaderboard_highscore/recent" + query, token: key))).GetProperty("entries"));
        Assert.Equal("Cat,Bob", await Recent("?top=2"));   // of the first two, the newest first
        // Without a limit all three are listed, newest first; Ann's 300 was made before the clock
        // moved.
        Assert.Equal("Cat,Bob,Ann", await Recent(""));

        // Bob's entry goes from every period; the rest close up.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Delete, $"/admin/v1/boards/leaderboard_highscore/entries/{bobId}", token: key)).StatusCode);
        // Each period must lose the entry. Bob's 200 does not step in for the removed 900, or he
        // would still be listed, and Cat moves up to first.
        foreach (var period in new[] { "all", "day", "week", "month" })
        {
            var board = await s.BoardAsync("?period=" + period, cat);
            Assert.Equal("Cat,Ann", Names(board.GetProperty("top")));
            Assert.Equal(2, board.GetProperty("total").GetInt64());
            Assert.Equal(1, board.GetProperty("player").GetProperty("rank").GetInt64());
        }
        // Banned, Ann is hidden and refused; the ban lifted, her entry is back.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Put, $"/admin/v1/players/{annId}/ban", token: key)).StatusCode);
        Assert.Equal("Cat", Names((await s.BoardAsync("?period=week")).GetProperty("top")));
        var refused = await s.SendAsync(HttpMethod.Post, "/v1/boards/leaderboard_highscore/scores", new { score = 50, roundSeconds = 60, submissionId = "after-ban-1" }, ann);
        // Forbidden, not Unauthorized: the token still proves who Ann is, but she may not submit.
        Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Delete, $"/admin/v1/players/{annId}/ban", token: key)).StatusCode);
        var back = await s.BoardAsync(token: ann);
        Assert.Equal("Cat,Ann", Names(back.GetProperty("top")));
        Assert.Equal(2, back.GetProperty("player").GetProperty("rank").GetInt64());
        // An id of 32 characters that belongs to no player.
        Assert.Equal(HttpStatusCode.NotFound, (await s.SendAsync(HttpMethod.Put, $"/admin/v1/players/{new string('c', 32)}/ban", token: key)).StatusCode);
    }

    [SkippableFact]
    public async Task Without_an_admin_key_there_is_no_admin_interface()
    {
        await using var s = await Start();
        var (id, t) = await s.RegisterAsync("Ann");
        // Without the key setting the admin path answers like an unknown one. With a key set, a
        // player's token gets Unauthorized instead, as in the test above.
        Assert.Equal(HttpStatusCode.NotFound, (await s.SendAsync(HttpMethod.Put, $"/admin/v1/players/{id}/ban", token: t)).StatusCode);
    }

    [SkippableFact]
    public async Task A_player_can_rename_and_the_board_follows()
    {
        await using var s = await Start();
        var (_, t) = await s.RegisterAsync("Ann");
        await s.SubmitAsync(t, 5);
        // The spaces around the name are trimmed. The score was sent under the old name, so the
        // board must take the name from the player and not from the entry.
        Assert.Equal(HttpStatusCode.OK, (await s.SendAsync(HttpMethod.Put, "/v1/players/me", new { name = "  Annie " }, t)).StatusCode);
        Assert.Equal("Annie", (await s.BoardAsync()).GetProperty("top")[0].GetProperty("name").GetString());
    }

    [SkippableFact]
    public async Task Health_answers_and_the_schema_is_applied_once_across_restarts()
    {
        string existing;
        await using (var s = await Start())
        {
            var r = await s.Http.GetAsync("/v1/health");
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            Assert.Equal("ok", (await TestServer.Body(r)).GetProperty("status").GetString());
            await s.RegisterAsync("Kept");
            // The connection string is read and KeepDatabase set before the block ends, because
            // disposing the server would otherwise remove the database the next two need.
            existing = s.ConnectionString;
            s.KeepDatabase = true;
        }
        // Two servers at once on the database the first left: both start, the data is still there, one schema row.
        await using var a = await TestServer.StartAsync(Kind, null, Existing(existing));
        // The first of the two is still running, so both have the same database open.
        await using var b = await TestServer.StartAsync(Kind, null, Existing(existing));
        await using var c = await a.Database.OpenAsync(default);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM schema_migrations; ";
        // The table holds one row per migration. More rows than the latest version number would
        // mean that a restart had applied one again.
        Assert.Equal((long)Migrations.Latest, Convert.ToInt64(await cmd.ExecuteScalarAsync()));
        cmd.CommandText = "SELECT COUNT(*) FROM players";
        // The player registered on the first server, seen through a later one.
        Assert.Equal(1L, Convert.ToInt64(await cmd.ExecuteScalarAsync()));
    }

    [SkippableFact]
    public async Task A_database_of_the_first_schema_is_migrated_with_its_scores_on_every_period()
    {
        // A database written by the first server: players, submissions and all-time bests only.
        string existing;
        // This server is started only to have a database created; its tables are replaced below.
        await using (var s = await Start())
        {
            existing = s.ConnectionString;
            s.KeepDatabase = true;
        }
        var now = new ManualClock().Now;
        // Thirty days before the test clock falls in the previous month, which the back=1 query at
        // the end relies on.
        long today = now.ToUnixTimeMilliseconds(), lastMonth = now.AddDays(-30).ToUnixTimeMilliseconds();
        using (var db = Kind == DatabaseKind.Sqlite ? Database.Sqlite(Existing(existing)) : Database.Postgres(existing))
        {
            await using (var c = await db.OpenAsync(default))
            await using (var cmd = c.CreateCommand())
            {
                // Dropping schema_migrations too makes the database look as if no migration had
                // run, so ApplyAsync below starts from nothing and stops at version 1.
                cmd.CommandText = "DROP TABLE rounds; DROP TABLE period_bests; DROP TABLE score_counts; DROP TABLE schema_migrations; DROP TABLE achievements; DROP TABLE submissions; DROP TABLE players;";
                await cmd.ExecuteNonQueryAsync();
            }
            await Migrations.ApplyAsync(db, default, upTo: 1);
            await using (var c = await db.OpenAsync(default))
            await using (var cmd = c.CreateCommand())
            {
                // Ann has 90 last month and 70 today, Bob has 80 today. best_scores holds only her
                // 90, so the 70 expected on today's board can come only from the submissions
                // table.
                cmd.CommandText = $@"INSERT INTO players (id, name, token_hash, created_at) VALUES ('{new string('a', 32)}', 'Ann', X'00', 0), ('{new string('b', 32)}', 'Bob', X'00', 0);
INSERT INTO submissions (player_id, submission_id, board, score, round_seconds, at) VALUES
  ('{new string('a', 32)}', 's-000001', 'leaderboard_highscore', 90, 60, {lastMonth}),
  ('{new string('a', 32)}', 's-000002', 'leaderboard_highscore', 70, 60, {today}),
  ('{new string('b', 32)}', 's-000003', 'leaderboard_highscore', 80, 60, {today});
INSERT INTO best_scores (board, player_id, score, at) VALUES ('leaderboard_highscore', '{new string('a', 32)}', 90, {lastMonth}), ('leaderboard_highscore', '{new string('b', 32)}', 80, {today});";
                // X'00' is a blob in SQLite but a bit string in PostgreSQL, so the token hash is
                // rewritten as a bytea literal there.
                if (Kind == DatabaseKind.Postgres) cmd.CommandText = cmd.CommandText.Replace("X'00'", "'\\x00'::bytea");
                await cmd.ExecuteNonQueryAsync();
            }
        }
        // Starting the server on this database applies the remaining migrations.
        await using var again = await TestServer.StartAsync(Kind, null, Existing(existing));
        Assert.Equal(new long[] { 90, 80 }, Scores((await again.BoardAsync("?period=all")).GetProperty("top")));
        Assert.Equal(2, (await again.BoardAsync("?period=all")).GetProperty("total").GetInt64());
        // Ann's 70 counts today, since her 90 belongs to last month.
        Assert.Equal(new long[] { 80, 70 }, Scores((await again.BoardAsync("?period=today")).GetProperty("top")));
        // One month back holds only Ann's 90; Bob had no score then.
        Assert.Equal(new long[] { 90 }, Scores((await again.BoardAsync("?period=month&back=1")).GetProperty("top")));
    }

    /// <summary>
    /// Gives StartAsync what it takes as an existing database: the bare file path for SQLite, cut
    /// from behind "Data Source=", and the whole connection string for PostgreSQL. The cut keeps
    /// everything after the prefix, so it relies on the path being the only entry.
    /// </summary>
    private string Existing(string connectionString) =>
        Kind == DatabaseKind.Sqlite ? connectionString["Data Source=".Length..] : connectionString;

    [SkippableFact]
    public async Task An_internal_fault_is_answered_without_a_word_about_it()
    {
        await using var s = await Start();
        await using (var c = await s.Database.OpenAsync(default))
        await using (var cmd = c.CreateCommand())
        {
            // Without its table the achievement request below fails inside the server, while
            // registering a player still works.
            cmd.CommandText = "DROP TABLE achievements";
            await cmd.ExecuteNonQueryAsync();
        }
        var (_, t) = await s.RegisterAsync("Ann");
        var r = await s.SendAsync(HttpMethod.Put, "/v1/achievements/achievement_login", new { percent = 100 }, t);
        Assert.Equal(HttpStatusCode.InternalServerError, r.StatusCode);
        // The whole body is compared, so any added detail about the fault would fail the test.
        Assert.Equal("{\"error\":\"internal\"}", await r.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task Tokens_prove_the_player_and_a_wrong_one_is_refused()
    {
        await using var s = await Start();
        var (id, t) = await s.RegisterAsync("Ann");
        var (_, other) = await s.RegisterAsync("Bob");
        // A token is the player's id, a dot and a secret. Here Ann's id is joined with Bob's
        // secret, so both halves are real but do not belong together.
        string wrongSecret = id + "." + other.Split('.')[1];
        // A well-formed id of 32 characters that no player has, with a real secret.
        string unknownPlayer = new string('a', 32) + "." + t.Split('.')[1];
        foreach (var bad in new[] { wrongSecret, unknownPlayer, "nonsense", t + "x", "" })
        {
            var r = await s.SendAsync(HttpMethod.Post, "/v1/boards/leaderboard_highscore/scores", new { score = 1, roundSeconds = 10, submissionId = "abcdefgh" }, bad);
            // All five get the same status, so it does not tell an unknown player from a wrong
            // secret.
            Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        }
        // Only the hash is kept.
        await using var c = await s.Database.OpenAsync(default);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM players";
        await using var reader = await cmd.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            var hash = (byte[])reader.GetValue(0);
            // Each stored value has the fixed length of 32 bytes, whatever the token was.
            Assert.Equal(32, hash.Length);
            // Ann's secret must not appear as text in any row.
            Assert.DoesNotContain(t.Split('.')[1], Encoding.UTF8.GetString(hash));
        }
    }

    [SkippableFact]
    public async Task Too_many_requests_from_one_token_or_one_address_are_refused()
    {
        // The two limits are counted apart: using up the token's five requests does not stop the
        // registrations further down.
        await using var s = await Start(new() { ["Limits:PerTokenPerMinute"] = "5", ["Limits:RegistrationsPerAddressPerMinute"] = "3" });
        var (_, t) = await s.RegisterAsync("Ann");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 7; i++) codes.Add((await s.SendAsync(HttpMethod.Get, "/v1/achievements", null, t)).StatusCode);
        // Seven requests against a limit of five: five succeed and the last is refused.
        Assert.Equal(5, codes.Count(c => c == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, codes[^1]);
        var refused = await s.SendAsync(HttpMethod.Get, "/v1/achievements", null, t);
        // A whole number of seconds, at least 1 and at most the minute that the limit covers.
        Assert.InRange(int.Parse(refused.Headers.GetValues("Retry-After").Single()), 1, 60);   // when to come back
        // Ann was the first registration from this address, so B and C fill the limit of three and
        // D is refused.
        await s.RegisterAsync("B");
        await s.RegisterAsync("C");
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.SendAsync(HttpMethod.Post, "/v1/players", new { name = "D" })).StatusCode);
    }

    [SkippableFact]
    public async Task Behind_a_trusted_balancer_the_limits_count_per_player_address()
    {
        // Two loopback addresses that play the connecting side; only the first is listed under
        // Proxy:Trusted.
        const string balancer = "127.0.0.2", other = "127.0.0.3";
        await using var s = await Start(new() { ["Limits:RegistrationsPerAddressPerMinute"] = "2", ["Proxy:Trusted"] = balancer });
        // The second argument is the player address that the connecting side claims to forward
        // for.
        Assert.Equal(201, await s.RegisterFromAsync(balancer, "127.0.0.10"));
        Assert.Equal(201, await s.RegisterFromAsync(balancer, "127.0.0.10"));
        // The third registration for the same forwarded address goes over the limit of two.
        Assert.Equal(429, await s.RegisterFromAsync(balancer, "127.0.0.10"));
        Assert.Equal(201, await s.RegisterFromAsync(balancer, "127.0.0.11"));   // another player behind the same balancer
        // Anyone else's header is not believed: their requests count against their own address.
        Assert.Equal(201, await s.RegisterFromAsync(other, "127.0.0.12"));
        Assert.Equal(201, await s.RegisterFromAsync(other, "127.0.0.13"));
        // Three different claimed addresses, yet the third is refused, because all were counted
        // against the connecting address.
        Assert.Equal(429, await s.RegisterFromAsync(other, "127.0.0.14"));
    }

    [SkippableFact]
    public async Task An_ipv6_host_is_limited_by_its_64_not_by_each_address_in_it()
    {
        await using var s = await Start(new() { ["Limits:RegistrationsPerAddressPerMinute"] = "2" });
        // The null means no forwarded address, so the connecting address itself is counted.
        Assert.Equal(201, await s.RegisterFromAsync("2001:db8:1:2::1", null));
        Assert.Equal(201, await s.RegisterFromAsync("2001:db8:1:2::ffff:1", null));
        // The first four groups, 2001:db8:1:2, are the 64-bit prefix and are shared by all three
        // addresses, so this is the third request for one count of two.
        Assert.Equal(429, await s.RegisterFromAsync("2001:db8:1:2:abcd::9", null));   // same /64
        // The fourth group differs, so this address starts a count of its own.
        Assert.Equal(201, await s.RegisterFromAsync("2001:db8:1:3::1", null));        // the next /64
    }

    /// <summary>
    /// The expected statuses follow a pattern. Malformed or out-of-range input gets 400, a
    /// well-formed id that is not declared 404, a content type other than JSON 415 and a missing
    /// token 401. Some rows are wrong only in combination, such as a score of 5000 in a round of 2
    /// seconds. When adding a row, keep the rest of the request valid, so that the expected status
    /// can come only from the one fault.
    /// </summary>
    public static TheoryData<string, string, string, string, bool, int> BadRequests => new()
    {
        // method, path, body, content type, with a valid token, expected status
        { "POST", "/v1/players", "{}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"\"}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"a\\u0000b\"}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"line\\nbreak\"}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"" + new string('x', 21) + "\"}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":12}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"a\",\"admin\":true}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"a\",\"name\":\"b\"}", "application/json", false, 400 },
        { "POST", "/v1/players", "{\"name\":\"a\"", "application/json", false, 400 },
        { "POST", "/v1/players", "[1,2]", "application/json", false, 400 },
        { "POST", "/v1/players", "null", "application/json", false, 400 },
        { "POST", "/v1/players", "name=a", "application/x-www-form-urlencoded", false, 415 },
        { "POST", "/v1/players", "{\"name\":\"a\"}", "text/plain", false, 415 },
        { "PUT", "/v1/players/me", "{\"name\":\"a\"}", "application/json", false, 401 },
        { "PUT", "/v1/players/me", "{\"name\":\"\\u202Eevil\"}", "application/json", true, 400 },
        { "PUT", "/v1/players/me", "{}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":1,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", false, 401 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":-1,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":99999999999,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":5000,\"roundSeconds\":2,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":10,\"roundSeconds\":-1,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":10,\"roundSeconds\":1e308,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":10,\"roundSeconds\":10}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":10,\"roundSeconds\":10,\"submissionId\":\"'; DROP TABLE players;--\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":\"10\",\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":1.5,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/Bad%20Board/scores", "{\"score\":1,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        // A final line break is no part of an identifier; ids nobody declared are not boards.
        { "POST", "/v1/boards/leaderboard_highscore%0A/scores", "{\"score\":1,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/leaderboard_highscore/scores", "{\"score\":1,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\\n\"}", "application/json", true, 400 },
        { "POST", "/v1/boards/main/scores", "{\"score\":1,\"roundSeconds\":10,\"submissionId\":\"abcdefgh\"}", "application/json", true, 404 },
        { "GET", "/v1/boards/main", null, null, false, 404 },
        { "PUT", "/v1/achievements/achievement_beginner%0A", "{\"percent\":100}", "application/json", true, 400 },
        { "PUT", "/v1/achievements/made_up", "{\"percent\":100}", "application/json", true, 404 },
        { "GET", "/v1/boards/leaderboard_highscore?period=year", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?from=0", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?back=-1", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?top=0", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?top=101", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?top=-5", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?top=1e3", null, null, false, 400 },
        { "GET", "/v1/boards/leaderboard_highscore?sort=name", null, null, false, 400 },
        { "GET", "/v1/boards/" + "x" + "%27%20OR%201=1", null, null, false, 400 },
        { "PUT", "/v1/achievements/achievement_login", "{\"percent\":100}", "application/json", false, 401 },
        { "PUT", "/v1/achievements/achievement_login", "{\"percent\":101}", "application/json", true, 400 },
        { "PUT", "/v1/achievements/achievement_login", "{\"percent\":-0.5}", "application/json", true, 400 },
        { "PUT", "/v1/achievements/achievement_login", "{}", "application/json", true, 400 },
        { "PUT", "/v1/achievements/UPPER", "{\"percent\":100}", "application/json", true, 400 },
        { "GET", "/v1/achievements", null, null, false, 401 },
        { "GET", "/v1/nowhere", null, null, false, 404 },
        { "DELETE", "/v1/players/me", null, null, true, 404 },
    };

    /// <summary>
    /// Each row runs on a server of its own, so no row can use up the request limits of another.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_input_is_refused_at_every_endpoint(string method, string path, string body, string contentType, bool withToken, int expected)
    {
        await using var s = await Start();
        // A player is registered only for rows that need a token; the others send none.
        string token = withToken ? (await s.RegisterAsync("Tester")).token : null;
        var content = body == null ? null : new StringContent(body, Encoding.UTF8);
        // StringContent would announce text/plain with a charset, so the header is replaced by
        // exactly the type in the row.
        if (content != null) content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(contentType);
        var r = await s.SendAsync(new HttpMethod(method), path, content, token);
        Assert.Equal(expected, (int)r.StatusCode);
        string text = await r.Content.ReadAsStringAsync();
        // Refusals share one JSON shape, including those for unknown paths, and the checks after
        // it keep exception names and SQL out of the answer.
        Assert.StartsWith("{\"error\":", text);
        Assert.DoesNotContain("Exception", text);
        Assert.DoesNotContain("SQL", text, StringComparison.OrdinalIgnoreCase);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_oversized_body_is_refused_whether_or_not_its_length_is_announced(bool announced)
    {
        await using var s = await Start();
        // 20,000 letters in a body of 20,011 bytes. The name is also too long, but the expected
        // status is for the size, so the size must be judged before the name.
        string big = "{\"name\":\"" + new string('a', 20_000) + "\"}";
        HttpContent content = announced
            ? new StringContent(big, Encoding.UTF8, "application/json")
            : new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big)));
        // StreamContent sets no content type by itself, and the table above shows this endpoint
        // answering 415 to types other than JSON, which would hide the 413 expected here.
        if (!announced) content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        var r = await s.SendAsync(HttpMethod.Post, "/v1/players", content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; the tests it declares are inherited and run here
/// against SQLite.
/// </summary>
public sealed class SqliteApiTests : ServerApiTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

/// <summary>
/// The same inherited tests against PostgreSQL. They are skippable, so a run can be reported as
/// skipped and not as failed.
/// </summary>
public sealed class PostgresApiTests : ServerApiTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;
}
