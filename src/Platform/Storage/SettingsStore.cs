namespace Skitter.Platform.Storage;

/// <summary>
/// A persistent store of integers and strings under string keys, kept in one human-readable JSON
/// file in a data folder. Reading is done once, at creation (<see cref="SettingsRecovery"/>: a
/// damaged file is never trusted whole nor thrown away); saving is crash safe and happens on one
/// background thread (SettingsStore.Saving.cs, <see cref="SettingsFiles"/>), so the game never
/// waits for the disk. Nothing in a file makes this class throw, and a save that fails keeps the
/// data in memory. Used from the game's main thread.
/// </summary>
public sealed partial class SettingsStore
{
    Dictionary<string, int> _ints;
    Dictionary<string, string> _strings;
    // Strings set from characters (SetText): kept in buffers of their own, so rewriting them makes no garbage.
    readonly Dictionary<string, StoredText> _texts = new(StringComparer.Ordinal);
    long _version;

    /// <summary>Opens the store kept in <paramref name="folder"/> and reads it; creates nothing until the first save.</summary>
    public SettingsStore(string folder, string fileName = "settings.json")
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName)
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));

        _files = new SettingsFiles(Path.GetFullPath(folder), fileName);
        _writer = new SettingsWriter(WriteFile, FilePath);
        var start = SettingsRecovery.Load(_files);
        _files.Seen();
        _ints = start.Ints;
        _strings = start.Strings;
        if (start.NeedsWriting) _version++;
    }

    public string Folder => _files.Folder;
    public string FilePath => _files.FilePath;
    public string BackupPath => _files.BackupPath;

    /// <summary>When true every change is saved at once (write-through), for records that must never lag.</summary>
    public bool AutoSave { get; set; }

    /// <summary>Everything the store holds, in its file's form (a replay keeps the record a round started from).</summary>
    public byte[] Snapshot() => _fileWriter.Write(_ints, _strings, _texts).ToArray();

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
        value = BrokenSurrogates.Replaced(value);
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
        if (BrokenSurrogates.Any(value)) { SetString(key, new string(value)); return; }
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
    /// The file on disk holds a value the game could not use (kept aside by the caller): the next save
    /// must not make it the backup, since the backup may hold the last readable copy of that value.
    /// </summary>
    public void KeepBackupAsIs() => _files.KeepBackupAsIs();

    /// <summary>The string under <paramref name="key"/> in the backup file, read now; null when there is none that reads.</summary>
    public string ReadBackupString(string key) => SettingsRecovery.ReadString(BackupPath, key);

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
}
