/*
 * Drives a test server over HTTP: a player registers, posts a round with its replay, and the test
 * polls that round until the server has judged it. The abstract class holds the shared tests and
 * helpers, and each sealed subclass supplies the database kind, so xUnit runs the inherited tests
 * once per subclass. SubmitRound posts and checks the status code, then Answer waits for the
 * verdict, which the tests compare with the fixture's score, the board or the counts. Tests that
 * need a round to stay queued start the server with zero workers.
 */
using System.Net;
using System.Text.Json;
using Skitter.Server.Storage;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>
/// Rounds sent with their replays: the server plays each back with the game and ranks only what
/// the playback gave. Run on SQLite and on PostgreSQL.
/// </summary>
public abstract class VerifiedRoundTests
{
    protected abstract DatabaseKind Kind { get; }

    /// <summary>
    /// One fixture serves all the tests. Its Score is what a playback of its Text must give, so a
    /// test makes a false claim by changing either the score sent or the text.
    /// </summary>
    protected static readonly ReplayFixture Replay = ReplayFixture.Shared;

    /// <summary>
    /// Builds the server settings with verification required and two workers, then lays the given
    /// pairs over them.
    /// </summary>
    protected static Dictionary<string, string> Verifying(params (string, string)[] more)
    {
        var d = new Dictionary<string, string> { ["Verify:Required"] = "true", ["Verify:Workers"] = "2" };
        // Assigning through the indexer lets a pair replace a default: ("Verify:Workers", "0")
        // turns the "2" above into "0", where Add would throw on the repeated key.
        foreach (var (k, v) in more) d[k] = v;
        return d;
    }

    /// <summary>
    /// Posts one round and returns the parsed reply. A null replay sends the fixture's own, and a
    /// null id makes a fresh one, so two plain calls are two different rounds; pass the same id
    /// twice to test a resend. Tests of a refusal pass the status they expect.
    /// </summary>
    internal static async Task<JsonElement> SubmitRound(TestServer s, string token, long score, string replay = null, string board = "leaderboard_highscore",
        HttpStatusCode expect = HttpStatusCode.Accepted, string id = null)
    {
        var r = await s.SendAsync(HttpMethod.Post, $"/v1/boards/{board}/rounds",
            new { score, submissionId = id ?? Guid.NewGuid().ToString(), replay = replay ?? Replay.Base64() }, token);
        // Read before the assert, so that a wrong status fails with the server's own explanation
        // beside it.
        string text = await r.Content.ReadAsStringAsync();
        Assert.True(r.StatusCode == expect, $"{r.StatusCode}: {text}");
        // The clone does not depend on the JsonDocument it came from, so callers can keep the
        // element.
        return JsonDocument.Parse(text).RootElement.Clone();
    }

    /// <summary>
    /// Polls the round until its status is anything but "checking" and returns that body. A refusal
    /// comes back just as a verification does, so the caller must assert which one it got.
    /// </summary>
    internal static async Task<JsonElement> Answer(TestServer s, string token, string id)
    {
        for (int i = 0; i < 2400; i++)   // two minutes: a loaded machine plays back slowly
        {
            var j = await TestServer.Body(await s.SendAsync(HttpMethod.Get, $"/v1/rounds/{id}", null, token));
            if (j.GetProperty("status").GetString() != "checking") return j;
            await Task.Delay(50);
        }
        // Running out of tries fails with the server's verification figures in the message, to
        // show what the queue was doing.
        var counts = await TestServer.Body(await s.SendAsync(HttpMethod.Get, "/v1/verification"));
        throw new Xunit.Sdk.XunitException("the round was never checked: " + counts);
    }

