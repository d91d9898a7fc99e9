using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Skitter.Server.Storage;

public enum DatabaseKind { Sqlite, Postgres }

/// <summary>
/// Where the server keeps its data: an SQLite file (one server process) or a PostgreSQL database
/// (any number of server processes behind a load balancer). Hands out open connections; with
/// SQLite, writes also pass one at a time through <see cref="WriteGate"/>, since the file takes one
/// writer at a time and waiting in memory is cheaper than retrying on a busy file.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly string connectionString;
    private readonly NpgsqlDataSource postgres;

    public DatabaseKind Kind { get; }
    public SemaphoreSlim WriteGate { get; } = new(1, 1);

    private Database(DatabaseKind kind, string connectionString, NpgsqlDataSource postgres)
    {
        Kind = kind;
        this.connectionString = connectionString;
        this.postgres = postgres;
    }

    public static Database Sqlite(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var cs = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 10 }.ToString();
        var db = new Database(DatabaseKind.Sqlite, cs, null);
        using var c = new SqliteConnection(cs);
        c.Open();
        using var cmd = c.CreateCommand();
        // The write-ahead log lets board reads go on while a score is written.
        cmd.CommandText = "PRAGMA journal_mode=WAL;";
        cmd.ExecuteNonQuery();
        return db;
    }

    /// <summary>Connections one server keeps to PostgreSQL at most, unless "Storage:PoolSize" says otherwise.</summary>
    public const int DefaultPoolSize = 20;

    /// <param name="poolSize">the most connections this server opens to the database; overrides the connection string's own</param>
    public static Database Postgres(string connectionString, int poolSize = DefaultPoolSize)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString) { MaxPoolSize = Math.Max(1, poolSize) };
        if (b.MinPoolSize > b.MaxPoolSize) b.MinPoolSize = b.MaxPoolSize;
        return new(DatabaseKind.Postgres, b.ToString(), NpgsqlDataSource.Create(b.ToString()));
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        if (Kind == DatabaseKind.Postgres) return await postgres.OpenConnectionAsync(ct);
        var c = new SqliteConnection(connectionString);
        await c.OpenAsync(ct);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout=10000; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;";
        await cmd.ExecuteNonQueryAsync(ct);
        // SQLite's driver checks the token only before a command starts: a request given up midway
        // interrupts what the connection is running, so an abandoned read stops using a core.
        if (ct.CanBeCanceled)
        {
            var interrupt = ct.Register(() => SQLitePCL.raw.sqlite3_interrupt(c.Handle));
            c.Disposed += (_, _) => interrupt.Dispose();
        }
        return c;
    }

    /// <summary>Runs a writing unit of work in one transaction (one at a time on SQLite).</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct)
    {
        bool gated = Kind == DatabaseKind.Sqlite;
        if (gated) await WriteGate.WaitAsync(ct);
        try
        {
            await using var c = await OpenAsync(ct);
            await using var tx = await c.BeginTransactionAsync(ct);
            var result = await work(c, tx);
            await tx.CommitAsync(ct);
            return result;
        }
        finally
        {
            if (gated) WriteGate.Release();
        }
    }

    /// <summary>An SQLite command stopped by <see cref="OpenAsync"/>'s token: the request was given up, not a fault.</summary>
    public static bool Interrupted(Exception ex) => ex is SqliteException { SqliteErrorCode: 9 };

    public void Dispose()
    {
        postgres?.Dispose();
        WriteGate.Dispose();
        if (Kind == DatabaseKind.Sqlite) SqliteConnection.ClearAllPools();
    }
}
