/*
 * Checks that cancelling a token stops a database command that is already running, on SQLite and
 * on PostgreSQL. A query that counts 300 million generated rows is cancelled after 200 ms, and the
 * test looks at both the exception and the time taken.
 */
using System.Diagnostics;
using Skitter.Server.Storage;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>A request given up stops its database work: the request's token reaches the running command.</summary>
public sealed class GivenUpQueryTests
{
    [SkippableTheory]
    [InlineData(DatabaseKind.Sqlite)]
    [InlineData(DatabaseKind.Postgres)]
    public async Task A_long_command_stops_soon_after_its_token_is_cancelled(DatabaseKind kind)
    {
        await using var s = await TestServer.StartAsync(kind);
        using var cts = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        var watch = Stopwatch.StartNew();
        var ex = await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            await using var c = await s.Database.OpenAsync(cts.Token);
            await using var cmd = c.CreateCommand();
            // Seconds of work for either database.
            cmd.CommandText = "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 300000000) SELECT COUNT(*) FROM n;";
            await cmd.ExecuteScalarAsync(cts.Token);
        });
        // The providers may report a cancelled command in different ways, so a database error that
        // Database.Interrupted recognises counts too.
        Assert.True(ex is OperationCanceledException || Database.Interrupted(ex), ex.ToString());
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"stopped after {watch.Elapsed.TotalSeconds:F1} s");
    }
}