    [SkippableFact]
    public async Task A_round_is_on_the_board_only_once_played_back_with_the_playbacks_score_and_its_replay_can_be_watched()
    {
        // With no workers the round cannot leave the queue, so the checks before the second server
        // starts do not race a playback.
        await using var s = await TestServer.StartAsync(Kind, Verifying(("Verify:Workers", "0")));
        var (_, ann) = await s.RegisterAsync("Ann");
        var queued = await SubmitRound(s, ann, Replay.Score);
        Assert.Equal("checking", queued.GetProperty("status").GetString());
        Assert.Equal(0, (await s.BoardAsync()).GetProperty("total").GetInt64());   // nobody has played it back yet
        string id = queued.GetProperty("id").GetString();
        // Until the round is verified its replay answers 404; the same address serves the full
        // text further down.
        Assert.Equal(HttpStatusCode.NotFound, (await s.SendAsync(HttpMethod.Get, $"/v1/rounds/{id}/replay")).StatusCode);

        // A server that verifies, on the same database, takes the queued round.
        await using var v = await TestServer.StartAsync(Kind, Verifying(), Existing(s));
        // v runs on the database that s started with, and is disposed before s because await using
        // unwinds in reverse order.
        v.KeepDatabase = true;
        var answer = await Answer(v, ann, id);
        Assert.Equal("verified", answer.GetProperty("status").GetString());
        Assert.Equal(Replay.Score, answer.GetProperty("score").GetInt64());
        var board = await v.BoardAsync();
        Assert.Equal(Replay.Score, board.GetProperty("top")[0].GetProperty("score").GetInt64());
        Assert.Equal(id, board.GetProperty("top")[0].GetProperty("round").GetString());
        var watched = await v.SendAsync(HttpMethod.Get, $"/v1/rounds/{id}/replay");
        Assert.Equal(Replay.Text, await watched.Content.ReadAsStringAsync());
        // The second round gets a new submission id and a later time on the server's clock, so it
        // is judged as a round of its own and not as a resend. Total stays 1 because the player
        // keeps a single row.
        v.Clock.Now += TimeSpan.FromMinutes(1);
        var again = await SubmitRound(v, ann, Replay.Score);
        Assert.Equal("verified", (await Answer(v, ann, again.GetProperty("id").GetString())).GetProperty("status").GetString());
        var after = await v.BoardAsync();
        Assert.Equal(1, after.GetProperty("total").GetInt64());
        // The same score again: the row still names the first round that made it.
        Assert.Equal(id, after.GetProperty("top")[0].GetProperty("round").GetString());
    }

    [SkippableFact]
    public async Task A_claim_the_playback_does_not_reproduce_is_refused_and_counted()
    {
        await using var s = await TestServer.StartAsync(Kind, Verifying());
        var (_, ann) = await s.RegisterAsync("Ann");
        // The replay is untouched and only the claim is 50 too high, so the refusal can come from
        // nothing but the comparison of scores.
        var answer = await Answer(s, ann, (await SubmitRound(s, ann, Replay.Score + 50)).GetProperty("id").GetString());
        Assert.Equal("refused", answer.GetProperty("status").GetString());
        Assert.Equal("mismatch", answer.GetProperty("reason").GetString());
        Assert.Equal(Replay.Score, answer.GetProperty("playedBack").GetInt64());
        Assert.Equal(0, (await s.BoardAsync()).GetProperty("total").GetInt64());
        var counts = (await TestServer.Body(await s.SendAsync(HttpMethod.Get, "/v1/verification"))).GetProperty("counts");
        // One refused round shows up in both figures: mismatched gives the cause, refused the
        // outcome.
        Assert.Equal(1, counts.GetProperty("mismatched").GetInt64());
        Assert.Equal(1, counts.GetProperty("refused").GetInt64());
    }

    /// <summary>
    /// Each case spoils one thing and claims the fixture's true score, so the reason returned
    /// belongs to that one change.
    /// </summary>
    [SkippableTheory]
    [InlineData("wrong_board", "daily_20261220")]            // a plain round is no daily challenge
    [InlineData("unfinished", "leaderboard_highscore")]      // cut before its round ended
    [InlineData("broken_replay", "leaderboard_highscore")]   // the game refuses the file
    public async Task Rounds_the_playback_cannot_stand_for_are_refused_with_the_reason(string reason, string board)
    {
        await using var s = await TestServer.StartAsync(Kind, Verifying());
        var (_, ann) = await s.RegisterAsync("Ann");
        // wrong_board falls to the last arm, since its replay is intact and only the board
        // differs. For broken_replay an x is put before the seed's value; the leading newline in
        // the pattern ties the match to the start of a line.
        string text = reason switch
        {
            "unfinished" => CutAt(Replay.Text, 900),
            "broken_replay" => Replay.Text.Replace("\nseed ", "\nseed x"),
            _ => Replay.Text,
        };
        var answer = await Answer(s, ann, (await SubmitRound(s, ann, Replay.Score, Replay.Base64(text), board)).GetProperty("id").GetString());
        Assert.Equal("refused", answer.GetProperty("status").GetString());
        Assert.Equal(reason, answer.GetProperty("reason").GetString());
    }

