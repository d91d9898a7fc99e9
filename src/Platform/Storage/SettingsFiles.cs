namespace Skitter.Platform.Storage;

/// <summary>
/// The files a settings store keeps on disk and the one way they are replaced: the new file is
/// written beside the main one and flushed, the main one is copied over the backup (itself through
/// a flushed temporary file), and only then is the new one renamed over the main one, so a kill or
/// a power cut at any moment leaves a whole file. Something that is not a file where one of them
/// should be (a folder, a broken link) is set aside first. Runs on the writer thread; what it has
/// to say waits in <see cref="Notes"/> for the main thread, which owns the log.
/// </summary>
internal sealed class SettingsFiles
{
    readonly string _tempPath;
    readonly string _backupTempPath;
    volatile bool _keepBackup;
    readonly object _seenGate = new();
    Fingerprint _seen;

    public SettingsFiles(string folder, string fileName)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, fileName);
        BackupPath = FilePath + ".bak";
        _tempPath = FilePath + ".tmp";
        _backupTempPath = BackupPath + ".tmp";
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }

    /// <summary>What the writer thread found and did, for the main thread's log.</summary>
    public readonly System.Collections.Concurrent.ConcurrentQueue<string> Notes = new();

    /// <summary>The next replacement leaves the backup as it is (see <see cref="SettingsStore.KeepBackupAsIs"/>).</summary>
    public void KeepBackupAsIs() => _keepBackup = true;

    /// <summary>
    /// One crash-safe replacement of the main file. Returns null, or what failed. <paramref name="stillMayWrite"/>
    /// is asked once more right before the rename (the data folder's lock, after the slow flush):
    /// what it says stops the write, leaving the main file as it was.
    /// </summary>
    public string Replace(byte[] file, int length, Func<string> stillMayWrite = null)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            Note(PathObstacle.Clear(_tempPath, anyLink: true));
            Note(PathObstacle.Clear(FilePath));
            DurableFile.WriteFlushed(_tempPath, file, length);
            if (stillMayWrite?.Invoke() is string stop) return stop;
            if (_keepBackup) _keepBackup = false;
            else KeepCurrentAsBackup();
            // Atomic on the systems we ship on: the main file is the old record or the new one, never a mix.
            File.Move(_tempPath, FilePath, overwrite: true);
            DurableFile.FlushFolder(Folder);
            Seen();
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    void Note(string note)
    {
        if (note != null) Notes.Enqueue(note);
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
            Notes.Enqueue($"settings file {FilePath} was damaged on disk ({onDisk.Summary()}); set aside as {aside}; saving the current settings over it");
            return;
        }
        Note(PathObstacle.Clear(_backupTempPath, anyLink: true));
        Note(PathObstacle.Clear(BackupPath));
        DurableFile.WriteFlushed(_backupTempPath, current);
        File.Move(_backupTempPath, BackupPath, overwrite: true);
    }

    /// <summary>Notes the main file as it is now: read at the start, or just written by us.</summary>
    public void Seen()
    {
        var now = Fingerprint.Of(FilePath);
        lock (_seenGate) _seen = now;
    }

    /// <summary>
    /// True when the main file is as this store last read or wrote it: no one else has written it
    /// meanwhile. Asked before writing again after the data folder's lock was lost for a while.
    /// </summary>
    public bool UnchangedSinceSeen()
    {
        var now = Fingerprint.Of(FilePath);
        lock (_seenGate) return now == _seen;
    }

    readonly record struct Fingerprint(bool Exists, long Length, long WrittenTicks)
    {
        public static Fingerprint Of(string path)
        {
            try
            {
                var info = new FileInfo(path);
                return info.Exists ? new Fingerprint(true, info.Length, info.LastWriteTimeUtc.Ticks) : default;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return default;
            }
        }
    }
}
