namespace Skitter.Platform.Storage;

/// <summary>
/// Reads a store's files at the start: the main file, and the backup for what the main one lacks.
/// A damaged file is never trusted whole and never thrown away: what reads of it is kept, the file
/// is set aside under a fresh name, the backup fills in what was lost, and a warning says so.
/// Something that is not a file where one should be (a folder, a link that leads nowhere or loops)
/// is set aside the same way, so it cannot stop every later save. Writes nothing but those renames:
/// what the store holds reaches the disk at its next save.
/// </summary>
internal static class SettingsRecovery
{
    enum Outcome { Loaded, Missing, Damaged, Unreadable }

    /// <summary>What the store starts with, and whether that differs from the main file on disk.</summary>
    public sealed class Start
    {
        public Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public Dictionary<string, string> Strings = new(StringComparer.Ordinal);
        public bool NeedsWriting;
    }

    public static Start Load(SettingsFiles files)
    {
        var start = new Start();
        string cleared = ClearObstacle(files.FilePath);
        string backupCleared = ClearObstacle(files.BackupPath);
        if (backupCleared != null) Log.Warning(backupCleared);

        var main = ReadFile(files.FilePath, out Outcome mainOutcome, out string mainProblem);
        if (mainOutcome == Outcome.Loaded && cleared == null)
        {
            Use(start, main);
            return start;
        }

        string head = cleared ?? mainOutcome switch
        {
            Outcome.Missing => $"settings file {files.FilePath} is missing",
            Outcome.Unreadable => $"settings file {files.FilePath} could not be read ({mainProblem})",
            _ => $"settings file {files.FilePath} is damaged ({mainProblem}); {SetAside(files.FilePath)}",
        };
        if (main != null && main.Count > 0)
        {
            Use(start, main);
            head += $"; kept its {main.Count} readable value{(main.Count == 1 ? "" : "s")}";
        }

        var backup = ReadFile(files.BackupPath, out Outcome backupOutcome, out string backupProblem);
        int filled = 0;
        if (backup != null)
        {
            foreach (var (key, value) in backup.Ints) if (!Has(start, key)) { start.Ints[key] = value; filled++; }
            foreach (var (key, value) in backup.Strings) if (!Has(start, key)) { start.Strings[key] = value; filled++; }
        }
        // The main file is to be written back from these values at the next save.
        start.NeedsWriting = mainOutcome != Outcome.Missing || cleared != null || filled > 0;

        string rest = main != null && main.Count > 0 ? " for the rest" : "";
        switch (backupOutcome)
        {
            case Outcome.Loaded:
                Log.Warning($"{head}; using the backup {files.BackupPath}{rest}");
                break;
            case Outcome.Missing:
                // Neither file: a first run, nothing to say.
                if (mainOutcome != Outcome.Missing || cleared != null) Log.Warning($"{head}; there is no backup, using defaults{rest}");
                break;
            case Outcome.Damaged:
                Log.Warning($"{head}; the backup {files.BackupPath} is damaged too ({backupProblem}); {SetAside(files.BackupPath)}; " +
                    (filled > 0 ? $"using its {filled} readable values and defaults{rest}" : $"using defaults{rest}"));
                break;
            default:
                Log.Warning($"{head}; the backup {files.BackupPath} could not be read ({backupProblem}); using defaults{rest}");
                break;
        }
        return start;
    }

    /// <summary>The string under <paramref name="key"/> in the file at <paramref name="path"/>, read now; null when there is none that reads.</summary>
    public static string ReadString(string path, string key)
    {
        var read = ReadFile(path, out _, out _);
        return read != null && read.Strings.TryGetValue(key, out string value) ? value : null;
    }

    static bool Has(Start start, string key) => start.Ints.ContainsKey(key) || start.Strings.ContainsKey(key);

    static void Use(Start start, SettingsRead read)
    {
        start.Ints = read.Ints;
        start.Strings = read.Strings;
    }

    static string ClearObstacle(string path)
    {
        try { return PathObstacle.Clear(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} is {PathObstacle.At(path)}, where the game keeps a file, and could not be set aside ({e.Message})";
        }
    }

    /// <summary>Reads one file; null when there is nothing of it to use. Damaged files still give what read.</summary>
    static SettingsRead ReadFile(string path, out Outcome outcome, out string problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            // Links are followed (a save kept elsewhere through a link is the player's choice); one to
            // nowhere was set aside as an obstacle before this.
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null && !File.Exists(path))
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
}
