using Microsoft.Data.Sqlite;

namespace Skitter.Platform.GameServices;

/// <summary>The local board could not be opened for now (locked, full disk, an I/O error): nothing was changed; try again later.</summary>
public sealed class LocalBoardUnavailableException : Exception
{
    public LocalBoardUnavailableException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Opening the local board. What fails is told apart: a file that is not a database, or whose pages
/// or tables are broken, is set aside once (what still reads of it is carried into the new board);
/// a file that may not be written is opened read-only; a locked one, a full disk or an I/O error
/// changes nothing and is tried again later. Waits for a lock are short: the caller is a worker,
/// and a board that stays locked must not hold the game's calls for long.
/// </summary>
public sealed partial class LocalGamesDatabase
{
    /// <summary>Seconds one statement waits for another process's lock before it gives up for now.</summary>
    public const int LockWaitSeconds = 1;

    // The file this connection has open, to notice it being deleted or replaced while the game runs.
    private FileStatus.Status? Identity { get; }

    /// <summary>Opens (creating when missing) the database in <paramref name="folder"/>.</summary>
    /// <exception cref="LocalBoardUnavailableException">It cannot be used for now; nothing was changed.</exception>
    public static LocalGamesDatabase Open(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LocalBoardUnavailableException($"the data folder for '{path}' cannot be made ({e.Message})", e);
        }
        if (PathObstacle.At(path) is string obstacle)
        {
            string aside = SetAsideFile(path);
            Log.Warning($"games: '{path}' was {obstacle}; it is kept as '{Path.GetFileName(aside)}' and a new leaderboard is started");
        }
        try
        {
            return OpenAt(path, SqliteOpenMode.ReadWriteCreate);
        }
        catch (SqliteException ex) when (IsNotADatabase(ex))
        {
            return StartAgain(path, "is not a database", ex, salvage: false);
        }
        catch (SqliteException ex) when (IsBroken(ex))
        {
            return StartAgain(path, "is damaged", ex, salvage: true);
        }
        catch (BrokenBoardException ex)
        {
            return StartAgain(path, ex.Message, ex, salvage: ex.Salvage);
        }
        catch (SqliteException ex) when (IsNotWritable(ex) && File.Exists(path))
        {
            try
            {
                // Read as it stands: on a disk that may not be written, the log's side files cannot be made.
                var db = OpenAt(path, SqliteOpenMode.ReadOnly, immutable: true);
                Log.Warning($"games: '{path}' cannot be written ({ex.Message}); the board is shown but new scores are not kept in this run");
                return db;
            }
            catch (Exception again) when (again is SqliteException or BrokenBoardException)
            {
                throw new LocalBoardUnavailableException($"'{path}' cannot be written or read now ({ex.Message})", ex);
            }
        }
        catch (SqliteException ex)
        {
            throw new LocalBoardUnavailableException($"'{path}' cannot be used now ({Describe(ex)})", ex);
        }
    }

    /// <summary>Opens an existing database for reading only; null when there is none.</summary>
    /// <exception cref="SqliteException">It cannot be read (locked, not a database, damaged).</exception>
    public static LocalGamesDatabase OpenExisting(string folder)
    {
        string path = Path.Combine(Path.GetFullPath(folder), FileName);
        if (!File.Exists(path)) return null;
        try { return OpenAt(path, SqliteOpenMode.ReadOnly, check: false); }
        // On a disk that may not be written the log's side files cannot be made: read the file as it stands.
        catch (SqliteException ex) when (Primary(ex) == 14) { return OpenAt(path, SqliteOpenMode.ReadOnly, check: false, immutable: true); }
    }

    /// <summary>
    /// True when the file this board has open is still the one at its path. A board deleted while the
    /// game runs is written back from the open connection (nothing in it is lost) and false is returned:
    /// the caller opens the path again.
    /// </summary>
    public bool StillAtItsPath()
    {
        if (Identity is not { } mine) return true;
        var there = FileStatus.Of(FilePath);
        if (there is { } t && t.Inode == mine.Inode && t.Device == mine.Device) return true;
        if (there == null && !ReadOnly)
        {
            try
            {
                Execute("VACUUM INTO $path;", null, ("$path", FilePath));
                Log.Warning($"games: '{FilePath}' was deleted while the game ran; it is written back from the open board");
            }
            catch (SqliteException ex)
            {
                Log.Warning($"games: '{FilePath}' was deleted while the game ran and could not be written back ({ex.Message}); a new board is begun");
            }
        }
        else Log.Warning($"games: '{FilePath}' was {(there == null ? "deleted" : "replaced")} while the game ran; the board there is used from now on");
        return false;
    }

    private static LocalGamesDatabase OpenAt(string path, SqliteOpenMode mode, bool check = true, bool immutable = false)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());
        try
        {
            c.Open();
            var db = new LocalGamesDatabase(path, c, mode == SqliteOpenMode.ReadOnly);
            db.Execute($"PRAGMA busy_timeout={LockWaitSeconds * 1000};");
            if (mode != SqliteOpenMode.ReadOnly)
                // Rounds end a few times a minute; a commit needs no wait for the disk in the write-ahead log.
                db.Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            if (check) db.Check();
            if (mode != SqliteOpenMode.ReadOnly) db.Migrate();
            if (check) db.CheckTables();
            return db;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>A quick look at every page: broken pages are found now, once, not at every later read.</summary>
    private void Check()
    {
        string verdict = Scalar("PRAGMA quick_check(1);") as string;
        if (verdict != "ok") throw new BrokenBoardException($"is damaged ({verdict?.ReplaceLineEndings(" ")})", salvage: true);
    }

    private static readonly (string table, string[] columns)[] Tables =
    {
        ("profile", new[] { "id", "name", "created" }),
        ("scores", new[] { "id", "board", "name", "score", "seconds", "at" }),
        ("achievements", new[] { "id", "percent", "completed_at" }),
    };

    /// <summary>Tables lost are made again (by the migration); a table of another shape makes the board unusable.</summary>
    private void CheckTables()
    {
        foreach (var (table, columns) in Tables)
        {
            var have = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            using (var cmd = connection.CreateCommand())
            {
                cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}');";
                using var r = cmd.ExecuteReader();
                while (r.Read()) have.Add(r.GetString(0));
            }
            if (have.Count == 0 && ReadOnly) continue;
            var missing = columns.Where(c => !have.Contains(c)).ToList();
            if (missing.Count > 0)
                throw new BrokenBoardException($"has a table '{table}' of another shape (no {string.Join(", ", missing)})", salvage: true);
        }
        if (!ReadOnly) Execute(Schema);
    }

    private static int Primary(SqliteException ex) => ex.SqliteErrorCode & 0xFF;

    private static bool IsNotADatabase(SqliteException ex) => Primary(ex) == 26;   // SQLITE_NOTADB

    private static bool IsBroken(SqliteException ex) => Primary(ex) == 11;   // SQLITE_CORRUPT

    // SQLITE_PERM, SQLITE_READONLY, SQLITE_CANTOPEN: the file or its folder may not be written.
    private static bool IsNotWritable(SqliteException ex) => Primary(ex) is 3 or 8 or 14;

    private static string Describe(SqliteException ex) => Primary(ex) switch
    {
        5 or 6 => "another program has it locked; it is tried again later",
        13 => "the disk is full; it is tried again later",
        10 => $"an I/O error: {ex.Message}; it is tried again later",
        _ => $"{ex.SqliteErrorCode}: {ex.Message}",
    };
}
