namespace Skitter.Platform;

/// <summary>
/// A persistent store of integers and strings under string keys, kept in one human-readable JSON
/// file. Saving is crash safe: the new file is written beside the old one and flushed, the old one is
/// kept as the backup, and only then is the new one renamed over it, so a kill or a power cut at any
/// moment leaves a complete record on disk. A damaged file is never trusted and never thrown away:
/// it is set aside under a fresh name, a warning says so, and the backup (or the defaults) is used.
/// Nothing in a file makes this class throw, and a save that fails keeps the data in memory.
/// Not thread safe: the game uses it from its main loop.
/// </summary>
public sealed class SettingsStore
{
    Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly string _tempPath;
    readonly string _backupTempPath;
    string _lastSaveProblem;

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
        Load();
    }

    /// <summary>The user's data folder for the game on this system (not created here).</summary>
    public static string DefaultFolder()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Skitter");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Skitter");
        // A relative XDG_DATA_HOME is invalid and is to be ignored.
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
            return Path.Combine(dataHome, "skitter");
        return Path.Combine(home, ".local", "share", "skitter");
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>True when something changed since the last successful save (or the data came from the backup).</summary>
    public bool IsDirty { get; private set; }

    /// <summary>When true every change is saved at once (write-through), for records that must never lag.</summary>
    public bool AutoSave { get; set; }

    /// <summary>Everything the store holds, in its file's form (a replay keeps the record a round started from).</summary>
    public byte[] Snapshot() => SettingsFile.Write(_ints, _strings);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>; <paramref name="def"/> when absent or when the key holds a string.</summary>
    public int GetInt(string key, int def = 0) => _ints.TryGetValue(key, out int value) ? value : def;

    /// <summary>The string under <paramref name="key"/>; <paramref name="def"/> when absent or when the key holds an integer.</summary>
    public string GetString(string key, string def = "") => _strings.TryGetValue(key, out string value) ? value : def;

    /// <summary>Stores an integer; replaces a string under the same key.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _strings.Remove(key);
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
        _strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.Remove(key) | _strings.Remove(key)) Changed();
    }

    public void DeleteAll()
    {
        if (_ints.Count == 0 && _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        Changed();
    }

    void Changed()
    {
        IsDirty = true;
        if (AutoSave) Save();
    }

    /// <summary>
    /// Writes the store now if anything changed. Never throws: a failure (read-only folder, full disk)
    /// is logged, the data stays in memory and <see cref="IsDirty"/> stays true, so a later call retries.
    /// </summary>
    public void Save()
    {
        if (!IsDirty) return;
        try
        {
            Directory.CreateDirectory(Folder);
            DurableFile.WriteFlushed(_tempPath, SettingsFile.Write(_ints, _strings));
            KeepCurrentAsBackup();
            // Atomic on the systems we ship on: the main file is the old record or the new one, never a mix.
            File.Move(_tempPath, FilePath, overwrite: true);
            DurableFile.FlushFolder(Folder);
            IsDirty = false;
            _lastSaveProblem = null;
        }
        catch (Exception e)
        {
            // Write-through saves retry on every change: say it once per kind of failure, not every frame.
            string problem = $"could not save settings to {FilePath} ({e.Message}); the changes are kept in memory";
            if (problem != _lastSaveProblem) Log.Warning(problem);
            _lastSaveProblem = problem;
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
        string problem = SettingsFile.Parse(current, new(StringComparer.Ordinal), new(StringComparer.Ordinal));
        if (problem != null)
        {
            string aside = DurableFile.SetAside(FilePath);
            Log.Warning($"settings file {FilePath} was damaged on disk ({problem}); set aside as {aside}; saving the current settings over it");
            return;
        }
        DurableFile.WriteFlushed(_backupTempPath, current);
        File.Move(_backupTempPath, BackupPath, overwrite: true);
    }

    enum Outcome { Loaded, Missing, Damaged, Unreadable }

    /// <summary>Reads the main file, or the backup when the main one is missing or bad. Writes nothing but set-aside renames.</summary>
    void Load()
    {
        Outcome main = TryLoad(FilePath, out string mainProblem);
        if (main == Outcome.Loaded) return;

        string head;
        if (main == Outcome.Missing)
        {
            head = $"settings file {FilePath} is missing";
        }
        else if (main == Outcome.Damaged)
        {
            head = $"settings file {FilePath} is damaged ({mainProblem}); {SetAside(FilePath)}";
        }
        else
        {
            head = $"settings file {FilePath} could not be read ({mainProblem})";
        }

        Outcome backup = TryLoad(BackupPath, out string backupProblem);
        switch (backup)
        {
            case Outcome.Loaded:
                // The main file should be written back from these values at the next save.
                IsDirty = true;
                Log.Warning($"{head}; using the backup {BackupPath}");
                break;
            case Outcome.Missing:
                if (main != Outcome.Missing) Log.Warning($"{head}; there is no backup, using defaults");
                // Neither file: a first run, nothing to say.
                break;
            case Outcome.Damaged:
                Log.Warning($"{head}; the backup {BackupPath} is damaged too ({backupProblem}); {SetAside(BackupPath)}; using defaults");
                break;
            default:
                Log.Warning($"{head}; the backup {BackupPath} could not be read ({backupProblem}); using defaults");
                break;
        }
    }

    Outcome TryLoad(string path, out string problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Outcome.Missing;
            if (info.Length > SettingsFile.MaxBytes)
            {
                problem = $"it is {info.Length} bytes long, far larger than a settings file";
                return Outcome.Damaged;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unreadable;
        }

        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        problem = SettingsFile.Parse(bytes, ints, strings);
        if (problem != null) return Outcome.Damaged;
        _ints = ints;
        _strings = strings;
        return Outcome.Loaded;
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
    static string WithoutBrokenSurrogates(string value)
    {
        int i = 0;
        for (; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) break;
        }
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
