namespace Skitter.Platform.Storage;

/// <summary>
/// One game process at a time writes a data folder: it holds an exclusive lock on a file of its own
/// there (<see cref="FileName"/>). The lock is the operating system's, so it goes with the process
/// however that ends, and it covers that one file only: other files in the folder (the games
/// service's database) are opened as usual. A lock that cannot be taken (a folder or a file no one
/// can open in its place, a full disk) leaves this copy without the right to write until it can be
/// taken: the store asks before each write (<see cref="IFolderGuard"/>). A lock file deleted while
/// the game runs is noticed within a second and made again, unless another copy has taken the
/// folder meanwhile, which then keeps it: never two writers.
/// </summary>
public sealed class DataFolderLock : IDisposable, IFolderGuard
{
    public const string FileName = "skitter.lock";

    static readonly TimeSpan WatchEvery = TimeSpan.FromSeconds(1);

    readonly object _gate = new();
    readonly string _folder;
    readonly System.Collections.Concurrent.ConcurrentQueue<string> _notes = new();
    FileStream _stream;
    Timer _watch;
    string _problem;
    bool _heldByAnother;
    bool _regained;
    bool _disposed;

    DataFolderLock(string folder)
    {
        _folder = System.IO.Path.GetFullPath(folder);
        Path = System.IO.Path.Combine(_folder, FileName);
    }

    public string Path { get; }

    public enum Outcome { Taken, HeldByAnother, Unavailable }

    /// <summary>How things stand: held, held by another copy (for good), or not to be had for now.</summary>
    public Outcome State
    {
        get
        {
            lock (_gate) return _stream != null ? Outcome.Taken : _heldByAnother ? Outcome.HeldByAnother : Outcome.Unavailable;
        }
    }

    /// <summary>Why the lock is not held, or null while it is.</summary>
    public string Problem { get { lock (_gate) return _stream != null ? null : _problem; } }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (creating the folder) if it can be had; the result
    /// says how it went (<see cref="State"/>, <see cref="Problem"/>) and, unless another copy holds
    /// the folder, keeps trying and watching from then on.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        var taken = new DataFolderLock(folder);
        lock (taken._gate) taken.TryTake();
        if (!taken._heldByAnother) taken._watch = new Timer(_ => taken.Watch(), null, WatchEvery, WatchEvery);
        return taken;
    }

    /// <summary>The next thing the lock has to say for the log (a lock file made again), or null.</summary>
    public string NextNote() => _notes.TryDequeue(out string note) ? note : null;

    public string Check(out bool lost, out bool regained)
    {
        lock (_gate)
        {
            Keep();
            lost = _heldByAnother;
            regained = _regained;
            _regained = false;
            return _stream != null ? null : _problem;
        }
    }

    public void GiveUp()
    {
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _heldByAnother = true;
            _problem = "another copy of the game saved to the data folder meanwhile";
        }
    }

    void Watch()
    {
        lock (_gate) Keep();
    }

    /// <summary>Under the gate: holds on to the lock, or takes it if it can be had now.</summary>
    void Keep()
    {
        if (_disposed || _heldByAnother) return;
        if (_stream != null)
        {
            if (StillOurs()) return;
            _stream.Dispose();
            _stream = null;
            TryTake();
            _notes.Enqueue(_stream != null
                ? $"the lock file {Path} was deleted while the game ran; it is made again and held"
                : $"the lock file {Path} was deleted while the game ran and cannot be made again ({_problem})");
            return;
        }
        TryTake();
    }

    /// <summary>Whether the lock file at the path is still the one this process holds (not deleted, not replaced).</summary>
    bool StillOurs()
    {
        if (OperatingSystem.IsWindows()) return true;   // a file held open there cannot be deleted
        if (FileStatus.Of(_stream.SafeFileHandle) is { } mine)
            return mine.Links > 0 && FileStatus.Of(Path) is { } there && there.Inode == mine.Inode && there.Device == mine.Device;
        return File.Exists(Path);
    }

    /// <summary>Under the gate: one attempt at the lock. Repairs what it safely can (an empty folder, a file it may not open but owns).</summary>
    void TryTake()
    {
        bool later = _attempted;
        _attempted = true;
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problem = $"the data folder {_folder} cannot be made ({e.Message})";
            return;
        }
        if (Directory.Exists(Path))
        {
            // An empty folder is removed (removing a folder can never remove a lock file); one with things in it is the player's.
            try { Directory.Delete(Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _problem = $"{Path} is a folder, not the game's lock file; move it away so progress can be saved";
                return;
            }
        }
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                // FileShare.None is an exclusive lock of the whole file, held until the stream closes.
                _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                break;
            }
            catch (IOException e) when (IsHeldByAnother(e))
            {
                _heldByAnother = true;
                _problem = $"another copy of the game is using the data folder {_folder}";
                return;
            }
            catch (UnauthorizedAccessException) when (attempt == 0 && MayRepairPermissions())
            {
                // Opened again with its permissions back.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _problem = $"the lock file {Path} cannot be {(File.Exists(Path) ? "opened" : "made")} ({e.Message})";
                return;
            }
        }
        // Who holds it, for a person looking at the folder; the lock itself is the open file, so a
        // full disk that refuses these bytes changes nothing.
        try
        {
            _stream.SetLength(0);
            _stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            _stream.Flush();
        }
        catch (IOException) { }
        if (later) _regained = true;
        _problem = null;
    }

    // True after the first attempt: any later take follows a time without the lock.
    bool _attempted;

    /// <summary>A lock file this user owns but may not open (left with no permissions): given back its permissions, once.</summary>
    bool MayRepairPermissions()
    {
        if (OperatingSystem.IsWindows() || !File.Exists(Path)) return false;
        try
        {
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The open failed only because another process holds the lock (EWOULDBLOCK; a sharing or lock violation on Windows).</summary>
    static bool IsHeldByAnother(IOException e) =>
        e.GetType() == typeof(IOException) && (e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33);

    /// <summary>Lets go of the folder; the lock file stays (removing it would race a copy that is taking it).</summary>
    public void Dispose()
    {
        _watch?.Dispose();
        lock (_gate)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
            _problem ??= "the data folder was let go";
        }
    }
}
