/*
 * Checks that a server with a pool of three opens no more than three PostgreSQL connections while
 * forty board reads are in flight. A separate connection samples pg_stat_activity until the reads
 * are done and keeps the highest count.
 */
using Npgsql;
using Skitter.Server.Storage;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>How many connections a server takes from PostgreSQL: what lets several share a stock database.</summary>
public sealed class PostgresPoolTests
{
    [SkippableFact]
    public async Task A_server_under_load_opens_no_more_connections_than_its_pool()
    {
        await using var s = await TestServer.StartAsync(DatabaseKind.Postgres, new() { ["Storage:PoolSize"] = "3" });
        var (_, t) = await s.RegisterAsync("Ann");
        // ToList starts all forty requests now; without it the query would stay lazy.
        var reads = Enumerable.Range(0, 40).Select(_ => s.BoardAsync("?period=week", t)).ToList();
        int most = 0;
        string database = new NpgsqlConnectionStringBuilder(s.ConnectionString).Database;
        await using var watch = new NpgsqlConnection(TestDatabases.PostgresServer);
        await watch.OpenAsync();
        while (reads.Any(r => !r.IsCompleted))
        {
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = @d", watch);
            cmd.Parameters.AddWithValue("d", database);
            most = Math.Max(most, (int)(long)(await cmd.ExecuteScalarAsync())!);
        }
        await Task.WhenAll(reads);
        // The lower bound shows that the sampling saw the server's connections at all; a count of
        // zero would prove nothing.
        Assert.InRange(most, 1, 3);
    }
}
