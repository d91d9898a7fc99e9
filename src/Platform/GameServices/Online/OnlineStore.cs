using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skitter.Platform.GameServices;

/// <summary>
/// What the online client keeps in the data folder (games-online.db): the device's account on each
/// server, the achievements it has confirmed complete, and the outbox of reports not yet accepted
/// by it, in the order they were made. Used by one thread at a time (the client holds a lock).
/// </summary>
internal sealed class OnlineStore : IDisposable
{
    public const string FileName = "games-online.db";

    private readonly SqliteConnection connection;
    private readonly string server;

    public sealed record Account(string PlayerId, string Token, string Name);

    public sealed record Report(long Seq, string Kind, string Target, double Value, double Seconds, string SubmissionId, DateTime Made);

    public OnlineStore(string folder, string server)
    {
        this.server = server;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        // Without pooling, Dispose closes the database file itself instead of parking the open
        // handle for reuse.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        // FULL makes WAL sync the log on each commit, which Add's promise rests on. A locked
        // database is waited for up to 2000 ms before a statement fails. AUTOINCREMENT never hands
        // out a seq twice, so a late Remove cannot hit a newer report.
        Run(@"PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=2000;
CREATE TABLE IF NOT EXISTS account (server TEXT PRIMARY KEY, player_id TEXT NOT NULL, token TEXT NOT NULL, name TEXT NOT NULL);
CREATE TABLE IF NOT EXISTS completed (server TEXT NOT NULL, achievement_id TEXT NOT NULL, PRIMARY KEY (server, achievement_id));
CREATE TABLE IF NOT EXISTS outbox (seq INTEGER PRIMARY KEY AUTOINCREMENT, server TEXT NOT NULL, kind TEXT NOT NULL, target TEXT NOT NULL,
    value REAL NOT NULL, seconds REAL NOT NULL, submission_id TEXT NOT NULL, made TEXT NOT NULL);
CREATE TABLE IF NOT EXISTS round_replays (submission_id TEXT PRIMARY KEY, replay BLOB NOT NULL);");
    }

    public Account LoadAccount()
    {
        using var cmd = Command("SELECT player_id, token, name FROM account WHERE server = $s;");
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Account(r.GetString(0), r.GetString(1), r.GetString(2)) : null;
    }

    /// <summary>Keeps the account; a new player on this server starts with no achievement confirmed.</summary>
    public void SaveAccount(Account a)
    {
        if (LoadAccount()?.PlayerId != a.PlayerId) Run("DELETE FROM completed WHERE server = $s;");
        Run("INSERT INTO account (server, player_id, token, name) VALUES ($s, $id, $t, $n) ON CONFLICT (server) DO UPDATE SET player_id = excluded.player_id, token = excluded.token, name = excluded.name;",
            ("$id", a.PlayerId), ("$t", a.Token), ("$n", a.Name));
    }

    /// <summary>Whether the server has confirmed this achievement complete for the device's player.</summary>
    public bool IsCompleted(string achievementId)
    {
        using var cmd = Command("SELECT 1 FROM completed WHERE server = $s AND achievement_id = $a;", ("$a", achievementId));
        return cmd.ExecuteScalar() != null;
    }

    public void MarkCompleted(string achievementId) =>
        Run("INSERT INTO completed (server, achievement_id) VALUES ($s, $a) ON CONFLICT DO NOTHING;", ("$a", achievementId));

    public void ForgetAccount() => Run("DELETE FROM account WHERE server = $s;");

    /// <summary>Keeps a report for sending; it is on disk when this returns.</summary>
    public void Add(string kind, string target, double value, double seconds, DateTime made) =>
        Run("INSERT INTO outbox (server, kind, target, value, seconds, submission_id, made) VALUES ($s, $k, $target, $v, $sec, $sub, $made);",
            ("$k", kind), ("$target", target), ("$v", value), ("$sec", seconds), ("$sub", Guid.NewGuid().ToString("N")),
            ("$made", made.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)));

    /// <summary>Keeps a round's report with its replay (compressed), in one transaction; its submission id.</summary>
    public string AddRound(string board, long score, double seconds, byte[] replay, DateTime made)
    {
        string id = Guid.NewGuid().ToString("N");
        using var tx = connection.BeginTransaction();
        Run("INSERT INTO outbox (server, kind, target, value, seconds, submission_id, made) VALUES ($s, 'round', $target, $v, $sec, $sub, $made);",
            ("$target", board), ("$v", score), ("$sec", seconds), ("$sub", id), ("$made", made.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)));
        Run("INSERT INTO round_replays (submission_id, replay) VALUES ($sub, $r);", ("$sub", id), ("$r", replay));
        tx.Commit();
        return id;
    }

    /// <summary>The compressed replay of a kept round's report, or null.</summary>
    public byte[] ReplayOf(string submissionId)
    {
        using var cmd = Command("SELECT replay FROM round_replays WHERE submission_id = $sub;", ("$sub", submissionId));
        return cmd.ExecuteScalar() as byte[];
    }

    public List<Report> Pending()
    {
        var list = new List<Report>();
        using var cmd = Command("SELECT seq, kind, target, value, seconds, submission_id, made FROM outbox WHERE server = $s ORDER BY seq;");
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new Report(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetDouble(3), r.GetDouble(4), r.GetString(5),
            DateTime.Parse(r.GetString(6), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)));
        return list;
    }

    public void Remove(long seq) =>
        Run("DELETE FROM round_replays WHERE submission_id IN (SELECT submission_id FROM outbox WHERE seq = $seq); DELETE FROM outbox WHERE seq = $seq;", ("$seq", seq));

    public void Dispose() => connection.Dispose();

    private SqliteCommand Command(string sql, params (string, object)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$s", server);
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        return cmd;
    }

    private void Run(string sql, params (string, object)[] args)
    {
        using var cmd = Command(sql, args);
        cmd.ExecuteNonQuery();
    }
}
