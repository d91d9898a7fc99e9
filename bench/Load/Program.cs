/*
 * Main parses the options and calls RunOne once for each database kind, turning the combined
 * verdict into the exit code. RunOne creates a throwaway database, starts the servers in this
 * process, lets Drive produce the load, has Verify compare the database with what the clients
 * recorded, then prints the figures and removes the database. Each client task in Drive works on
 * its own Player and its own lists, and merges them into the shared Run under a lock when it ends.
 * Verify relies on that order: it reads the players only after every task has finished and while
 * the servers are still up.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using Skitter.Server;
using Skitter.Server.Storage;

namespace Skitter.Load;

/// <summary>
/// Drives the real leaderboard server over loopback TCP with many concurrent clients for a bounded
/// time: each client submits scores (now and then resending one, as a client whose answer was lost
/// does) and reads boards. Prints submissions and reads a second with their p50/p99 latency, then
/// checks in the database that every accepted submission is there once and every best is right.
/// </summary>
public static class Program
{
    /// <summary>
    /// Used in the request paths only; the SQL in Verify spells the same name out, so the two must
    /// change together.
    /// </summary>
    private const string Board = "leaderboard_highscore";

    /// <summary>
    /// Returns 0 when every kind that ran was good, 1 when one was not, and 2 for an unknown
    /// option. A skipped kind does not count as a failure.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        int clients = 64, seconds = 10, servers = 1;
        var kinds = new List<string>();
        string postgres = Environment.GetEnvironmentVariable("SKITTER_TEST_POSTGRES");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--clients": clients = Math.Clamp(int.Parse(args[++i]), 1, 512); break;
                case "--seconds": seconds = Math.Clamp(int.Parse(args[++i]), 1, 120); break;
                case "--servers": servers = Math.Clamp(int.Parse(args[++i]), 1, 8); break;
                case "--db": kinds.Add(args[++i]); break;
                case "--postgres": postgres = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: load [--clients N (1-512)] [--seconds S (1-120)] [--servers N (1-8, one database)] [--db sqlite|postgres]... [--postgres CONNECTION]");
                    return 2;
            }
        }
        if (kinds.Count == 0) kinds.Add("sqlite");
        // Postgres joins the default run only when its connection is known and no --db was given.
        // The test of args tells the default "sqlite" from one asked for: "--db sqlite" also
        // leaves one kind in the list, but must stay alone.
        if (kinds.Count == 1 && !args.Contains("--db") && !string.IsNullOrEmpty(postgres)) kinds.Add("postgres");
        bool allGood = true;
        foreach (var kind in kinds)
        {
            if (kind == "postgres" && string.IsNullOrEmpty(postgres))
            {
                Console.WriteLine("postgres: skipped (no --postgres and no SKITTER_TEST_POSTGRES)");
                continue;
            }
            // The &= does not short-circuit, so a later kind still runs after an earlier one
            // failed. SQLite gets one server whatever --servers says.
            allGood &= await RunOne(kind, kind == "postgres" ? postgres : null, clients, seconds, kind == "postgres" ? servers : 1);
        }
        return allGood ? 0 : 1;
    }

    private static async Task<bool> RunOne(string kind, string postgresServer, int clients, int seconds, int servers)
    {
        // Exactly one of these two gets set, and the clean-up below goes by which one is not null.
        // Port 0 in the settings lets the system pick a free port for each server.
        string file = null, pgDatabase = null;
        var settings = new List<string>
        {
            "--Urls=http://127.0.0.1:0",
            // Every client comes from one address here; the limits would rightly stop them.
            "--Limits:PerAddressPerMinute=100000000", "--Limits:PerTokenPerMinute=100000000", "--Limits:RegistrationsPerAddressPerMinute=100000000",
            // The load is of the board's storage: bare scores, taken as they come, and no playbacks.
            "--Verify:Required=false", "--Verify:Workers=0",
        };
        if (postgresServer != null)
        {
            pgDatabase = "skitter_load_" + Guid.NewGuid().ToString("N")[..12];
            await Exec(postgresServer, "CREATE DATABASE " + pgDatabase);   // hex digits only: made here
            // Keeps the host, user and other settings of the given connection and swaps only the
            // database name.
            settings.Add("--Storage:Postgres=" + new NpgsqlConnectionStringBuilder(postgresServer) { Database = pgDatabase });
        }
        else
        {
            file = Path.Combine(Path.GetTempPath(), "skitter-load-" + Guid.NewGuid().ToString("N") + ".db");
            settings.Add("--Storage:Sqlite=" + file);
        }
        // Several servers share one database, each with its own pool, as behind a balancer.
        var apps = new List<WebApplication>();
        for (int i = 0; i < servers; i++)
        {
            var one = ServerApp.Build(settings.ToArray(), b => b.Logging.SetMinimumLevel(LogLevel.Warning));
            await one.StartAsync();
            apps.Add(one);
        }
        var app = apps[0];
        try
        {
            // The real ports are known only after StartAsync, so the addresses are read back from
            // the running servers.
            var addresses = apps.Select(a => new Uri(a.Urls.First(u => u.StartsWith("http://127.0.0.1:", StringComparison.Ordinal)))).ToList();
            var result = await Drive(addresses, clients, TimeSpan.FromSeconds(seconds));
            // Any server's Database would serve, since they share one; it has to be asked before
            // the clean-up stops the servers.
            bool verified = await Verify(app.Services.GetRequiredService<Database>(), result);
            Console.WriteLine($"{kind}: {clients} clients, {seconds} s on loopback, {servers} server{(servers == 1 ? "" : "s")} on one database");
            Console.WriteLine($"  submissions: {result.Submits.Count / result.Elapsed,8:F0}/s  p50 {P(result.Submits, 50),6:F2} ms  p99 {P(result.Submits, 99),6:F2} ms  ({result.Submits.Count} sent, {result.Resent} of them resends)");
            Console.WriteLine($"  board reads: {result.Reads.Count / result.Elapsed,8:F0}/s  p50 {P(result.Reads, 50),6:F2} ms  p99 {P(result.Reads, 99),6:F2} ms  ({result.Reads.Count})");
            Console.WriteLine($"  errors: {result.Errors}   every accepted submission stored once, bests right: {(verified ? "yes" : "NO")}");
            return verified && result.Errors == 0;
        }
        finally
        {
            // Servers go first, so that nothing is still using the database when it is removed.
            foreach (var a in apps)
            {
                await a.StopAsync();
                await a.DisposeAsync();
            }
            if (pgDatabase != null)
            {
                // Pooled connections outlive the servers and would keep the database in use; FORCE
                // ends whatever sessions remain.
                NpgsqlConnection.ClearAllPools();
                await Exec(postgresServer, "DROP DATABASE IF EXISTS " + pgDatabase + " WITH (FORCE)");
            }
            // File.Delete ignores a missing file, so the two side files may be gone already.
            if (file != null) foreach (var f in new[] { file, file + "-wal", file + "-shm" }) File.Delete(f);
        }
    }

    private sealed class Player
    {
        public string Token;
        public string Id;
        public readonly HashSet<string> Accepted = new();
        /// <summary>
        /// -1 means nothing accepted yet, because 0 is a score the clients can send.
        /// </summary>
        public long Best = -1;
        /// <summary>
        /// Null until a submission has been accepted; it then holds the latest accepted one, with
        /// its score beside it for an exact resend.
        /// </summary>
        public string LastSubmission;
        public long LastScore;
    }

    private sealed class Run
    {
        public readonly List<double> Submits = new(), Reads = new();
        public int Errors, Resent, WrongDuplicates;
        public double Elapsed;
        public List<Player> Players;
    }

    private static async Task<Run> Drive(List<Uri> addresses, int clients, TimeSpan length)
    {
        // One client per server, allowed as many connections as there are load clients, so
        // requests do not queue on this side and inflate the latencies.
        var https = addresses.Select(a => new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        { BaseAddress = a, Timeout = TimeSpan.FromSeconds(30) }).ToList();
        // All players register through the first server, before the clock starts; their tokens are
        // then used on the other servers too, which works only through the shared database.
        var http = https[0];
        var players = new List<Player>();
        for (int i = 0; i < clients; i++)
        {
            using var r = await http.PostAsync("/v1/players", Json(new { name = "load" + i }));
            var j = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
            players.Add(new Player { Token = j.GetProperty("token").GetString(), Id = j.GetProperty("playerId").GetString() });
        }
        var run = new Run { Players = players };
        var clock = Stopwatch.StartNew();
        var deadline = length;
        var tasks = players.Select((p, n) => Task.Run(async () =>
        {
            // Deals the clients out in turn: with 3 servers, client 4 uses server 1.
            var http = https[n % https.Count];
            // Seeded by client number, so each client draws the same sequence in every run.
            var random = new Random(n);
            var submits = new List<double>();
            var reads = new List<double>();
            int errors = 0, resent = 0, wrong = 0, round = 0;
            string[] periods = { "all", "week", "today" };
            while (clock.Elapsed < deadline)
            {
                // One round in ten resends the last submission, as after a lost answer: it must count once.
                bool resend = p.LastSubmission != null && random.Next(10) == 0;
                // The client number and round make a fresh id unique within the run: client 10's
                // third one starts "000a-00000002-". Resends do not advance the round.
                string id = resend ? p.LastSubmission : $"{n:x4}-{round++:x8}-{random.Next():x8}";
                long score = resend ? p.LastScore : random.Next(0, 5000);
                var t0 = clock.Elapsed;
                using (var req = Request(HttpMethod.Post, $"/v1/boards/{Board}/scores", new { score, roundSeconds = 60.0, submissionId = id }, p.Token))
                using (var r = await http.SendAsync(req))
                {
                    submits.Add((clock.Elapsed - t0).TotalMilliseconds);
                    // A refused submission keeps its latency sample but leaves the player's record
                    // alone and skips the board read, so only accepted submissions are ever resent
                    // or expected in the database.
                    if (r.StatusCode != HttpStatusCode.OK) { errors++; continue; }
                    bool duplicate = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("duplicate").GetBoolean();
                    // Wrong either way round: a resend taken as new, or a new submission called a
                    // duplicate.
                    if (duplicate != resend) wrong++;
                    if (resend) resent++;
                    else { p.Accepted.Add(id); p.Best = Math.Max(p.Best, score); }
                    p.LastSubmission = id;
                    p.LastScore = score;
                }
                t0 = clock.Elapsed;
                using (var req = Request(HttpMethod.Get, $"/v1/boards/{Board}?period={periods[random.Next(3)]}&top=10", null, p.Token))
                using (var r = await http.SendAsync(req))
                {
                    await r.Content.ReadAsStringAsync();
                    reads.Add((clock.Elapsed - t0).TotalMilliseconds);
                    if (r.StatusCode != HttpStatusCode.OK) errors++;
                }
            }
            // Merged once per client, after its last round, so the lock adds nothing to the
            // measured times.
            lock (run)
            {
                run.Submits.AddRange(submits);
                run.Reads.AddRange(reads);
                run.Errors += errors;
                run.Resent += resent;
                run.WrongDuplicates += wrong;
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        // Rounds under way at the deadline are finished, so the rates divide by the time really
        // taken, not the length asked for.
        run.Elapsed = clock.Elapsed.TotalSeconds;
        foreach (var h in https) h.Dispose();
        return run;
    }

    private static async Task<bool> Verify(Database db, Run run)
    {
        await using var c = await db.OpenAsync(default);
        var counts = new Dictionary<string, long>();
        var bests = new Dictionary<string, long>();
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT player_id, COUNT(*), COUNT(DISTINCT submission_id) FROM submissions GROUP BY player_id";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync())
            {
                // More rows than distinct ids means that a submission was stored twice.
                if (r.GetInt64(1) != r.GetInt64(2)) return false;
                counts[r.GetString(0)] = r.GetInt64(1);
            }
        }
        await using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT player_id, score FROM period_bests WHERE board = 'leaderboard_highscore' AND kind = 0";
            await using var r = await cmd.ExecuteReaderAsync();
            while (await r.ReadAsync()) bests[r.GetString(0)] = r.GetInt64(1);
        }
        bool ok = run.WrongDuplicates == 0;
        foreach (var p in run.Players)
        {
            // A player without rows counts as 0, which is right only if none of its submissions
            // was accepted.
            long stored = counts.GetValueOrDefault(p.Id);
            if (stored != p.Accepted.Count) { Console.WriteLine($"  player {p.Id}: {p.Accepted.Count} accepted, {stored} stored"); ok = false; }
            if (p.Best >= 0 && bests.GetValueOrDefault(p.Id, -1) != p.Best) { Console.WriteLine($"  player {p.Id}: best {p.Best}, stored {bests.GetValueOrDefault(p.Id, -1)}"); ok = false; }
        }
        return ok;
    }

    /// <summary>
    /// Nearest-rank percentile on a sorted copy: of 10 values, p50 is index 4 and p99 is ceil(9.9)
    /// - 1 = 9, the largest. An empty list gives NaN.
    /// </summary>
    private static double P(List<double> values, int percentile)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1)];
    }

    /// <summary>
    /// Builds a new message per call, as HttpClient refuses to send the same one twice.
    /// </summary>
    private static HttpRequestMessage Request(HttpMethod method, string path, object body, string token)
    {
        var m = new HttpRequestMessage(method, path);
        if (body != null) m.Content = Json(body);
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return m;
    }

    private static StringContent Json(object o) => new(JsonSerializer.Serialize(o), Encoding.UTF8, "application/json");

    /// <summary>
    /// Connects with the string as given, not to the load database, since Postgres cannot drop the
    /// database a session is connected to.
    /// </summary>
    private static async Task Exec(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }
}
