/*
 * Runs the headless game as a separate process against a server listening on loopback, and checks
 * what the server does with the round it receives. Listen starts the server on a port from
 * FreePort, and Files holds the port, database path and data folder that a test shares between its
 * servers and its game runs. With no verify workers a round stays queued, which lets the tests
 * look at the board before any playback. The second test then restarts the server on the same
 * database with one worker and polls until the round is ranked.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>
/// The game itself against a real listening server: the autoplayer's round, sent with its replay,
/// is on the board only once the server has played it back, with the playback's score.
/// </summary>
public sealed class GameAgainstServerTests
{
    /// <summary>
    /// Port 0 makes the system choose an unused port. The listener is disposed on return, which
    /// frees the port for the server to bind.
    /// </summary>
    internal static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// With workers at 0 nothing plays rounds back, so they stay in the queue. The default delay is
    /// zero, and then no SlowRounds filter is added.
    /// </summary>
    internal static async Task<WebApplication> Listen(string dbFile, int port, int workers, TimeSpan roundsAnswerAfter = default)
    {
        var app = ServerApp.Build(new[]
        {
            $"--Urls=http://127.0.0.1:{port}", $"--Storage:Sqlite={dbFile}", $"--Verify:Workers={workers}",
        }, b =>
        {
            b.Logging.SetMinimumLevel(LogLevel.Warning);
            if (roundsAnswerAfter > TimeSpan.Zero) b.Services.AddTransient<IStartupFilter>(_ => new SlowRounds(roundsAnswerAfter));
        });
        await app.StartAsync();
        return app;
    }

    /// <summary>A server slow to take rounds (a loaded one): each waits, and is dropped if its sender has given up meanwhile.</summary>
    private sealed class SlowRounds(TimeSpan delay) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (ctx, rest) =>
            {
                // Only posted rounds wait; other requests, such as the queue count the test reads,
                // pass straight through.
                if (HttpMethods.IsPost(ctx.Request.Method) && ctx.Request.Path.Value!.EndsWith("/rounds", StringComparison.Ordinal))
                {
                    // RequestAborted ends the wait when the sender disconnects. Returning without
                    // calling rest means the round never reaches the server's own handlers, so a
                    // game that quit too early leaves the queue empty.
                    try { await Task.Delay(delay, ctx.RequestAborted); }
                    catch (OperationCanceledException) { return; }
                }
                await rest(ctx);
            });
            next(app);
        };
    }

    /// <summary>A test's server address, its database file and the game's data folder (the files removed at the end).</summary>
    private sealed class Files : IDisposable
    {
        public readonly int Port = FreePort();
        public string Url => $"http://127.0.0.1:{Port}";
        public readonly string Db = Path.Combine(Path.GetTempPath(), "skitter-e2e-" + Guid.NewGuid().ToString("N") + ".db");
        public readonly string Data = Path.Combine(Path.GetTempPath(), "skitter-e2e-data-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // Pooled connections keep the database file open, so they are closed before the files
            // are deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { Db, Db + "-wal", Db + "-shm" }) try { File.Delete(f); } catch (IOException) { }
            try { Directory.Delete(Data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// RunGame blocks until the game process exits, hence Task.Run. The string is the last
    /// non-empty line of the game's output, a JSON summary.
    /// </summary>
    private static Task<string> PlayOneRound(string url, string data) => Task.Run(() => ReplayFixture.Shared.RunGame(
        "--headless", "--bot", "--rounds", "1", "--frames", "36000", "--seed", "11", "--games-service", url, "--data-dir", data));

    private static async Task<long> Queued(HttpClient http, string url) =>
        JsonDocument.Parse(await http.GetStringAsync(url + "/v1/verification")).RootElement.GetProperty("counts").GetProperty("queued").GetInt64();

    [Fact]
    public async Task A_headless_run_ends_only_once_a_slow_server_has_taken_its_round()
    {
        using var files = new Files();
        using var http = new HttpClient();
        int port = files.Port;
        string url = files.Url;
        // Longer than the moment a player's quit gives the reports on their way.
        await using var slow = await Listen(files.Db, port, workers: 0, roundsAnswerAfter: TimeSpan.FromSeconds(4));
        await PlayOneRound(url, files.Data);
        // The game has already exited here, and without workers nothing can take the round off the
        // queue, so the count shows that the game waited out the four seconds.
        Assert.Equal(1, await Queued(http, url));
    }

    [Fact]
    public async Task A_round_played_against_the_server_is_ranked_only_after_its_playback_and_can_be_watched_from_its_address()
    {
        using var files = new Files();
        using var http = new HttpClient();
        int port = files.Port;
        string url = files.Url;
        long claimed;
        string played;
        // The block ends this server before the next one binds the same port and opens the same
        // database.
        await using (var queueOnly = await Listen(files.Db, port, workers: 0))
        {
            string summary = await PlayOneRound(url, files.Data);
            // The whole lastRound object is kept as text, so that the watched replay can be
            // compared in all its fields and not just by score.
            played = JsonDocument.Parse(summary).RootElement.GetProperty("lastRound").ToString();
            claimed = JsonDocument.Parse(summary).RootElement.GetProperty("lastRound").GetProperty("score").GetInt64();
            Assert.Equal(1, await Queued(http, url));
            var board = JsonDocument.Parse(await http.GetStringAsync(url + "/v1/boards/leaderboard_highscore")).RootElement;
            Assert.Equal(0, board.GetProperty("total").GetInt64());
            await queueOnly.StopAsync();
        }
        await using var verifying = await Listen(files.Db, port, workers: 1);
        // 2400 tries with 50 ms between them allow at least 120 seconds for the playback.
        for (int i = 0; i < 2400; i++)
        {
            var board = JsonDocument.Parse(await http.GetStringAsync(url + "/v1/boards/leaderboard_highscore")).RootElement;
            if (board.GetProperty("total").GetInt64() == 1)
            {
                var row = board.GetProperty("top")[0];
                Assert.Equal(claimed, row.GetProperty("score").GetInt64());
                // The line names its round; the game watches it from the server's address.
                string address = $"{url}/v1/rounds/{row.GetProperty("round").GetString()}/replay";
                string watched = await Task.Run(() => ReplayFixture.Shared.RunGame("--headless", "--replay", address));
                Assert.Equal(played, JsonDocument.Parse(watched).RootElement.GetProperty("lastRound").ToString());
                return;
            }
            await Task.Delay(50);
        }
        Assert.Fail("the round never reached the board");
    }
}
