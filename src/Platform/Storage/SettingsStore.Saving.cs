namespace Skitter.Platform.Storage;

/// <summary>
/// The store's saving: changes are handed to one background writer (<see cref="SettingsWriter"/>),
/// which replaces the file (<see cref="SettingsFiles"/>) only while the data folder's guard allows
/// it; what goes wrong is reported once, on the main thread, in the log and as <see cref="SaveProblem"/>.
/// </summary>
public sealed partial class SettingsStore
{
    readonly SettingsFileWriter _fileWriter = new();
    readonly SettingsFiles _files;
    readonly SettingsWriter _writer;
    long _submittedVersion;
    string _reportedProblem;
    string _refusal;
    IFolderGuard _guard;
    // Set by the writer thread when the folder was lost to another copy; the main thread then stops saving.
    volatile string _lost;

    /// <summary>Writes tried by the background writer so far.</summary>
    internal long WriteAttempts => _writer.Attempts;

    /// <summary>The background writer's thread while it runs (tests).</summary>
    internal Thread WriterThread => _writer.Thread;

    /// <summary>True when something changed since the last save reached the disk (or the data came from the backup).</summary>
    public bool IsDirty => _version != _writer.WrittenVersion;

    /// <summary>
    /// Why progress is not reaching the disk, in words for the player (where, and what is wrong), or
    /// null while saves work. Set when a save fails or saving is refused; cleared by the next good save.
    /// </summary>
    public string SaveProblem { get; private set; }

    /// <summary>Raised on the main thread when <see cref="SaveProblem"/> changes.</summary>
    public event Action<string> SaveProblemChanged;

    /// <summary>
    /// From now on every write first asks <paramref name="guard"/> (the data folder's lock): no write
    /// happens while it says no, and none ever again once it says the folder is lost.
    /// </summary>
    public void GuardWith(IFolderGuard guard)
    {
        _guard = guard ?? throw new ArgumentNullException(nameof(guard));
        if (guard.Problem is string problem)
        {
            // The writer meets the same problem at its first try; a good save later clears the notice.
            _reportedProblem = problem;
            SetProblem($"settings in {Folder} are not saved for now: {problem}; saving is retried",
                $"Progress can't be saved to {Folder} for now: {problem}. The game keeps trying.");
        }
    }

    /// <summary>
    /// Writes the store now if anything changed, and waits until it is on disk. Never throws: a failure
    /// (read-only folder, full disk) is logged, the data stays in memory and <see cref="IsDirty"/> stays
    /// true; the background writer keeps retrying at a slow pace, and a later call retries at once.
    /// </summary>
    public void Save()
    {
        SaveInBackground();
        Flush();
    }

    /// <summary>
    /// Hands the current data to the background writer if anything changed since it was last handed
    /// over, and reports (once) what the writer found. Returns at once: the main thread never waits on
    /// the disk. Changes made in one frame and saved at its end cost one write.
    /// </summary>
    public void SaveInBackground()
    {
        Report();
        if (_refusal != null || _version == _submittedVersion) return;
        // Written into the store's own buffer, then copied into one the writer thread hands back when
        // it is done with it: a save costs no garbage.
        ReadOnlySpan<byte> written;
        try { written = _fileWriter.Write(_ints, _strings, _texts); }
        catch (ArgumentException e)
        {
            // A key that is not text (half a surrogate pair) cannot be written; the frame goes on.
            _submittedVersion = _version;
            SetProblem($"the settings cannot be written to {FilePath} ({e.Message})", $"Progress can't be saved to {Folder}: {e.Message}");
            return;
        }
        if (written.Length > SettingsFile.MaxBytes)
        {
            // What is written must always load: a file past the reader's limit would be set aside at
            // the next start. The last good file stays; the data stays in memory.
            _submittedVersion = _version;
            SetProblem($"the settings are {written.Length} bytes, more than a settings file may hold ({SettingsFile.MaxBytes}); not saved to {FilePath}",
                $"Progress can't be saved: the save in {Folder} grew too large.");
            return;
        }
        _submittedVersion = _version;
        byte[] file = _writer.RentBuffer(written.Length);
        written.CopyTo(file);
        _writer.Submit(file, written.Length, _version);
    }

    /// <summary>Waits (up to <paramref name="timeoutMs"/>) until every change handed over is on disk; true when it is.</summary>
    public bool Flush(int timeoutMs = 10_000)
    {
        if (_refusal != null) return false;
        bool done = _writer.Flush(TimeSpan.FromMilliseconds(timeoutMs));
        Report();
        return done && !IsDirty;
    }

    /// <summary>
    /// From now on nothing is written; <paramref name="reason"/> (for the player) says why. Used when
    /// another copy of the game holds the data folder, so the two never overwrite each other.
    /// </summary>
    public void RefuseSaving(string reason)
    {
        _refusal = reason ?? throw new ArgumentNullException(nameof(reason));
        SetProblem(null, reason);
    }

    /// <summary>
    /// Puts everything on disk and stops saving, quietly: for the end of a run, when the data folder
    /// is about to be let go (its lock released, or the throw-away folder of a bot run removed).
    /// </summary>
    public void Close()
    {
        if (_refusal != null) return;
        Save();
        _refusal = "closed";
        _writer.Stop();
    }

    /// <summary>Logs (once per kind) what the writer found and keeps <see cref="SaveProblem"/> current. Main thread.</summary>
    void Report()
    {
        while (_files.Notes.TryDequeue(out string note)) Log.Warning(note);
        while (_guard?.NextNote() is string note) Log.Warning(note);
        if (_refusal != null) return;
        if (_lost is string lost)
        {
            Log.Warning($"{lost}; this copy no longer saves to {Folder}");
            RefuseSaving($"Another copy of Skitter took over {Folder}: progress in this window is no longer saved.");
            return;
        }
        string problem = _writer.Problem;
        // Nothing tried yet: a problem told at the start (the folder's lock) still stands.
        if (problem == _reportedProblem || problem == null && _writer.Attempts == 0) return;
        _reportedProblem = problem;
        if (problem == null)
        {
            if (SaveProblem != null) Log.Warning($"settings are saved to {FilePath} again");
            SetProblem(null, null);
            return;
        }
        SetProblem($"could not save settings to {FilePath} ({problem}); the changes are kept in memory and saving is retried",
            $"Progress can't be saved to {Folder}: {problem}");
    }

    void SetProblem(string warning, string forPlayer)
    {
        if (warning != null) Log.Warning(warning);
        if (forPlayer == SaveProblem) return;
        SaveProblem = forPlayer;
        SaveProblemChanged?.Invoke(forPlayer);
    }

    /// <summary>The writer thread's work: one write, when the folder's guard allows it. Returns null or what failed.</summary>
    string WriteFile(byte[] file, int length)
    {
        if (_lost != null) return _lost;
        if (_guard == null) return _files.Replace(file, length);
        // Asked before the write and again right before its rename, after the slow flush.
        return MayWrite() ?? _files.Replace(file, length, MayWrite);
    }

    /// <summary>Null when the folder's guard lets this copy write now; otherwise why not. Writer thread.</summary>
    string MayWrite()
    {
        string problem = _guard.Check(out bool lost, out bool regained);
        if (lost) return _lost = problem;
        if (problem != null) return problem;
        if (regained && !_files.UnchangedSinceSeen())
        {
            // Someone wrote the file while this copy had no lock: what it holds in memory is older.
            _guard.GiveUp();
            return _lost = $"the settings file {FilePath} was saved by another copy of the game while this one had no lock on the folder";
        }
        return null;
    }
}
