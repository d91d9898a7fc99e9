using System.Globalization;
using Skitter.Platform;

namespace Skitter.Authoring;

// The pattern being edited: its number and time, and the file commands on it.
public sealed partial class AuthoringTool
{
    private int number = 1;
    private float time;
    private readonly Dictionary<int, (DateTime written, Texture picture)> pictures = new();

    public int Number => number;
    public float PatternTime => time;

    /// <summary>A new pattern follows the file's: the next free number, five seconds after the last.</summary>
    private void StartNumbering()
    {
        var all = levelManager.ReadPatterns();
        int highest = 0;
        float last = -5f;
        foreach (var p in all) { highest = Math.Max(highest, p.levelNumber); last = p.time; }
        number = highest + 1;
        time = last + 5f;
    }

    public void SetNumberText(string text)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) number = n;
        else Note($"'{text}' is not a pattern number; it stays {number}");
        ShowState();
    }

    public void SetTimeText(string text)
    {
        string now = time.ToString("R", CultureInfo.InvariantCulture);
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float t) || !float.IsFinite(t))
            Note($"'{text}' is not a time in seconds; it stays {now}");
        // A time is stored as the file stores it (about seven digits): one it cannot hold exactly is refused, not rounded unseen.
        else if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out decimal typed)
                 || !decimal.TryParse(t.ToString("R", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture, out decimal kept)
                 || typed != kept)
            Note($"'{text}' has more digits than a pattern's time keeps (it would be {t.ToString("R", CultureInfo.InvariantCulture)}); it stays {now}");
        else time = t;
        ShowState();
    }

    public void SetPattern(int levelNumber, float seconds)
    {
        number = Math.Max(0, levelNumber);
        time = float.IsFinite(seconds) ? seconds : 0f;
        ShowState();
    }

    public void StepNumber(int by)
    {
        number = Math.Max(0, number + by);
        ShowState();
    }

    public void SaveNew()
    {
        if (IsPlaying) return;
        WarnUnderPlayBar();
        levelManager.SaveLevel(number, time);
        RefreshCount();
    }

    public void Overwrite()
    {
        if (IsPlaying) return;
        WarnUnderPlayBar();
        levelManager.OverwriteLevel(number, time);
        RefreshCount();
    }

    /// <summary>An enemy whose warning would start under the play bar is saved as placed, with a warning: the player would not see it coming.</summary>
    private void WarnUnderPlayBar()
    {
        placed.Clear();
        levelManager.PlacedEnemies(placed);
        foreach (var enemy in placed)
        {
            var at = enemy.Entity.Position;
            string part = playBar.Under(at);
            if (part != null)
                dialog?.ShowNote(new AuthoringNote(LogLevel.Warning,
                    $"the {enemy.id.ToString().ToLowerInvariant()} at ({at.X.ToString("0.##", CultureInfo.InvariantCulture)}, {at.Y.ToString("0.##", CultureInfo.InvariantCulture)}) starts under the play bar ({part}): its warning will be hidden"));
        }
        placed.Clear();
    }

    public void Load() => LoadPattern(number);

    public void LoadPattern(int levelNumber)
    {
        if (IsPlaying) return;
        Select(null);
        levelManager.LoadLevel(levelNumber);
    }

    private void OnLoaded(LevelData pattern)
    {
        if (pattern != null) SetPattern(pattern.levelNumber, pattern.time);
    }

    public void Clear()
    {
        if (IsPlaying) return;
        Select(null);
        levelManager.ClearScene();
        Note("cleared: the editor's enemies are gone (the file is unchanged)");
    }

    public void OpenList()
    {
        if (IsPlaying) return;
        var list = UIManager.ShowDialog<PatternListDialog>(PatternListDialog.PATH);
        list?.Fill(levelManager.ReadPatterns(), PictureOf, LoadPattern);
        list?.OnMakePictures(levelManager.MakeMissingPictures);
    }

    /// <summary>The saved picture of a pattern, read again only when its file has changed; null when there is none.</summary>
    private Texture PictureOf(int levelNumber)
    {
        string file;
        try { file = levelManager.content?.FileOf(LevelManager.ScreenshotPath(levelNumber)); }
        catch (IOException) { return null; }
        if (file == null || !File.Exists(file)) return null;
        var written = File.GetLastWriteTimeUtc(file);
        if (pictures.TryGetValue(levelNumber, out var held) && held.written == written) return held.picture;
        var picture = Texture.FromPng("Screenshots/" + levelNumber.ToString(CultureInfo.InvariantCulture), file);
        pictures[levelNumber] = (written, picture);
        return picture;
    }
}
