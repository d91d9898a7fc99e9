/*
 * Drives the game's OnlineGamesClient against an in-process server, through a Network handler that
 * can hold requests, fail them or lose their answers. The client works in the background and hands
 * over its answers only when DeliverAnswers is called, so Call and Pump play the part of the
 * game's main loop. Reports are first written to an outbox database in the test's folder; a second
 * client made on the same folder stands for the next run of the game. What arrived is checked in
 * two places: StoredScores reads the server's table, and Network.Reached lists the requests in
 * order.
 */
using System.Net;
using Skitter.Platform;
using Skitter.Server.Storage;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>The game's online client against the real server in-process: answers on the calling thread, the outbox kept across runs.</summary>
public sealed class OnlineGamesClientTests : IDisposable
{
    private const string Board = "leaderboard_highscore";
    private static readonly Uri Address = new("http://127.0.0.1:5080/");
    /// <summary>
    /// Fresh for each test, since xUnit creates a new instance of the class per test. Clients made
    /// within one test share it, and with it the outbox.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skitter-online-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that left no folder also ends quietly.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Passes requests to the server, or fails them as a network that is down; records what reached the server.</summary>
    private sealed class Network : DelegatingHandler
    {
        /// <summary>
        /// Volatile because the test thread sets it while requests read it on other threads.
        /// </summary>
        public volatile bool Down;
        /// <summary>The next this many submissions reach the server but their answers are lost on the way back.</summary>
        public int LoseAnswers;
        /// <summary>While reset, every request hangs on the way.</summary>
        public readonly ManualResetEventSlim Open = new(true);
        /// <summary>
        /// Holds method, path and body. It is filled on request threads, so writes take a lock on
        /// the list.
        /// </summary>
        public readonly List<string> Reached = new();

