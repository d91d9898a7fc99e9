/*
 * Seeds a PostgreSQL database with players, period bests and score counts, or takes one kept from
 * an earlier run, then times HTTP reads against a server hosted in the same process. Main drives
 * it in order: migrations, Seed, a token file in the temp directory, server start, then Time for
 * each kind of read at 1 and at 32 clients, with P reducing the times to percentiles. Seeding
 * writes to the tables directly, so the three COPY loads must agree on player ids, periods and
 * counts. The server is stopped before the database is dropped, and the exit code tells whether
 * the targets were met.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Npgsql;
using NpgsqlTypes;
using Skitter.Server;
using Skitter.Server.Storage;

namespace Skitter.BoardsBench;

/// <summary>
/// Board reads on a big board: seeds a fresh PostgreSQL database with that many players (each with
/// an all-time best; a share of them this month, this week, today), starts the real server on a
/// loopback port and times the reads a client makes over HTTP, one at a time and then 32 at once:
/// the top ten, a player's board (their rank and the places around them), this week's and today's.
/// Prints p50/p99 per read and whether each target is met.
/// </summary>
public static class Program
{
    private const string Board = "leaderboard_highscore";
    /// <summary>
    /// The token flag decides whether the Authorization header is sent. The target is a p99 in
    /// milliseconds, and it is judged only in the pass with one client. The from=500000 page is
    /// fixed and does not scale with --players.
    /// </summary>
    private static readonly (string name, string query, bool token, double target)[] Reads =
    {
        ("top 10", "?period=all&top=10", false, 10),
        ("rank + around", "?period=all&top=10", true, 20),
        ("page at rank 500,000", "?period=all&top=10&from=500000", false, 20),
        ("week + rank", "?period=week&top=10", true, 30),
        ("today + rank", "?period=today&top=10", true, 30),
    };

    public static async Task<int> Main(string[] args)
    {
        int players = 1_000_000, samples = 2000;
        string scores = "game";
        string postgres = Environment.GetEnvironmentVariable("SKITTER_TEST_POSTGRES");
        bool keep = false;
        string reuse = null;
        // A flag with a value reads it through ++i, so the loop does not take the value for
        // another flag.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--players": players = int.Parse(args[++i]); break;
                case "--samples": samples = int.Parse(args[++i]); break;
                case "--scores": scores = args[++i]; break;
                case "--postgres": postgres = args[++i]; break;
                case "--keep": keep = true; break;
                case "--reuse": reuse = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: boards [--players N] [--samples N] [--scores game|uniform] [--postgres CONNECTION] [--keep] [--reuse DATABASE]");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(postgres)) { Console.Error.WriteLine("no PostgreSQL: give --postgres or set SKITTER_TEST_POSTGRES"); return 2; }
        // A new name ends in the first 12 hex digits of a GUID, so concurrent runs get separate
        // databases.
        string database = reuse ?? "skitter_boards_" + Guid.NewGuid().ToString("N")[..12];
        string cs = new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ToString();
        List<string> tokens;
        var clock = Stopwatch.StartNew();
        if (reuse == null)
        {
            // Runs on the connection string as given, because the database named in cs does not
            // exist yet.
            await Exec(postgres, "CREATE DATABASE " + database);   // made here of hex digits only
            try
            {
                // The migrations must come first: Seed copies rows straight into the tables and
                // creates none itself.
                using (var db = Database.Postgres(cs)) await Migrations.ApplyAsync(db, default);
                tokens = await Seed(cs, players, scores);
            }
            catch
            {
                // Pooled connections stay open after they are disposed and would count as users of
                // the database, so they are closed before the drop; FORCE ends sessions that
                // remain.
                NpgsqlConnection.ClearAllPools();
                await Exec(postgres, "DROP DATABASE IF EXISTS " + database + " WITH (FORCE)");
                throw;
            }
            // The database holds only hashes of the secrets, so a later --reuse run can get its
            // tokens from nowhere but this file.
            await File.WriteAllLinesAsync(Path.Combine(Path.GetTempPath(), database + ".tokens"), tokens);
            Console.WriteLine($"seeded {players:N0} players ({scores} scores) in {clock.Elapsed.TotalSeconds:F0} s into {database}");
        }
        else tokens = (await File.ReadAllLinesAsync(Path.Combine(Path.GetTempPath(), database + ".tokens"))).ToList();
        await PrintSizes(cs);

        // Port 0 lets the system pick a free port. The limits are raised because all the reads
        // come from one address, and the usual ones could refuse them in the middle of a
        // measurement.
        var app = ServerApp.Build(new[]
        {
            "--Urls=http://127.0.0.1:0", "--Storage:Postgres=" + cs,
            "--Limits:PerAddressPerMinute=100000000", "--Limits:PerTokenPerMinute=100000000",
        }, b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        bool met = true;
        try
        {
            // Read after StartAsync, when Urls holds the port really bound instead of 0.
            var address = new Uri(app.Urls.First());
            // 64 connections are more than the 32 readers, so no read waits in the client for a
            // connection and has that wait counted as server time.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            var random = new Random(1);
            foreach (int concurrency in new[] { 1, 32 })
            {
                Console.WriteLine($"{concurrency} client{(concurrency == 1 ? "" : "s")} at once, {samples} reads each kind (after 200 to warm up):");
                foreach (var (name, query, withToken, target) in Reads)
                {
                    // The times of these 200 reads are dropped; they let connections, caches and
                    // compiled code settle before the measured run.
                    await Time(http, query, withToken, tokens, random, 200, concurrency);
                    var times = await Time(http, query, withToken, tokens, random, samples, concurrency);
                    double p50 = P(times, 50), p99 = P(times, 99);
                    // With 32 clients the figures are only printed and ok is always true. With
                    // one, "top 10" passes at a p99 of 10.00 ms and fails at 10.01.
                    bool ok = concurrency > 1 || p99 <= target;
                    met &= ok;
                    Console.WriteLine($"  {name,-22} p50 {p50,7:F2} ms   p99 {p99,7:F2} ms" + (concurrency == 1 ? $"   target p99 <= {target} ms  {(ok ? "met" : "NOT MET")}" : ""));
                }
            }
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Without --keep the database and its token file go, including a database named by
            // --reuse; pass both flags to use it again.
            if (!keep)
            {
                NpgsqlConnection.ClearAllPools();
                await Exec(postgres, "DROP DATABASE IF EXISTS " + database + " WITH (FORCE)");
                File.Delete(Path.Combine(Path.GetTempPath(), database + ".tokens"));
            }
            else Console.WriteLine($"kept: --reuse {database}");
        }
        return met ? 0 : 1;
    }

    /// <summary>
    /// Runs the given number of workers over one shared counter, so count is the total and not a
    /// number per worker: 2,000 reads among 32 workers are about 62 each. The times come back in no
    /// useful order.
    /// </summary>
    private static async Task<List<double>> Time(HttpClient http, string query, bool withToken, List<string> tokens, Random random, int count, int concurrency)
    {
        var all = new List<double>();
        int next = 0;
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(async _ =>
        {
            var mine = new List<double>();
            // Increment returns the new value, so the claims run from 1 to count, and each worker
            // stops at its first claim beyond that.
            while (Interlocked.Increment(ref next) <= count)
            {
                string token;
                // Random is not made for concurrent use and the workers share this one, hence the
                // lock. It is taken before the clock starts, so waiting for it is not timed.
                lock (random) token = tokens[random.Next(tokens.Count)];
                using var request = new HttpRequestMessage(HttpMethod.Get, $"/v1/boards/{Board}{query}");
                if (withToken) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                var t0 = Stopwatch.GetTimestamp();
                using var response = await http.SendAsync(request);
                await response.Content.ReadAsStringAsync();
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // An answer other than 200 ends the benchmark with an exception, so quick error
                // replies cannot pass for good times.
                if (response.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"{query}: {(int)response.StatusCode}");
            }
            lock (all) all.AddRange(mine);
        }));
        return all;
    }

    /// <summary>Players with an all-time best each; 30 % played this month, 15 % this week, 5 % today. Tokens of 2,000 of them.</summary>
    private static async Task<List<string>> Seed(string cs, int players, string scoreKind)
    {
        // The fixed seed repeats the sequence of draws, not the exact data: times count back from
        // the current moment and the token secrets come from the cryptographic generator.
        var random = new Random(42);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Indexed by the number of the PeriodKind below, so the order of this list must match the
        // enum's values.
        var periodsNow = Period.Of(now);
        var counts = new Dictionary<(int kind, long idx, int level, long bucket), long>();
        var tokens = new List<string>();
        // Any kind but "uniform" gives the game's shape: the median is e^5, about 148, and one
        // deviation above it e^6.2, about 493. Both shapes stop at 10,000,000, as the upper bound
        // of NextInt64 is exclusive.
        long Score() => scoreKind == "uniform" ? random.NextInt64(0, 10_000_001)
            // Most rounds score a few hundred, a few go far: many equal scores, a long tail.
            : Math.Min(10_000_000, (long)Math.Exp(5 + 1.2 * Normal(random)));

        // Loading millions of rows takes longer than a command's usual time-out.
        await using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(cs) { CommandTimeout = 0 }.ToString());
        await c.OpenAsync();
        var fake = new byte[32];
        // Binary COPY does no conversion: the values of each row must follow the column list in
        // order and in the column's exact type.
        await using (var w = await c.BeginBinaryImportAsync("COPY players (id, name, token_hash, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                string id = Id(i);
                byte[] hash;
                // Spreads the tokens evenly over the ids: 1,000,000 players give a step of 500 and
                // 2,000 tokens. Below 4,000 players the step is 1, so the first 2,000 get them, or
                // everyone if there are fewer.
                if (i % Math.Max(1, players / 2000) == 0 && tokens.Count < 2000)
                {
                    string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
                    tokens.Add(id + "." + secret);
                    // Only the secret after the dot is hashed, not the whole token. Players
                    // without a token get 32 random bytes, a row of the same size.
                    hash = SHA256.HashData(Encoding.UTF8.GetBytes(secret));
                }
                else { random.NextBytes(fake); hash = fake; }
                await w.StartRowAsync();
                await w.WriteAsync(id, NpgsqlDbType.Text);
                await w.WriteAsync("player" + i, NpgsqlDbType.Text);
                await w.WriteAsync(hash, NpgsqlDbType.Bytea);
                await w.WriteAsync(now - 90L * Period.DayMs, NpgsqlDbType.Bigint);
            }
            // Without this call, disposing the writer cancels the import and no row is kept.
            await w.CompleteAsync();
        }
        await using (var bests = await c.BeginBinaryImportAsync("COPY period_bests (board, kind, idx, player_id, score, at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                string id = Id(i);
                // One roll against cumulative limits: 5 % land in today, the next 10 % in this
                // week and the next 15 % in this month, which makes 15 % for the week and 30 % for
                // the month in all.
                double roll = random.NextDouble();
                // When the player's last round was: today, this week, this month, or earlier.
                long at = roll < 0.05 ? now - random.NextInt64(0, Math.Max(1, now - periodsNow[1].StartMs))
                    : roll < 0.15 ? now - random.NextInt64(0, Math.Max(1, now - periodsNow[2].StartMs))
                    : roll < 0.30 ? now - random.NextInt64(0, Math.Max(1, now - periodsNow[3].StartMs))
                    : now - random.NextInt64(31 * Period.DayMs, 365 * Period.DayMs);
                long best = Score();
                foreach (var p in Period.Of(at))
                {
                    // Keeps the all-time entry and those of periods still running; a round from an
                    // earlier day, week or month adds no row for it.
                    if (p.Kind != PeriodKind.All && p != periodsNow[(int)p.Kind]) continue;
                    // A period's score is capped at the all-time best, which no shorter period may
                    // exceed.
                    long score = p.Kind == PeriodKind.All ? best : Math.Min(best, Score());
                    await bests.StartRowAsync();
                    await bests.WriteAsync(Board, NpgsqlDbType.Text);
                    await bests.WriteAsync((int)p.Kind, NpgsqlDbType.Integer);
                    await bests.WriteAsync(p.Index, NpgsqlDbType.Bigint);
                    await bests.WriteAsync(id, NpgsqlDbType.Text);
                    await bests.WriteAsync(score, NpgsqlDbType.Bigint);
                    await bests.WriteAsync(at, NpgsqlDbType.Bigint);
                    // Counted for exactly the rows written, so score_counts agrees with
                    // period_bests.
                    Count(counts, p, score);
                }
            }
            await bests.CompleteAsync();
        }
        await using (var w = await c.BeginBinaryImportAsync("COPY score_counts (board, kind, idx, level, bucket, n) FROM STDIN (FORMAT BINARY)"))
        {
            foreach (var ((kind, idx, level, bucket), n) in counts)
            {
                await w.StartRowAsync();
                await w.WriteAsync(Board, NpgsqlDbType.Text);
                await w.WriteAsync(kind, NpgsqlDbType.Integer);
                await w.WriteAsync(idx, NpgsqlDbType.Bigint);
                await w.WriteAsync(level, NpgsqlDbType.Integer);
                await w.WriteAsync(bucket, NpgsqlDbType.Bigint);
                await w.WriteAsync(n, NpgsqlDbType.Bigint);
            }
            await w.CompleteAsync();
        }
        // Freshly copied tables have no planner statistics yet; without them the timed reads could
        // run on poor plans. VACUUM cannot run inside a transaction, and Exec opens none.
        await Exec(cs, "VACUUM ANALYZE");
        return tokens;
    }

    /// <summary>
    /// Adds each entry at two levels: level 0 by exact score, level 1 by the score shifted right,
    /// so 2^BucketShift neighbouring scores share a bucket. Both levels sum to the same number of
    /// entries.
    /// </summary>
    private static void Count(Dictionary<(int, long, int, long), long> counts, Period p, long score)
    {
        var k0 = ((int)p.Kind, p.Index, 0, score);
        var k1 = ((int)p.Kind, p.Index, 1, score >> ScoreCounts.BucketShift);
        counts[k0] = counts.GetValueOrDefault(k0) + 1;
        counts[k1] = counts.GetValueOrDefault(k1) + 1;
    }

    private static async Task PrintSizes(string cs)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = @"SELECT kind, COUNT(*) FROM period_bests GROUP BY kind ORDER BY kind;";
        await using var r = await cmd.ExecuteReaderAsync();
        var parts = new List<string>();
        while (await r.ReadAsync()) parts.Add($"{Period.Name((PeriodKind)r.GetInt32(0))} {r.GetInt64(1):N0}");
        Console.WriteLine("entries: " + string.Join(", ", parts));
    }

    /// <summary>
    /// 32 lower-case hex digits padded with zeros, so 255 ends in "ff" after thirty zeros. It
    /// depends on i alone, which lets the players and period_bests loads name the same player.
    /// </summary>
    private static string Id(int i) => i.ToString("x32");

    /// <summary>
    /// Box-Muller: two uniform draws make one standard normal value. NextDouble can return 0 but
    /// never 1, so 1 - NextDouble keeps Log away from zero.
    /// </summary>
    private static double Normal(Random r) => Math.Sqrt(-2 * Math.Log(1 - r.NextDouble())) * Math.Cos(2 * Math.PI * r.NextDouble());

    /// <summary>
    /// Nearest-rank percentile on a sorted copy: for 2,000 values p99 is index 1979, the 1,980th
    /// smallest, and p50 is index 999. The list must not be empty.
    /// </summary>
    private static double P(List<double> values, int percentile)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(percentile / 100.0 * sorted.Length) - 1)];
    }

    /// <summary>
    /// Opens a connection for each statement, so it can work on another database than the caller's.
    /// The 600-second limit leaves room for VACUUM on a big board.
    /// </summary>
    private static async Task Exec(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = 600;
        await cmd.ExecuteNonQueryAsync();
    }
}
