using Npgsql;
using Xunit;

namespace Skitter.Server.Tests;

/// <summary>
/// The databases the server's tests run on: a fresh SQLite file each, or a fresh database on the
/// PostgreSQL server named by SKITTER_TEST_POSTGRES (test.sh starts one). Without that server the
/// PostgreSQL tests are skipped, and with CI set they fail instead.
/// </summary>
public static class TestDatabases
{
    public const string PostgresVariable = "SKITTER_TEST_POSTGRES";

    public static string PostgresServer
    {
        get
        {
            string cs = Environment.GetEnvironmentVariable(PostgresVariable);
            if (string.IsNullOrWhiteSpace(cs))
            {
                if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                    throw new InvalidOperationException($"CI is set but {PostgresVariable} names no PostgreSQL server");
                Skip.If(true, $"no PostgreSQL server ({PostgresVariable} is not set)");
            }
            return cs;
        }
    }

    /// <summary>A new empty database on the test server; its connection string.</summary>
    public static async Task<string> NewPostgresAsync()
    {
        string server = PostgresServer;
        string name = "skitter_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(server))
        {
            await c.OpenAsync();
            await using var cmd = c.CreateCommand();
            // A database name cannot be a parameter; this one is made here of hex digits only.
            cmd.CommandText = "CREATE DATABASE " + name;
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(server) { Database = name, Pooling = true }.ToString();
    }

    public static async Task DropPostgresAsync(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        string name = b.Database;
        NpgsqlConnection.ClearAllPools();
        await using var c = new NpgsqlConnection(PostgresServer);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "DROP DATABASE IF EXISTS " + name + " WITH (FORCE)";
        await cmd.ExecuteNonQueryAsync();
    }
}
