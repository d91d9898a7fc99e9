using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Skitter.Platform.GameServices;

/// <summary>
/// What is done with a local board that cannot be used as it is: it is set aside under a fresh name
/// (never deleted), a new board is begun, and what still reads of the old one is carried into it.
/// </summary>
public sealed partial class LocalGamesDatabase
{
    private sealed class BrokenBoardException : Exception
    {
        public BrokenBoardException(string message, bool salvage) : base(message) => Salvage = salvage;
        public bool Salvage { get; }
    }

    /// <summary>Sets the file aside (once: the new board is sound), carries over what still reads of it, and opens a new board.</summary>
    private static LocalGamesDatabase StartAgain(string path, string what, Exception cause, bool salvage)
    {
        SqliteConnection.ClearAllPools();
        string aside = SetAsideFile(path);
        var db = OpenAt(path, SqliteOpenMode.ReadWriteCreate);
        string carried = salvage ? db.CarryOver(aside) : "";
        Log.Warning($"games: '{path}' {what}{(cause is SqliteException s ? $" ({s.SqliteErrorCode}: {s.Message})" : "")}; it is kept as '{Path.GetFileName(aside)}' and a new leaderboard is started{carried}");
        return db;
    }

    /// <summary>
    /// Copies what still reads from the set-aside file, with the columns both share: a table at once,
    /// or, when a broken page stops that, the rounds in small runs of their ids, skipping the runs that
    /// do not read.
    /// </summary>
    private string CarryOver(string aside)
    {
        int rows = 0;
        try
        {
            Execute("ATTACH DATABASE $old AS old;", null, ("$old", aside));
        }
        catch (SqliteException) { return ""; }
        try
        {
            foreach (var (table, columns) in Tables)
            {
                try
                {
                    var shared = new List<string>();
                    using (var cmd = connection.CreateCommand())
                    {
                        cmd.CommandText = $"SELECT name FROM old.pragma_table_info('{table}');";
                        using var r = cmd.ExecuteReader();
                        while (r.Read()) if (columns.Contains(r.GetString(0), StringComparer.OrdinalIgnoreCase)) shared.Add(r.GetString(0));
                    }
                    // A score needs its board, name, score and moment; rows missing any are left (OR IGNORE skips them too).
                    if (shared.Count == 0 || table == "scores" && new[] { "board", "name", "score", "at" }.Any(c => !shared.Contains(c, StringComparer.OrdinalIgnoreCase))) continue;
                    string list = string.Join(", ", shared);
                    string copy = $"INSERT OR IGNORE INTO main.{table} ({list}) SELECT {list} FROM old.{table}";
                    try { rows += Copy(copy + ";"); }
                    catch (SqliteException) when (table == "scores" && shared.Contains("id", StringComparer.OrdinalIgnoreCase))
                    {
                        rows += CopyInRuns(copy);
                    }
                }
                catch (SqliteException) { }
            }
        }
        finally
        {
            try { Execute("DETACH DATABASE old;"); } catch (SqliteException) { }
        }
        return rows > 0 ? $"; {rows} row{(rows == 1 ? "" : "s")} that still read were carried over" : "";
    }

    private int Copy(string sql, long from = 0, long to = 0)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$from", from);
        cmd.Parameters.AddWithValue("$to", to);
        return cmd.ExecuteNonQuery();
    }

    private int CopyInRuns(string copy)
    {
        const int Run = 64;
        long last = Convert.ToInt64(Scalar("SELECT COALESCE(MAX(id), 0) FROM old.scores;"), CultureInfo.InvariantCulture);
        int rows = 0;
        for (long from = 0; from < last; from += Run)
        {
            try { rows += Copy(copy + " WHERE id > $from AND id <= $to;", from, from + Run); }
            catch (SqliteException)
            {
                // A run with a broken page in it: one round at a time, so only those on the page are lost.
                for (long id = from + 1; id <= from + Run; id++)
                {
                    try { rows += Copy(copy + " WHERE id = $from;", id); }
                    catch (SqliteException) { }
                }
            }
        }
        return rows;
    }

    private static string SetAsideFile(string path)
    {
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n;
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (string extra in new[] { "-wal", "-shm" })
            if (File.Exists(path + extra)) File.Move(path + extra, aside + extra);
        return aside;
    }
}
