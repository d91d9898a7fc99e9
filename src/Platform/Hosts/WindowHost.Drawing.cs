using System.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Drawing a display frame into the window. A frame whose picture would be the very one on screen
/// (the same quads, textures, background and letterbox: a menu standing still) is not drawn and
/// shown again; the screen keeps it. On a software renderer filling the window is most of a
/// frame's cost, so a still menu costs little more than its game frames. It is drawn afresh at
/// least every <see cref="StillRedrawSeconds"/> all the same, in case the window's pixels were lost.
/// </summary>
public sealed partial class WindowHost
{
    // A neutral dark for scenes that have no camera yet (a loading frame, a broken scene file).
    private static readonly RColor NoCameraBackground = new(24, 24, 28, 255);
    private const double StillRedrawSeconds = 0.5;

    private RColor shownBackground;
    private WindowLetterbox shownBox;
    private long drawnAt;

    /// <summary>Display frames whose picture was the one on screen already, which was left there.</summary>
    internal int KeptFrames { get; private set; }

    private static RColor BackgroundOf(Scene scene)
    {
        var camera = scene.MainCamera;
        return camera != null && camera.IsAlive ? RaylibRenderer.ToNative(camera.Background.WithAlpha(1f)) : NoCameraBackground;
    }

    /// <summary>
    /// Draws the scene as it stands once more, with no game frame run, even when the picture is the
    /// one on screen, and shows it; with <paramref name="read"/>, gives the window's pixels as drawn
    /// (RGBA, rows from the top). Benchmarks time drawing alone with it; tests compare pictures.
    /// </summary>
    internal byte[]? Redraw(Scene scene, bool read = false)
    {
        windowPixels = null;
        readWindow = read;
        DrawFrame(scene, Letterbox, last: true, null);
        readWindow = false;
        return windowPixels;
    }

    private bool readWindow;
    private byte[]? windowPixels;

    private void DrawFrame(Scene scene, WindowLetterbox box, bool last, string? windowCapture)
    {
        var background = BackgroundOf(scene);
        renderer.ResetCounters();

        Raylib.BeginDrawing();
        if (box.IsEmpty) Raylib.ClearBackground(RColor.Black);
        else
        {
            // The whole window is cleared to the background (software GL clears a whole surface far
            // faster than a part), the virtual screen is drawn scaled into the letterbox, and the bars
            // go over whatever reached past its edges.
            Raylib.ClearBackground(background);
            renderer.Place(box.X, box.Y, box.Width, box.Height);
            renderer.BeginBlendMode(BlendMode.Alpha);
            scene.Draw(renderer, sinceLastFrame);
            if (!last && windowCapture == null && StillOnScreen(background, box))
            {
                renderer.DropGathered();
                renderer.EndBlendMode();
                renderer.Place(0f, 0f, Screen.Width, Screen.Height);
                KeptFrames++;
                return;
            }
            renderer.FlushFrame(background);
            renderer.EndBlendMode();
            renderer.Place(0f, 0f, Screen.Width, Screen.Height);
            DrawBars(box);
            shownBackground = background;
            shownBox = box;
        }
        if (windowCapture != null) CaptureWindow(windowCapture);
        if (readWindow) windowPixels = ReadWindow();
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        drawnAt = Stopwatch.GetTimestamp();
    }

    private bool StillOnScreen(RColor background, WindowLetterbox box) =>
        drawnAt != 0
        && Stopwatch.GetElapsedTime(drawnAt).TotalSeconds < StillRedrawSeconds
        && background.R == shownBackground.R && background.G == shownBackground.G && background.B == shownBackground.B
        && box.X == shownBox.X && box.Y == shownBox.Y && box.Width == shownBox.Width && box.Height == shownBox.Height
        && renderer.GatheredSameAsKept();

    private static void DrawBars(WindowLetterbox box)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (box.X > 0) Raylib.DrawRectangle(0, 0, box.X, h, RColor.Black);
        if (box.X + box.Width < w) Raylib.DrawRectangle(box.X + box.Width, 0, w - box.X - box.Width, h, RColor.Black);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, w, box.Y, RColor.Black);
        if (box.Y + box.Height < h) Raylib.DrawRectangle(0, box.Y + box.Height, w, h - box.Y - box.Height, RColor.Black);
    }

    // Into the window, colour blends as every program's does: the window's alpha is never shown.
    // Into a picture, alpha accumulates towards opaque as well (the blend set up at opening), so a
    // translucent sprite never leaves a see-through hole in the PNG; on software GL that separate
    // alpha sum costs a few per cent of a crowded frame, so the window does without it.
    private void DrawScene(Scene scene, bool picture)
    {
        renderer.BeginBlendMode(picture ? BlendMode.CustomSeparate : BlendMode.Alpha);
        scene.Draw(renderer, sinceLastFrame);
        renderer.Flush();
        renderer.EndBlendMode();
    }

    /// <summary>When set, the whole window (bars included) of the last frame is saved here too; tests check the letterbox with it.</summary>
    internal string WindowCapturePath { get; set; }

    private static unsafe byte[] ReadWindow()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        return pixels;
    }

    private static void CaptureWindow(string path)
    {
        // Read before the buffers swap: the back buffer holds this frame only until then.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }
}