        public Network(HttpMessageHandler inner) : base(inner) { }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // The blocking wait runs on a pool thread so that SendAsync itself returns at once.
            // The token ends the wait if the client gives up on the request.
            await Task.Run(() => Open.Wait(ct), ct);
            if (Down) throw new HttpRequestException("network down");
            string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(ct);
            var response = await base.SendAsync(request, ct);
            // Recorded only once the server has answered: a request failed by Down is absent,
            // while one whose answer is about to be lost is present.
            lock (Reached) Reached.Add(request.Method + " " + request.RequestUri!.AbsolutePath + " " + body);
            // Only score submissions end in /scores, so sign-in, achievements and board reads
            // never use up the counter.
            if (request.RequestUri.AbsolutePath.EndsWith("/scores") && LoseAnswers > 0)
            {
                LoseAnswers--;
                throw new HttpRequestException("connection reset");
            }
            return response;
        }
    }

    private OnlineGamesClient Client(Network net)
    {
        var c = new OnlineGamesClient(Address, folder, net);
        c.Activate();
        return c;
    }

    /// <summary>Runs the main loop's delivery until <paramref name="done"/> holds.</summary>
    private static void Pump(IGamesClient c, Func<bool> done, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            // A missing answer fails the test after the time limit instead of hanging it.
            if (DateTime.UtcNow > until) throw new TimeoutException("no answer in time");
            c.DeliverAnswers();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Makes one call and pumps until its callback has run. The separate flag tells a null answer
    /// from no answer yet, and a callback that runs inside the call itself works too, because Pump
    /// checks the condition first. The thread check holds the client to answering on the thread
    /// that made the call.
    /// </summary>
    private static T Call<T>(IGamesClient c, Action<Action<T>> call) where T : class
    {
        T got = null;
        bool answered = false;
        int thread = Environment.CurrentManagedThreadId;
        call(v => { Assert.Equal(thread, Environment.CurrentManagedThreadId); got = v; answered = true; });
        Pump(c, () => answered);
        return got;
    }

    /// <summary>
    /// Call takes only reference types, so the bool travels boxed as an object and is unpacked by
    /// the pattern.
    /// </summary>
    private static bool CallOk(IGamesClient c, Action<Action<bool>> call) => Call<object>(c, done => call(ok => done(ok))) is true;

    private static int Unsent(OnlineGamesClient c) => (int)Call<object>(c, done => c.CountUnsent(n => done(n)));

    /// <summary>
    /// Reads the server's table directly. The scores come sorted by value, so this shows what was
    /// stored but not the order of arrival.
    /// </summary>
    private static async Task<long[]> StoredScores(TestServer s)
    {
        await using var conn = await s.Database.OpenAsync(default);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT score FROM submissions ORDER BY score";
        var list = new List<long>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(r.GetInt64(0));
        return list.ToArray();
    }

    [Fact]
    public async Task Sign_in_reports_and_boards_go_through_the_server_with_answers_on_the_calling_thread()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var net = new Network(s.Handler());
        using var c = Client(net);
        Assert.True(CallOk(c, done => c.SignIn(done)));
        Assert.True(c.IsSignedIn);
        Assert.False(string.IsNullOrWhiteSpace(c.PlayerName));   // the system user's name
        Assert.True(CallOk(c, done => c.ReportScore(30, Board, done, 40)));
        Assert.True(CallOk(c, done => c.ReportScore(12, Board, done, 20)));
        Assert.True(CallOk(c, done => c.ReportProgress("achievement_login", 100, done)));
        // A yes to a report means only that it was kept, so the test waits for the outbox to empty
        // before it reads the board.
        Pump(c, () => Unsent(c) == 0);
        Assert.True(CallOk(c, done => c.Rename("Runner", done)));

        var page = Call<LeaderboardPage>(c, done => c.LoadScores(Board, ScorePeriod.Today, 10, done));
        Assert.True(page.Ok);
        // Two scores by one player make one entry on the board, while the submissions table below
        // keeps both.
        Assert.Equal(1, page.Total);
        Assert.Equal(("Runner", 30L, true), (page.Top[0].Name, page.Top[0].Score, page.Top[0].IsPlayer));
        Assert.Equal(1, page.PlayerBest.Rank);
        var achievements = Call<IReadOnlyList<AchievementProgress>>(c, done => c.LoadAchievements(done));
        Assert.Equal("achievement_login", Assert.Single(achievements).Id);
        Assert.True(achievements[0].Completed);
        Assert.Equal(new long[] { 12, 30 }, await StoredScores(s));
    }

    [Fact]
    public async Task No_call_waits_for_the_network()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var net = new Network(s.Handler());
        using var c = Client(net);
        Assert.True(CallOk(c, done => c.SignIn(done)));
        // From here requests hang at the gate until Set, so a call that waited for the network
        // would block the test right here.
        net.Open.Reset();
        LeaderboardPage page = null;
        c.LoadScores(Board, ScorePeriod.AllTime, 10, p => page = p);   // returns although the server cannot answer
        c.DeliverAnswers();
        Assert.Null(page);
        net.Open.Set();
        Pump(c, () => page != null);
        Assert.True(page.Ok);
    }

    [Fact]
    public async Task Reports_made_offline_are_kept_and_sent_later_once_each_in_order()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var net = new Network(s.Handler());
        // Leaving this block disposes the client, which ends the first run with the reports still
        // unsent.
        using (var c = Client(net))
        {
            Assert.True(CallOk(c, done => c.SignIn(done)));
            net.Down = true;
            foreach (long score in new long[] { 5, 50, 20 })
                Assert.True(CallOk(c, done => c.ReportScore(score, Board, done, 60)));   // kept: the answer is yes
            Assert.True(CallOk(c, done => c.ReportProgress("achievement_beginner", 100, done)));
            // Three scores and one achievement.
            Assert.Equal(4, Unsent(c));
            var offline = Call<LeaderboardPage>(c, done => c.LoadScores(Board, ScorePeriod.AllTime, 10, done));
            Assert.False(offline.Ok);
            // The unlock made offline shows already.
            Assert.Contains(Call<IReadOnlyList<AchievementProgress>>(c, done => c.LoadAchievements(done)), a => a.Id == "achievement_beginner" && a.Completed);
        }
        Assert.Empty(await StoredScores(s));

        // The next run, back online: signing in sends what was kept, in the order it was made.
        net.Down = false;
        net.LoseAnswers = 1;   // the first one arrives but its answer is lost: it is sent again and must count once
        using var again = Client(net);
        Assert.True(CallOk(again, done => again.SignIn(done)));
        Pump(again, () => Unsent(again) == 0);
        // Sorted by value; the sending order 5, 50, 20 is checked below from the recorded
        // requests.
        Assert.Equal(new long[] { 5, 20, 50 }, await StoredScores(s));
        // Sign-in and board reads are left out, so only the reports remain.
        var sent = net.Reached.Where(r => r.StartsWith("POST /v1/boards") || r.StartsWith("PUT /v1/achievements")).ToList();
        Assert.Equal(5, sent.Count);   // four reports, the first twice
        // The text includes the body, so the repeat carried the same submission as the first try,
        // which is how the server can count it once.
        Assert.Equal(sent[0], sent[1]);
        Assert.Contains("\"score\":5,", sent[0]);
        Assert.Contains("\"score\":50,", sent[2]);
        Assert.Contains("\"score\":20,", sent[3]);
        Assert.Contains("achievement_beginner", sent[4]);
        var page = Call<LeaderboardPage>(again, done => again.LoadScores(Board, ScorePeriod.AllTime, 10, done));
        Assert.Equal(50, page.PlayerBest.Score);
    }

    [Fact]
    public async Task A_report_the_server_refuses_is_dropped_and_the_rest_still_go()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var net = new Network(s.Handler());
        using var c = Client(net);
        Assert.True(CallOk(c, done => c.SignIn(done)));
        // The answer is yes because the report was kept; the server's refusal comes later and is
        // not passed to this callback.
        Assert.True(CallOk(c, done => c.ReportScore(999_999, Board, done, 1)));   // not plausible in one second
        Assert.True(CallOk(c, done => c.ReportScore(7, Board, done, 10)));
        // This would time out if the refused report stayed in the outbox or blocked the one behind
        // it.
        Pump(c, () => Unsent(c) == 0);
        Assert.Equal(new long[] { 7 }, await StoredScores(s));
    }

    /// <summary>
    /// Looks into the outbox file through a connection of its own, so it counts only rows the
    /// client has committed. Pooling is off so that the file is released when the connection is
    /// disposed.
    /// </summary>
    private long OutboxRows()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "games-online.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM outbox";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_device_that_never_signed_in_keeps_its_rounds_while_the_server_is_down_and_sends_them_when_it_is_up()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        // The network is down from the start, so the client has no player on the server to report
        // as.
        var net = new Network(s.Handler()) { Down = true };
        using var c = Client(net);
        Assert.False(CallOk(c, done => c.SignIn(done)));
        Assert.False(c.IsSignedIn);
        foreach (long score in new long[] { 5, 9 })
            Assert.True(CallOk(c, done => c.ReportScore(score, Board, done, 10)));   // kept though signed out
        Assert.Equal(2, OutboxRows());
        // The server comes up: the sign-in is tried again by itself and the rounds go.
        net.Down = false;
        // No second SignIn call is made; pumping alone has to bring the client to signed in.
        Pump(c, () => c.IsSignedIn);
        Pump(c, () => Unsent(c) == 0);
        Assert.Equal(new long[] { 5, 9 }, await StoredScores(s));
    }

    [Fact]
    public async Task A_round_reported_while_the_worker_hangs_is_on_disk_at_once_and_arrives_after_a_quit()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var net = new Network(s.Handler());
        using (var c = Client(net))
        {
            Assert.True(CallOk(c, done => c.SignIn(done)));
            net.Open.Reset();   // the worker is stuck in a slow call
            // This read gets stuck at the closed gate and keeps the worker busy while the score is
            // reported.
            c.LoadScores(Board, ScorePeriod.AllTime, 10, _ => { });
            c.ReportScore(77, Board, null, 30);
            // Checked without pumping, so the row must have been written during ReportScore
            // itself. The block then disposes the client while the gate is still closed.
            Assert.Equal(1, OutboxRows());   // before any answer, before the quit
        }
        net.Open.Set();
        using var again = Client(net);
        Assert.True(CallOk(again, done => again.SignIn(done)));
        Pump(again, () => Unsent(again) == 0);
        Assert.Equal(new long[] { 77 }, await StoredScores(s));
    }

    [Fact]
    public async Task An_achievement_the_server_confirmed_is_not_sent_again_at_the_next_start()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var net = new Network(s.Handler());
        using (var c = Client(net))
        {
            Assert.True(CallOk(c, done => c.SignIn(done)));
            Assert.True(CallOk(c, done => c.ReportProgress("achievement_login", 100, done)));
            Pump(c, () => Unsent(c) == 0);
        }
        using var again = Client(net);
        Assert.True(CallOk(again, done => again.SignIn(done)));
        // The second run still answers yes, but the unlock is already confirmed, so nothing new
        // goes into the outbox.
        Assert.True(CallOk(again, done => again.ReportProgress("achievement_login", 100, done)));
        Assert.Equal(0, Unsent(again));
        // Reached covers both runs, so the single PUT is the one from the first.
        Assert.Single(net.Reached, r => r.StartsWith("PUT /v1/achievements/achievement_login", StringComparison.Ordinal));
    }

    [Fact]
    public void With_an_unusable_outbox_folder_every_call_is_answered_as_failed()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // A plain file at the folder's path keeps the client from creating the folder and its
        // database there.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            // Down makes Network throw before it uses the inner handler, so no real request is
            // sent.
            var net = new Network(new HttpClientHandler()) { Down = true };
            using var c = Client(net);
            Assert.False(CallOk(c, done => c.SignIn(done)));
            Assert.False(CallOk(c, done => c.ReportScore(5, Board, done, 10)));
            Assert.False(Call<LeaderboardPage>(c, done => c.LoadScores(Board, ScorePeriod.AllTime, 10, done)).Ok);
            Assert.Empty(Call<IReadOnlyList<AchievementProgress>>(c, done => c.LoadAchievements(done)));
            Assert.False(CallOk(c, done => c.Rename("Ann", done)));
        }
        finally { File.Delete(folder); }
    }
}