    /// <summary>The replay as if recorded only up to <paramref name="frames"/>.</summary>
    private static string CutAt(string text, int frames)
    {
        // Copies the header, rewrites the frames line, then drops later input. With frames at 900,
        // a line starting "900 " stays and one starting "901 " goes.
        var kept = new List<string>();
        // Set once the frames line has passed. Header lines start with a word, so int.Parse would
        // throw on them if they were tested as input.
        bool input = false;
        foreach (var line in text.Split('\n'))
        {
            if (line.StartsWith("frames ", StringComparison.Ordinal)) { kept.Add("frames " + frames); input = true; continue; }
            // The length test keeps the empty piece that Split yields after a final newline, so
            // the joined text ends as it did before.
            if (input && line.Length > 0 && int.Parse(line.Split(' ')[0]) > frames) continue;
            kept.Add(line);
        }
        return string.Join('\n', kept);
    }

    /// <summary>
    /// Gives the value StartAsync takes to open a database that another server already uses: for
    /// SQLite what follows "Data Source=", otherwise the whole connection string.
    /// </summary>
    internal static string Existing(TestServer s) =>
        s.ConnectionString.StartsWith("Data Source=", StringComparison.Ordinal) ? s.ConnectionString["Data Source=".Length..] : s.ConnectionString;

    [SkippableFact]
    public async Task Submissions_are_refused_up_front_when_they_cannot_be_checked_here()
    {
        // No workers, so accepted rounds stay queued and the limit of two is reached by exact
        // count.
        await using var s = await TestServer.StartAsync(Kind, Verifying(("Verify:Workers", "0"), ("Verify:MaxQueuedPerPlayer", "2")));
        var (_, ann) = await s.RegisterAsync("Ann");
        // Puts "0.9-" before the version, which no longer equals the game's. The refusals from
        // here to the bare score use up no queue places, as two rounds still fit afterwards.
        var other = await SubmitRound(s, ann, 5, Replay.Base64(Replay.Text.Replace("\nversion ", "\nversion 0.9-")), expect: HttpStatusCode.Conflict);
        Assert.Equal("other_version", other.GetProperty("error").GetString());
        Assert.Contains(Replay.Game.Version, other.GetProperty("detail").GetString());
        // Two kinds of bad replay: text that is not base64, then valid base64 whose content is no
        // replay.
        await SubmitRound(s, ann, 5, "not base64!", expect: HttpStatusCode.BadRequest);
        await SubmitRound(s, ann, 5, Convert.ToBase64String("plain text"u8.ToArray()), expect: HttpStatusCode.BadRequest);
        // A score without a replay is forbidden while Verify:Required is true.
        var bare = await s.SendAsync(HttpMethod.Post, "/v1/boards/leaderboard_highscore/scores", new { score = 5, roundSeconds = 60, submissionId = "round-0001" }, ann);
        Assert.Equal(HttpStatusCode.Forbidden, bare.StatusCode);
        // The queue takes a bounded number of a player's rounds; a resent one is the same round, not another.
        var first = await SubmitRound(s, ann, 5, id: "round-0001");
        Assert.True((await SubmitRound(s, ann, 5, id: "round-0001")).GetProperty("duplicate").GetBoolean());
        await SubmitRound(s, ann, 5);
        // Sent directly because the test needs the response headers, which SubmitRound does not
        // return. This would be the third queued round, one over the limit.
        var busy = await s.SendAsync(HttpMethod.Post, "/v1/boards/leaderboard_highscore/rounds", new { score = 5, submissionId = "round-0003", replay = Replay.Base64() }, ann);
        Assert.Equal(HttpStatusCode.TooManyRequests, busy.StatusCode);
        Assert.NotNull(busy.Headers.RetryAfter);
        // A resend is recognised even while the queue is full, and answers with the first round's
        // id.
        Assert.Equal(first.GetProperty("id").GetString(), (await SubmitRound(s, ann, 5, id: "round-0001")).GetProperty("id").GetString());
    }

