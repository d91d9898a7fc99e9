/*
 * Draws one pattern's picture to PNG bytes in memory first and only then resolves the path and
 * writes it, so a failed drawing leaves the picture on disk untouched. A caught failure is noted
 * and ends the routine, and PictureSaved is raised only once Write has returned true.
 */
using System.Collections;
using Skitter.Platform;

namespace Skitter;

// Pattern pictures: the game's view of the arena, small, as PNG beside the patterns file.
public sealed partial class LevelManager
{
    /// <summary>Starts the routine that saves the picture of pattern <paramref name="levelNumber"/>.</summary>
    public void TakeScreenshot(int levelNumber) => StartRoutine(SnapShot(ssWidth, ssHeight, levelNumber));

    private IEnumerator SnapShot(int width, int height, int levelNumber)
    {
        var pictures = Scene.Pictures;
        if (pictures == null)
        {
            Note(LogLevel.Warning, $"no picture of pattern {levelNumber}: pictures are drawn only in a window");
            yield break;
        }
        var camera = Scene.MainCamera;
        // A pictureSize of zero or less means no framing is set: the centre and size then come
        // from the main camera, or from the default position and 8 when there is none.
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
