using Skitter.Platform;

namespace Skitter.Authoring;

// The file side: saving, overwriting and counting patterns in the patterns file.
public sealed partial class LevelManager
{
    /// <summary>
    /// Captures the placed enemies as pattern <paramref name="currentLevel"/> starting at
    /// <paramref name="time"/>, appends it to the file and takes its picture. Nothing placed, or a
    /// negative number, changes nothing. A number the file already holds is saved as a second pattern
    /// of that number, with a warning.
    /// </summary>
    public void SaveLevel(int currentLevel, float time)
    {
        if (currentLevel < 0)
        {
            Note(LogLevel.Warning, $"pattern numbers start at 0; {currentLevel} is not saved");
            return;
        }
        if (PlacedEnemies(new List<EnemyAI>()).Count == 0)
        {
            Note(LogLevel.Warning, "nothing to save: place some enemies first");
            return;
        }
        if (!float.IsFinite(time))
        {
            Note(LogLevel.Warning, "the pattern's time is not a number; nothing is saved");
            return;
        }
        if (!TryReadFile(out byte[] bytes, out string file, "save")) return;
        if (bytes != null)
        {
            var pieces = PatternPieces.Of(bytes);
            int existing = pieces.Find(currentLevel, null);
            if (existing >= 0)
                Note(LogLevel.Warning, $"pattern {currentLevel} is already in the file ({pieces.Place(existing)}); this one is added as a second pattern {currentLevel}, played in file order (Overwrite replaces the first instead)");
        }
        if (!AddDataForJson(bytes, GetLevelData(currentLevel, time), file)) return;
        KeepAsSaved();
        Note(LogLevel.Info, $"saved pattern {currentLevel} as the file's pattern {GetTotalLevelNumber()}");
        TakeScreenshot(currentLevel);
    }

    /// <summary>
    /// Captures the placed enemies and puts them in place of pattern <paramref name="levelNumber"/>
    /// (the first piece of that number), keeping every other piece byte for byte, and takes the
    /// picture. A number the file does not hold, a missing or unreadable file: reported, nothing
    /// written, no picture.
    /// </summary>
    public void OverwriteLevel(int levelNumber, float time)
    {
        if (!float.IsFinite(time))
        {
            Note(LogLevel.Warning, "the pattern's time is not a number; nothing is overwritten");
            return;
        }
        if (!TryFindPattern(levelNumber, "overwrite", out var pieces, out int index, out string file)) return;
        pieces.Replace(index, GetLevelData(levelNumber, time));
        if (!OverwriteJson(pieces, file)) return;
        KeepAsSaved();
        Note(LogLevel.Info, $"overwrote pattern {levelNumber} ({pieces.Place(index)})");
        TakeScreenshot(levelNumber);
    }

    /// <summary>The number of patterns in the file: its pieces that hold something; 0 without a file.</summary>
    public int GetTotalLevelNumber()
    {
        if (!TryReadPieces(out var pieces, out _, null) || pieces == null) return 0;
        return pieces.FilledCount;
    }

    /// <summary>Every pattern of the file that reads, in file order, for the pattern list; bad pieces are noted.</summary>
    public List<LevelData> ReadPatterns()
    {
        var list = new List<LevelData>();
        if (!TryReadPieces(out var pieces, out string file, "list") || pieces == null) return list;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces.IsBlank(i)) continue;
            if (pieces.TryPattern(i, out var pattern, out string reason)) list.Add(pattern);
            else Note(LogLevel.Warning, $"{pieces.Place(i)} of {file} is not a valid pattern ({reason})");
        }
        return list;
    }

    private bool AddDataForJson(byte[] existing, string data, string file) =>
        Write(file, PatternPieces.Append(existing, data), "the patterns file");

    private bool OverwriteJson(PatternPieces data, string file) => Write(file, data.Join(), "the patterns file");

    /// <summary>Replaces <paramref name="file"/> in one step; false (reported) when it could not be written.</summary>
    private bool Write(string file, byte[] bytes, string what)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.Write(file, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Note(LogLevel.Error, $"{what} could not be written to {file}: {ex.Message}; the old file is unchanged");
            return false;
        }
    }

    /// <summary>The patterns file's bytes, or null when there is none; false (reported) when it cannot be read or reached.</summary>
    private bool TryReadFile(out byte[] bytes, out string file, string doing)
    {
        bytes = null;
        file = null;
        if (content == null)
        {
            if (doing != null) Note(LogLevel.Error, $"no content folder is set: cannot {doing}");
            return false;
        }
        try
        {
            file = content.FileOf(JsonPath());
            if (File.Exists(file)) bytes = File.ReadAllBytes(file);
            else if (Directory.Exists(file)) throw new IOException("it is a folder");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (doing != null) Note(LogLevel.Error, $"cannot {doing}: the patterns file {file ?? JsonPath()} cannot be read: {ex.Message}");
            return false;
        }
    }

    /// <summary>
    /// The file's pieces and the index of the first holding pattern <paramref name="levelNumber"/>;
    /// false, reported, when the file cannot be read, is missing or does not hold it. Pieces that
    /// are not patterns are reported on the way.
    /// </summary>
    private bool TryFindPattern(int levelNumber, string doing, out PatternPieces pieces, out int index, out string file)
    {
        index = -1;
        if (!TryReadPieces(out pieces, out file, doing)) return false;
        if (pieces == null)
        {
            Note(LogLevel.Error, $"there is no patterns file at {file}: nothing to {doing}");
            return false;
        }
        var skipped = new List<string>();
        index = pieces.Find(levelNumber, skipped);
        foreach (string s in skipped) Note(LogLevel.Warning, s);
        if (index >= 0) return true;
        Note(LogLevel.Error, $"pattern {levelNumber} not found in {file}: nothing to {doing}");
        return false;
    }

    private bool TryReadPieces(out PatternPieces pieces, out string file, string doing)
    {
        pieces = null;
        if (!TryReadFile(out byte[] bytes, out file, doing)) return false;
        if (bytes != null) pieces = PatternPieces.Of(bytes);
        return true;
    }
}