    [SkippableFact]
    public async Task A_player_whose_rounds_used_their_hour_of_checking_waits_and_another_versions_round_waits_for_its_server()
    {
        // The first playback uses more than a thousandth of a second, so Ann's first round is
        // accepted and her next one meets a spent allowance.
        await using var s = await TestServer.StartAsync(Kind, Verifying(("Verify:PlayerCpuSecondsPerHour", "0.001"), ("Verify:KeepOtherVersions", "true")));
        var (_, ann) = await s.RegisterAsync("Ann");
        var (_, bob) = await s.RegisterAsync("Bob");
        Assert.Equal("verified", (await Answer(s, ann, (await SubmitRound(s, ann, Replay.Score)).GetProperty("id").GetString())).GetProperty("status").GetString());
        var spent = await s.SendAsync(HttpMethod.Post, "/v1/boards/leaderboard_highscore/rounds", new { score = 5, submissionId = "round-0009", replay = Replay.Base64() }, ann);
        Assert.Equal(HttpStatusCode.TooManyRequests, spent.StatusCode);
        // Another player is not held up; a round of another version is kept, unplayed, for a server of that version.
        var other = await SubmitRound(s, bob, 5, Replay.Base64(Replay.Text.Replace("\nversion ", "\nversion 0.9-")));
        // Leaves the running workers time to take the round wrongly; it must still be "checking"
        // afterwards.
        await Task.Delay(1500);
        var status = await TestServer.Body(await s.SendAsync(HttpMethod.Get, "/v1/rounds/" + other.GetProperty("id").GetString(), null, bob));
        Assert.Equal("checking", status.GetProperty("status").GetString());
    }

    [SkippableFact]
    public async Task A_playback_over_its_cpu_limit_is_stopped_and_refused()
    {
        // The limit is far less time than the fixture's playback takes, so an honest score is
        // refused too.
        await using var s = await TestServer.StartAsync(Kind, Verifying(("Verify:CpuSecondsPerRound", "0.02")));
        var (_, ann) = await s.RegisterAsync("Ann");
        var answer = await Answer(s, ann, (await SubmitRound(s, ann, Replay.Score)).GetProperty("id").GetString());
        Assert.Equal("cpu_limit", answer.GetProperty("reason").GetString());
    }
}

public sealed class SqliteVerifiedRoundTests : VerifiedRoundTests
{
    protected override DatabaseKind Kind => DatabaseKind.Sqlite;
}

public sealed class PostgresVerifiedRoundTests : VerifiedRoundTests
{
    protected override DatabaseKind Kind => DatabaseKind.Postgres;

    /// <summary>
    /// Needs two servers at once on the same database, each with two workers taking from one queue.
    /// </summary>
    [SkippableFact]
    public async Task Verifier_processes_on_one_database_share_the_queue_and_play_each_round_once()
    {
        await using var a = await TestServer.StartAsync(Kind, Verifying(("Verify:Workers", "2")));
        await using var b = await TestServer.StartAsync(Kind, Verifying(("Verify:Workers", "2")), Existing(a));
        b.KeepDatabase = true;
        var (_, ann) = await a.RegisterAsync("Ann");
        var ids = new List<string>();
        // Even rounds go to a and odd ones to b, four each, yet a is asked for all the answers, so
        // the verdicts must be visible across servers.
        for (int i = 0; i < 8; i++) ids.Add((await SubmitRound(i % 2 == 0 ? a : b, ann, Replay.Score)).GetProperty("id").GetString());
        foreach (var id in ids) Assert.Equal("verified", (await Answer(a, ann, id)).GetProperty("status").GetString());
        await using var c = await a.Database.OpenAsync(default);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM submissions";
        // Eight rounds sent must leave eight rows. Convert makes the scalar a long, whatever
        // integer type the driver returns.
        Assert.Equal(8L, Convert.ToInt64(await cmd.ExecuteScalarAsync()));
    }
}
