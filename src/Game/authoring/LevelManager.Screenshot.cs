using System.Collections;
using Skitter.Platform;

namespace Skitter.Authoring;

// Pattern pictures: the game's view of the arena, small, as PNG beside the patterns file.
public sealed partial class LevelManager
{
    /// <summary>Starts the routine that saves the picture of pattern <paramref name="levelNumber"/>.</summary>
    public void TakeScreenshot(int levelNumber) => StartRoutine(SnapShot(ssWidth, ssHeight, levelNumber));

    /// <summary>
    /// Draws the picture of every pattern in the file that has none yet, each from the file's own
    /// record; the enemies in the scene are put away meanwhile and come back as they were.
    /// </summary>
    public void MakeMissingPictures()
    {
        if (Scene.Pictures == null)
        {
            Note(LogLevel.Warning, "pictures are drawn only in a window");
            return;
        }
        if (!TryReadPieces(out var pieces, out string file, "make pictures")) return;
        if (pieces == null)
        {
            Note(LogLevel.Error, $"there is no patterns file at {file}");
            return;
        }
        var shown = new List<Entity>();
        entities.Clear();
        Scene.GetEntities(entities);
        foreach (var e in entities)
            if (e.GetComponent<AuthoringContainer>() != null && e.ActiveSelf) { e.SetActive(false); shown.Add(e); }
        entities.Clear();
        int made = 0;
        var done = new HashSet<int>();
        try
        {
            for (int i = 0; i < pieces.Count; i++)
            {
                if (pieces.IsBlank(i) || !pieces.TryPattern(i, out var pattern, out _) || !done.Add(pattern.levelNumber)) continue;
                if (HasPicture(pattern.levelNumber)) continue;
                var container = Scene.CreateEntity("Picture of " + pattern.levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Build(Scene, pattern, Spawners, container);
                // The routine does its work in its first step, so the picture is drawn before the enemies go.
                TakeScreenshot(pattern.levelNumber);
                Scene.Destroy(container);
                made++;
            }
        }
        finally
        {
            foreach (var e in shown) if (Entity.Alive(e)) e.SetActive(true);
        }
        Note(LogLevel.Info, made == 0 ? "every pattern already has its picture" : $"drew {made} missing pictures");
    }

    /// <summary>True when pattern <paramref name="levelNumber"/>'s picture file exists.</summary>
    public bool HasPicture(int levelNumber)
    {
        try { return content != null && File.Exists(content.FileOf(ScreenshotPath(levelNumber))); }
        catch (IOException) { return false; }
    }

    private IEnumerator SnapShot(int width, int height, int levelNumber)
    {
        var pictures = Scene.Pictures;
        if (content == null)
        {
            Note(LogLevel.Error, $"no content folder is set: no picture of pattern {levelNumber}");
            yield break;
        }
        if (pictures == null)
        {
            Note(LogLevel.Warning, $"no picture of pattern {levelNumber}: pictures are drawn only in a window");
            yield break;
        }
        var camera = Scene.MainCamera;
        var center = pictureSize > 0f ? pictureCenter : camera?.Entity.Position ?? default;
        float size = pictureSize > 0f ? pictureSize : camera?.OrthographicSize ?? 8f;
        byte[] png;
        try { png = pictures.RenderPng(center, size, width, height, bitType); }
        catch (InvalidOperationException ex)
        {
            Note(LogLevel.Error, $"the picture of pattern {levelNumber} could not be drawn: {ex.Message}");
            yield break;
        }
        string file;
        try { file = content.FileOf(ScreenshotPath(levelNumber)); }
        catch (ContentPathException ex)
        {
            Note(LogLevel.Error, $"the picture of pattern {levelNumber} is not saved: {ex.Message}");
            yield break;
        }
        if (!Write(file, png, $"the picture of pattern {levelNumber}")) yield break;
        PictureSaved?.Invoke(levelNumber);
    }
}
