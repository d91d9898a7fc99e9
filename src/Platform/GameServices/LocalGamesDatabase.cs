using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skitter.Platform.GameServices;

/// <summary>
/// The games service of this machine: one SQLite file in the data folder holding the local
/// profile, every finished round's score and the achievements. All statements are parameterised.
/// How the file is opened, and what is done with one that cannot be (LocalGamesDatabase.Opening.cs):
/// only a file that is not a database, or one whose pages or tables are broken, is set aside, once;
/// a locked, read-only or full one is used read-only or tried again later, never reset.
/// </summary>
public sealed partial class LocalGamesDatabase : IDisposable
{
    public const string FileName = "games.db";
    /// <summary>
    /// Must agree with the number Migrate's script writes to user_version: raising only this one
    /// would make the script run again at each Open.
    /// </summary>
    private const int SchemaVersion = 1;

    private readonly SqliteConnection connection;

    public string FilePath { get; }

    /// <summary>True when the file may only be read (a read-only file or disk): reports then fail, boards still show.</summary>
    public bool ReadOnly { get; }

    private LocalGamesDatabase(string path, SqliteConnection connection, bool readOnly = false)
    {
        FilePath = path;
        this.connection = connection;
        ReadOnly = readOnly;
        Identity = FileStatus.Of(path);
    }

    private void Migrate()
    {
        long version = (long)Scalar("PRAGMA user_version;");
        if (version >= SchemaVersion) return;
        using var tx = connection.BeginTransaction();
        Execute(Schema + "PRAGMA user_version = 1;", tx);
        tx.Commit();
    }

    // Every table and index the game uses; run again over a file that lost some, it puts them back.
    private const string Schema = @"
CREATE TABLE IF NOT EXISTS profile (id INTEGER PRIMARY KEY CHECK (id = 1), name TEXT NOT NULL, created TEXT NOT NULL);
CREATE TABLE IF NOT EXISTS scores (id INTEGER PRIMARY KEY AUTOINCREMENT, board TEXT NOT NULL, name TEXT NOT NULL,
    score INTEGER NOT NULL, seconds REAL NOT NULL DEFAULT 0, at TEXT NOT NULL);
CREATE INDEX IF NOT EXISTS scores_by_board ON scores (board, score DESC, at, id);
CREATE TABLE IF NOT EXISTS achievements (id TEXT PRIMARY KEY, percent REAL NOT NULL, completed_at TEXT);
";

    public string ProfileName() => Scalar("SELECT CAST(name AS TEXT) FROM profile WHERE id = 1;") as string is { Length: > 0 } name ? name : null;

    /// <summary>
    /// Names the profile. The board's rows stored under its previous name are the same player's and
    /// follow the new one, so nobody shows on the board under two names.
    /// </summary>
    public void SetProfileName(string name)
    {
        using var tx = connection.BeginTransaction();
        Execute("UPDATE scores SET name = $name WHERE name = (SELECT name FROM profile WHERE id = 1);", tx, ("$name", name));
        Execute("INSERT INTO profile (id, name, created) VALUES (1, $name, $now) ON CONFLICT (id) DO UPDATE SET name = excluded.name;",
            tx, ("$name", name), ("$now", Stamp(DateTime.UtcNow)));
        tx.Commit();
    }

    public void AddScore(string board, string name, long score, double seconds, DateTime at)
    {
        Execute("INSERT INTO scores (board, name, score, seconds, at) VALUES ($board, $name, $score, $seconds, $at);",
            null, ("$board", board), ("$name", name), ("$score", score), ("$seconds", seconds), ("$at", Stamp(at)));
    }

    /// <summary>Every entry of a board since <paramref name="since"/> (all when null), best first; ties go to the earlier round.</summary>
    public List<ScoreEntry> Board(string board, DateTime? since, int limit)
    {
        var list = new List<ScoreEntry>();
        using var cmd = connection.CreateCommand();
        // A row written by hand (or by another program) may hold NULLs or text where numbers go: read as empty and 0.
        cmd.CommandText = "SELECT COALESCE(CAST(name AS TEXT), ''), COALESCE(CAST(score AS INTEGER), 0), COALESCE(CAST(at AS TEXT), '') " +
                          "FROM scores WHERE board = $board AND COALESCE(at, '') >= $since ORDER BY COALESCE(score, 0) DESC, at, id LIMIT $limit;";
        cmd.Parameters.AddWithValue("$board", board);
        cmd.Parameters.AddWithValue("$since", since.HasValue ? Stamp(since.Value) : "");
        cmd.Parameters.AddWithValue("$limit", limit);
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new ScoreEntry(list.Count + 1, r.GetString(0), r.GetInt64(1), ParseStamp(r.GetString(2)), list.Count == 0));
        return list;
    }

    public int Count(string board, DateTime? since) =>
        Convert.ToInt32(Scalar("SELECT COUNT(*) FROM scores WHERE board = $board AND COALESCE(at, '') >= $since;",
            ("$board", board), ("$since", since.HasValue ? Stamp(since.Value) : "")), CultureInfo.InvariantCulture);

    public List<AchievementProgress> Achievements()
    {
        var list = new List<AchievementProgress>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(CAST(id AS TEXT), ''), COALESCE(CAST(percent AS REAL), 0), CAST(completed_at AS TEXT) FROM achievements ORDER BY id;";
        using var r = cmd.ExecuteReader();
        while (r.Read())
            list.Add(new AchievementProgress(r.GetString(0), r.GetDouble(1), r.IsDBNull(2) ? null : ParseStamp(r.GetString(2))));
        return list;
    }

    /// <summary>Raises an achievement's progress (never lowers it); the moment it first reaches 100 is kept.</summary>
    public void SetProgress(string id, double percent, DateTime at)
    {
        Execute(@"INSERT INTO achievements (id, percent, completed_at) VALUES ($id, $p, CASE WHEN $p >= 100 THEN $at END)
ON CONFLICT (id) DO UPDATE SET percent = MAX(percent, excluded.percent),
    completed_at = COALESCE(completed_at, excluded.completed_at);",
            null, ("$id", id), ("$p", percent), ("$at", Stamp(at)));
    }

    public void Dispose() => connection.Dispose();

    internal static string Stamp(DateTime at) => at.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    internal static DateTime ParseStamp(string s) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;

    private object Scalar(string sql, params (string name, object value)[] args)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        return cmd.ExecuteScalar();
    }

    private void Execute(string sql, SqliteTransaction tx = null, params (string name, object value)[] args)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }
}
