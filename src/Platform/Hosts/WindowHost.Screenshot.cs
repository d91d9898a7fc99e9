using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>The screenshot: the last frame drawn once more at the virtual screen's full size, and saved as a PNG.</summary>
public sealed partial class WindowHost
{
    private RenderTexture2D picture;

    /// <summary>Runs <paramref name="frames"/> frames of a scene in a window and saves the last one as a PNG; returns as <see cref="Run"/> does.</summary>
    public static int Screenshot(Scene scene, string path, int frames = 3, WindowOptions options = null)
    {
        using var host = new WindowHost(options ?? new WindowOptions { Audio = false });
        return host.Run(scene, Math.Max(1, frames), path);
    }

    /// <summary>
    /// The last frame once more, at full size, for the screenshot: nothing has run since it was
    /// shown, so drawing the scene again gives the same picture. False when there is no picture to draw into.
    /// </summary>
    private bool DrawPicture(Scene scene)
    {
        if (picture.Id == 0)
        {
            try { picture = WindowPicture.Create(Screen.Width, Screen.Height); }
            catch (InvalidOperationException ex)
            {
                Log.Error($"the screenshot cannot be taken: {ex.Message}");
                return false;
            }
        }
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(BackgroundOf(scene));
        DrawScene(scene, picture: true);
        Raylib.EndTextureMode();
        return true;
    }

    private bool SaveScreenshot(Scene scene, string path, int frames)
    {
        if (frames == 0)
        {
            Log.Warning($"no frame was drawn, so no screenshot was saved to {path}");
            return false;
        }
        renderer.WaitForFonts();
        if (!DrawPicture(scene)) return false;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var image = Raylib.LoadImageFromTexture(picture.Texture);
            Raylib.ImageFlipVertical(ref image);
            bool saved = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!saved) Log.Error($"the screenshot could not be written to {full}");
            return saved;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"the screenshot could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    private void ReleasePicture()
    {
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
    }
}
