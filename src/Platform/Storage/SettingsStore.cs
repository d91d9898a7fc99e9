namespace Skitter.Platform.Storage;

/// <summary>
/// A persistent store of integers and strings under string keys, kept in one human-readable JSON
/// file. Saving is crash safe: the new file is written beside the old one and flushed, the old one is
/// kept as the backup, and only then is the new one renamed over it, so a kill or a power cut at any
/// moment leaves a complete record on disk. The writing happens on one background thread
/// (<see cref="SaveInBackground"/>), so the game never waits for the disk; <see cref="Save"/> and
/// <see cref="Flush"/> wait for it.
/// A damaged file is never trusted whole and never thrown away: what reads of it is kept, the file is
/// set aside under a fresh name, the backup fills in what was lost, and a warning says so.
/// Nothing in a file makes this class throw, and a save that fails keeps the data in memory.
/// Used from the game's main thread.
/// </summary>
public sealed class SettingsStore
{
    Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    // Strings set from characters (SetText): kept in buffers of their own, so rewriting them makes no garbage.
    readonly Dictionary<string, StoredText> _texts = new(StringComparer.Ordinal);
    readonly SettingsFileWriter _fileWriter = new();
    readonly string _tempPath;
    readonly string _backupTempPath;
    readonly SettingsWriter _writer;
    long _version;
    long _submittedVersion;
    string _reportedProblem;
    string _refusal;
    volatile bool _keepBackup;
    // What the writer thread has to say; logged by the main thread, which owns the log's listeners.
    readonly System.Collections.Concurrent.ConcurrentQueue<string> _writerNotes = new();

