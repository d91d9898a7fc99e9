using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>
/// The game itself against a real listening server: the autoplayer's round, sent with its replay,
/// is on the board only once the server has played it back, with the playback's score.
/// </summary>
public sealed class GameAgainstServerTests
{
    internal static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    internal static async Task<WebApplication> Listen(string dbFile, int port, int workers)
    {
        var app = ServerApp.Build(new[]
        {
            $"--Urls=http://127.0.0.1:{port}", $"--Storage:Sqlite={dbFile}", $"--Verify:Workers={workers}",
        }, b => b.Logging.SetMinimumLevel(LogLevel.Warning));
        await app.StartAsync();
        return app;
    }

    [Fact]
    public async Task A_round_played_against_the_server_is_ranked_only_after_its_playback_and_can_be_watched_from_its_address()
    {
        string db = Path.Combine(Path.GetTempPath(), "skitter-e2e-" + Guid.NewGuid().ToString("N") + ".db");
        string data = Path.Combine(Path.GetTempPath(), "skitter-e2e-data-" + Guid.NewGuid().ToString("N"));
        int port = FreePort();
        string url = $"http://127.0.0.1:{port}";
        using var http = new HttpClient();
        try
        {
            long claimed;
            string played;
            await using (var queueOnly = await Listen(db, port, workers: 0))
            {
                string summary = await Task.Run(() => ReplayFixture.Shared.RunGame("--headless", "--bot", "--rounds", "1", "--frames", "36000",
                    "--seed", "11", "--games-service", url, "--data-dir", data));
                played = JsonDocument.Parse(summary).RootElement.GetProperty("lastRound").ToString();
                claimed = JsonDocument.Parse(summary).RootElement.GetProperty("lastRound").GetProperty("score").GetInt64();
                var counts = JsonDocument.Parse(await http.GetStringAsync(url + "/v1/verification")).RootElement.GetProperty("counts");
                Assert.Equal(1, counts.GetProperty("queued").GetInt64());
                var board = JsonDocument.Parse(await http.GetStringAsync(url + "/v1/boards/leaderboard_highscore")).RootElement;
                Assert.Equal(0, board.GetProperty("total").GetInt64());
                await queueOnly.StopAsync();
            }
            await using var verifying = await Listen(db, port, workers: 1);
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
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            foreach (var f in new[] { db, db + "-wal", db + "-shm" }) try { File.Delete(f); } catch (IOException) { }
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