    /// <summary>Opens the store kept in <paramref name="folder"/> and reads it; creates nothing until the first save.</summary>
    public SettingsStore(string folder, string fileName = "settings.json")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));

        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        _backupTempPath = BackupPath + ".tmp";
        _writer = new SettingsWriter(WriteFile, FilePath);
        Load();
    }

    /// <summary>The user's data folder for the game on this system (not created here); see <see cref="TryDefaultFolder"/>.</summary>
    public static string DefaultFolder() =>
        TryDefaultFolder(out string folder, out _) ? folder : Path.Combine(Path.GetTempPath(), "skitter-no-home");

    /// <summary>
    /// The user's data folder for the game on this system, or false with the reason when the system
    /// gives no sound place for it (HOME unset, relative or missing): a save must never land in
    /// whatever folder the game happened to be started from.
    /// </summary>
    public static bool TryDefaultFolder(out string folder, out string problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            folder = string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, "Skitter");
            if (folder == null) problem = "the system names no application data folder";
            return folder != null;
        }
        // A relative XDG_DATA_HOME is invalid and is to be ignored.
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
        {
            folder = Path.Combine(dataHome, "skitter");
            return true;
        }
        string home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || !Directory.Exists(home))
        {
            folder = null;
            problem = string.IsNullOrEmpty(home)
                ? "HOME is not set"
                : $"the home folder HOME={home} {(Path.IsPathFullyQualified(home) ? "does not exist" : "is not an absolute path")}";
            return false;
        }
        folder = OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "Skitter")
            : Path.Combine(home, ".local", "share", "skitter");
        return true;
    }

    /// <summary>Writes tried by the background writer so far.</summary>
    internal long WriteAttempts => _writer.Attempts;

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>True when something changed since the last save reached the disk (or the data came from the backup).</summary>
    public bool IsDirty => _version != _writer.WrittenVersion;

    /// <summary>When true every change is saved at once (write-through), for records that must never lag.</summary>
    public bool AutoSave { get; set; }

    /// <summary>Everything the store holds, in its file's form (a replay keeps the record a round started from).</summary>
    public byte[] Snapshot() => _fileWriter.Write(_ints, _strings, _texts).ToArray();

    /// <summary>
    /// Why progress is not reaching the disk, in words for the player (where, and what is wrong), or
    /// null while saves work. Set when a save fails or saving is refused; cleared by the next good save.
    /// </summary>
    public string SaveProblem { get; private set; }

    /// <summary>Raised on the main thread when <see cref="SaveProblem"/> changes.</summary>
    public event Action<string> SaveProblemChanged;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="def"/> when absent or when the key holds a string.</summary>
    public int GetInt(string key, int def = 0) => _ints.TryGetValue(key, out int value) ? value : def;

    /// <summary>The string under <paramref name="key"/>; <paramref name="def"/> when absent or when the key holds an integer.</summary>
    public string GetString(string key, string def = "") =>
        _strings.TryGetValue(key, out string value) ? value : _texts.TryGetValue(key, out var text) ? text.ToString() : def;

    /// <summary>Stores an integer; replaces a string under the same key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _strings.Remove(key);
        _texts.Remove(key);
        _ints[key] = value;
        Changed();
    }

    /// <summary>Stores a string; replaces an integer under the same key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        value = WithoutBrokenSurrogates(value);
        if (_strings.TryGetValue(key, out string old) && string.Equals(old, value, StringComparison.Ordinal)) return;
        _ints.Remove(key);
        _texts.Remove(key);
        _strings[key] = value;
        Changed();
    }

    /// <summary>
    /// Stores a string given as characters, for a value rewritten often: the store copies them into
    /// a buffer it keeps for the key, so no string is made until the value is read back. Otherwise
    /// the same as <see cref="SetString"/>.
    /// </summary>
    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (HasBrokenSurrogate(value)) { SetString(key, new string(value)); return; }
        _texts.TryGetValue(key, out var held);
        if (held != null ? held.Span.SequenceEqual(value) : _strings.TryGetValue(key, out string old) && old.AsSpan().SequenceEqual(value)) return;
        _ints.Remove(key);
        _strings.Remove(key);
        if (held == null) _texts[key] = held = new StoredText();
        held.Set(value);
        Changed();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _strings.Remove(key) | _texts.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0 && _texts.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        _texts.Clear();
        Changed();
    }

    void Changed()
    {
        _version++;
        if (AutoSave) Save();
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
    }

    /// <summary>
    /// The file on disk holds a value the game could not use (kept aside by the caller): the next save
    /// must not make it the backup, since the backup may hold the last readable copy of that value.
    /// </summary>
    public void KeepBackupAsIs() => _keepBackup = true;

    /// <summary>The string under <paramref name="key"/> in the backup file, read now; null when there is none that reads.</summary>
    public string ReadBackupString(string key)
    {
        var read = ReadFile(BackupPath, out _, out _);
        return read != null && read.Strings.TryGetValue(key, out string value) ? value : null;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> in a file of its own beside the store (flushed to disk), for text
    /// too large to keep under a key; returns the file's path, or null (with a warning) when it cannot.
    /// </summary>
    public string KeepAside(string label, string text)
    {
        string stem = FilePath + "." + label + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(Folder);
            for (int n = 0; n < 1000; n++)
            {
                string path = n == 0 ? stem : stem + "-" + n;
                if (File.Exists(path) || Directory.Exists(path)) continue;
                DurableFile.WriteFlushed(path, System.Text.Encoding.UTF8.GetBytes(text));
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not keep text aside beside {FilePath} ({e.Message})");
        }
        return null;
    }

    /// <summary>Logs (once per kind) what the writer found and keeps <see cref="SaveProblem"/> current. Main thread.</summary>
    void Report()
    {
        while (_writerNotes.TryDequeue(out string note)) Log.Warning(note);
        if (_refusal != null) return;
        string problem = _writer.Problem;
        if (problem == _reportedProblem) return;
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

    /// <summary>The writer thread's work: one crash-safe replacement of the main file. Returns null or what failed.</summary>
    string WriteFile(byte[] file, int length)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            if (Directory.Exists(FilePath)) return $"{FilePath} is a folder";
            DurableFile.WriteFlushed(_tempPath, file, length);
            if (_keepBackup) _keepBackup = false;
            else KeepCurrentAsBackup();
            // Atomic on the systems we ship on: the main file is the old record or the new one, never a mix.
            File.Move(_tempPath, FilePath, overwrite: true);
            DurableFile.FlushFolder(Folder);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Copies the file about to be replaced over the backup, through a flushed temporary so the backup
    /// is whole at every moment. A main file that went bad on disk since we read it is set aside
    /// instead of becoming the backup; if it cannot be set aside, the save stops so that it is not lost.
    /// </summary>
    void KeepCurrentAsBackup()
    {
        if (!File.Exists(FilePath)) return;
        byte[] current = File.ReadAllBytes(FilePath);
        var onDisk = SettingsFile.Read(current);
        if (!onDisk.Intact)
        {
            string aside = DurableFile.SetAside(FilePath);
            _writerNotes.Enqueue($"settings file {FilePath} was damaged on disk ({onDisk.Summary()}); set aside as {aside}; saving the current settings over it");
            return;
        }
        DurableFile.WriteFlushed(_backupTempPath, current);
        File.Move(_backupTempPath, BackupPath, overwrite: true);
    }

    enum Outcome { Loaded, Missing, Damaged, Unreadable }

    /// <summary>
    /// Reads the main file, and the backup for what the main one lacks. Writes nothing but set-aside
    /// renames: what the store holds reaches the disk at the next save.
    /// </summary>
    void Load()
    {
        var main = ReadFile(FilePath, out Outcome mainOutcome, out string mainProblem);
        if (mainOutcome == Outcome.Loaded)
        {
            Use(main);
            return;
        }

        string head = mainOutcome switch
        {
            Outcome.Missing => $"settings file {FilePath} is missing",
            Outcome.Unreadable => $"settings file {FilePath} could not be read ({mainProblem})",
            _ => $"settings file {FilePath} is damaged ({mainProblem}); {SetAside(FilePath)}",
        };
        if (main != null && main.Count > 0)
        {
            Use(main);
            head += $"; kept its {main.Count} readable value{(main.Count == 1 ? "" : "s")}";
        }

        var backup = ReadFile(BackupPath, out Outcome backupOutcome, out string backupProblem);
        int filled = 0;
        if (backup != null)
            foreach (var (key, value) in backup.Ints) if (!HasKey(key)) { _ints[key] = value; filled++; }
        if (backup != null)
            foreach (var (key, value) in backup.Strings) if (!HasKey(key)) { _strings[key] = value; filled++; }
        // The main file is to be written back from these values at the next save.
        if (mainOutcome != Outcome.Missing || filled > 0) _version++;

        string rest = main != null && main.Count > 0 ? " for the rest" : "";
        switch (backupOutcome)
        {
            case Outcome.Loaded:
                Log.Warning($"{head}; using the backup {BackupPath}{rest}");
                break;
            case Outcome.Missing:
                // Neither file: a first run, nothing to say.
                if (mainOutcome != Outcome.Missing) Log.Warning($"{head}; there is no backup, using defaults{rest}");
                break;
            case Outcome.Damaged:
                Log.Warning($"{head}; the backup {BackupPath} is damaged too ({backupProblem}); {SetAside(BackupPath)}; " +
                    (filled > 0 ? $"using its {filled} readable values and defaults{rest}" : $"using defaults{rest}"));
                break;
            default:
                Log.Warning($"{head}; the backup {BackupPath} could not be read ({backupProblem}); using defaults{rest}");
                break;
        }
    }

    void Use(SettingsRead read)
    {
        _ints = read.Ints;
        _strings = read.Strings;
    }

    /// <summary>Reads one file; null when there is nothing of it to use. Damaged files still give what read.</summary>
    static SettingsRead ReadFile(string path, out Outcome outcome, out string problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                outcome = Directory.Exists(path) ? Outcome.Unreadable : Outcome.Missing;
                if (outcome == Outcome.Unreadable) problem = "it is a folder";
                return null;
            }
            if (info.Length > SettingsFile.MaxBytes)
            {
                problem = $"it is {info.Length} bytes long, far larger than a settings file";
                outcome = Outcome.Damaged;
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            outcome = Outcome.Unreadable;
            return null;
        }

        var read = SettingsFile.Read(bytes);
        outcome = read.Intact ? Outcome.Loaded : Outcome.Damaged;
        if (!read.Intact) problem = read.Summary();
        return read;
    }

    static string SetAside(string path)
    {
        try
        {
            return "set aside as " + DurableFile.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left where it is; a save checks it again and will not write over it while it is still bad.
            return $"could not set it aside ({e.Message})";
        }
    }

    /// <summary>
    /// A lone surrogate cannot be written as UTF-8; the writer would swap it for U+FFFD on disk. Doing
    /// the same here keeps what Get returns equal to what the next run reads back.
    /// </summary>
    static bool HasBrokenSurrogate(ReadOnlySpan<char> value) => FirstBrokenSurrogate(value) < value.Length;

    /// <summary>Where the first surrogate without its partner is; the length when there is none.</summary>
    static int FirstBrokenSurrogate(ReadOnlySpan<char> value)
    {
        int i = 0;
        for (; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) break;
        }
        return i;
    }

    static string WithoutBrokenSurrogates(string value)
    {
        int i = FirstBrokenSurrogate(value);
        if (i == value.Length) return value;

        var chars = value.ToCharArray();
        for (; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }
}
