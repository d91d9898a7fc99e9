using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Runs a scene in a desktop window. The scene draws in the pixels of the 1080×1920 virtual screen,
/// which is letterboxed into the window: the drawing is scaled straight onto the window's own
/// pixels (software GL fills every pixel by hand, and a full-size picture shown smaller costs
/// about four times the filling), so the game sees the same screen at any window size.
/// A screenshot draws the last frame once more into a full-size picture, so it is always the
/// whole virtual screen at 1080×1920 whatever the window's size.
/// Opening the window needs a display: ask <see cref="DisplayCheck.HasDisplay"/> first, because
/// the window library ends the process when there is none.
/// Only one window can be open in a process at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    // A neutral dark for scenes that have no camera yet (a loading frame, a broken scene file).
    private static readonly RColor NoCameraBackground = new(24, 24, 28, 255);
    private const float StartUpFrame = 1f / 60f;   // the length given to the first frames, whose measured times are start-up's
    private static bool windowOpen;

    private readonly WindowOptions options;
    private readonly WindowDesktop desktop;
    private RenderTexture2D picture;
    private RaylibRenderer renderer;
    private bool open;
    private bool ran;
    private List<Texture> decodedAhead;
    private Scene firstFrameRan;   // the scene whose first game frame the build ran, waiting to be shown
    private Scene audioScene;

    /// <summary>Opens the window. The sound device (unless switched off) opens once the first frame is shown.</summary>
    /// <exception cref="InvalidOperationException">No display, another window is open, or the window failed to open.</exception>
    public WindowHost(WindowOptions options = null)
    {
        this.options = options ?? new WindowOptions();
        if (windowOpen) throw new InvalidOperationException("a window is already open in this process");
        if (!DisplayCheck.HasDisplay(out string reason)) throw new InvalidOperationException("cannot open a window: " + reason);

        QuietLibraryLog();
        var flags = (ConfigFlags)0;
        if (this.options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
        if (this.options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        int width = this.options.Width, height = this.options.Height;
        X11Screen screen = WindowPreparation.TakeScreen();
        bool fittedToScreen = false;
        try
        {
            if (width <= 0 || height <= 0)
            {
                // A window fitted to its monitor opens at that size when the screen's size is known already
                // (one monitor: the common case); otherwise it opens at a phone's shape and is fitted once up.
                screen ??= X11Screen.TryOpen();
                fittedToScreen = screen != null;
                var first = screen != null
                    ? WindowPlacement.First(new MonitorArea(0, 0, screen.Width, screen.Height), this.options.MinWidth, this.options.MinHeight)
                    : new WindowPlacement(0, 0, 540, 960, false);
                width = first.Width;
                height = first.Height;
            }
            StartupTimeline.Mark("window library starting");
            Raylib.InitWindow(width, height, this.options.Title ?? "Skitter");
            StartupTimeline.Mark("window library started");
        }
        finally { screen?.Dispose(); }
        if (!Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
            throw new InvalidOperationException("the window did not open (no usable OpenGL?)");
        }
        windowOpen = true;
        open = true;
        Raylib.SetWindowMinSize(this.options.MinWidth, this.options.MinHeight);
        desktop = new WindowDesktop(this.options);
        // On a single monitor the X screen is that monitor, and the window opened fitted to it already.
        if (!fittedToScreen || Raylib.GetMonitorCount() != 1) desktop.PlaceFirst();
        // Escape belongs to the game (it backs out of dialogs); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);

        // Colour blends as usual but alpha accumulates towards opaque, so a translucent sprite
        // never punches a see-through hole in the screen (or the screenshot).
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        renderer = new RaylibRenderer();
        input = new WindowInput();
    }

    private readonly WindowInput input;

    /// <summary>
    /// True when a sound device opened; without one, sound stays silent and every call is safe.
    /// The device opens right after the first frame is shown (looking for it can take tens of
    /// milliseconds), so this is false until then.
    /// </summary>
    public bool AudioReady { get; private set; }

    /// <summary>
    /// Opens the window while <paramref name="build"/> makes the scene on a worker thread, which then
    /// also runs the scene's first game frame (its components start and update once) and decodes the
    /// images loaded meanwhile. Starting OpenGL keeps the main thread busy for about 70 ms, and
    /// reading the scene's data, compiling its code, running its first frame and decoding its
    /// pictures fit in that time instead of following it; <see cref="Run"/> then shows that frame.
    /// The build and the first frame must not touch the window library (data, entities and
    /// resources only, as a headless scene needs). The first frame comes before the window has any
    /// input to give: it gets what <paramref name="input"/> (called with the built scene, on the
    /// worker) returns for frame 1, and that becomes <see cref="Script"/> for the frames after it.
    /// Whatever should hear the first frame's events (a trace) is set up inside <paramref name="build"/>.
    /// If the build throws, the window closes and the build's exception is rethrown; if the window
    /// cannot open, the built scene is disposed and the window's exception is thrown.
    /// </summary>
    public static WindowHost OpenWhileBuilding(WindowOptions options, Func<Scene> build, out Scene scene, Func<Scene, Action<int, InputState>> input = null)
    {
        if (build == null) throw new ArgumentNullException(nameof(build));
        // The image decoder logs through the library too: quiet it before the worker starts.
        QuietLibraryLog();
        var building = new SceneBuild(build, input);
        WindowHost host;
        try
        {
            host = new WindowHost(options);
        }
        catch
        {
            // The build finishes before the caller hears of the failure, so nothing of it runs on behind their back.
            if (building.Wait())
            {
                RaylibImageDecoder.Release(building.Decoded);
                building.Fonts?.Dispose();
                building.Scene.Dispose();
            }
            throw;
        }
        StartupTimeline.Mark("window open, waiting for the build");
        if (!building.Wait())
        {
            host.Dispose();
            building.Error.Throw();
        }
        scene = building.Scene;
        host.firstFrameRan = building.Scene;
        host.Script = building.Script;
        host.decodedAhead = building.Decoded;
        host.renderer.AdoptFonts(building.Fonts);
        return host;
    }

    private static void QuietLibraryLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Starts finding out, on a thread of its own, what the first window will need before the window
    /// library starts (the screen's size, the library's input functions), so that opening it later
    /// goes straight to starting OpenGL. Call it as soon as a window is sure to open; harmless twice,
    /// and harmless when no window opens after all.
    /// </summary>
    public static void Prepare() => WindowPreparation.Start();

    /// <summary>The renderer the scene is drawn with (open only while the window is).</summary>
    public RaylibRenderer Renderer => renderer;

    /// <summary>Raised after each frame is shown in the window, with the number of frames shown so far (start-up timing, tracing).</summary>
    public event Action<int> FramePresented;

    /// <summary>Called each game frame after the devices are read, with the game frame number (1-based), to add scripted input.</summary>
    public Action<int, InputState> Script { get; set; }

    /// <summary>Where the window is and whether it fills its monitor (Alt+Enter or F11 switches).</summary>
    public WindowPlacement Placement => open ? desktop.Current : default;

    /// <summary>Where the virtual screen sits in the window now.</summary>
    public WindowLetterbox Letterbox => open ? WindowLetterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : default;

    /// <summary>
    /// Runs frames until the window is closed, the scene asks to quit, or <paramref name="maxFrames"/>
    /// frames have run (0: no limit). With <paramref name="screenshotPath"/>, the last frame's
    /// picture is saved there as a PNG of the virtual screen (its folder is made if need be).
    /// Then the scene hears that the game quits, and the window closes.
    /// Returns 0, or 1 when the screenshot could not be saved.
    /// </summary>
    public int Run(Scene scene, int maxFrames = 0, string screenshotPath = null)
    {
        if (scene == null) throw new ArgumentNullException(nameof(scene));
        if (!open || ran) throw new InvalidOperationException("this window has already run and closed");
        ran = true;
        int result = 0;
        scene.Pictures = new WindowWorldPictures(scene, () => renderer);
        desktop.Restore(scene.Settings);
        try
        {
            int frames = 0, shown = 0;
            int appliedFrameRate = int.MinValue;
            var clock = new FrameClock();
            while (!Raylib.WindowShouldClose())
            {
                // The cap on the frame rate starts with the second frame: the first is shown as soon as it
                // is drawn, rather than held back until a frame's length has passed since the window opened.
                int frameRate = scene.Time.TargetFrameRate;
                if (frames > 0 && frameRate != appliedFrameRate)
                {
                    Raylib.SetTargetFPS(DisplayFrameRate(frameRate));
                    appliedFrameRate = frameRate;
                }

                // The library's first frame times measure start-up and the opening of the sound device, not frames.
                float shownFor = shown < 3 ? StartUpFrame : Raylib.GetFrameTime();
                int due = clock.Advance(shownFor);
                if (shownFor > 0) scene.Time.DisplayFrameLength = shownFor;
                var box = Letterbox;
                input.Collect();
                bool last = false;
                if (firstFrameRan == scene && frames == 0)
                {
                    // The build ran the first game frame already: this display frame shows it.
                    frames = 1;
                    due--;
                    last = scene.QuitRequested || maxFrames == 1;
                }
                firstFrameRan = null;
                for (int i = 0; i < due && !last; i++)
                {
                    frames++;
                    last = RunGameFrame(scene, box, frames, maxFrames);
                }
                if (AudioReady) scene.Audio.Update();
                sinceLastFrame = last ? 0f : clock.SinceLastFrame;
                if (shown == 0) StartupTimeline.Mark("drawing the first frame");
                DrawFrame(scene, box, last ? WindowCapturePath : null);
                if (shown == 0)
                {
                    StartupTimeline.Mark("first frame shown");
                    StartupTimeline.Write();
                }
                shown++;
                FramePresented?.Invoke(shown);
                if (last) break;
                if (shown == 1 && options.Audio) OpenAudio(scene);
            }
            if (screenshotPath != null && !SaveScreenshot(scene, screenshotPath, shown)) result = 1;
            desktop.Remember(scene.Settings);
            scene.NotifyQuit();
        }
        finally
        {
            scene.Pictures = null;
            Close();
        }
        return result;
    }

    private void OpenAudio(Scene scene)
    {
        AudioReady = WindowAudio.Open();
        if (!AudioReady) return;
        audioScene = scene;
        scene.Audio.Output = new RaylibAudioOutput();
    }

    /// <summary>
    /// The display runs at the monitor's rate when that is faster than the game's frames (a 144 Hz
    /// monitor shows 144 interpolated pictures a second), else at the game's.
    /// </summary>
    private static int DisplayFrameRate(int gameFrameRate)
    {
        if (gameFrameRate <= 0) return 0;
        int monitor = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return Math.Max(gameFrameRate, Math.Min(monitor, 480));
    }

    // Real seconds between the last game frame and the picture being drawn (the screenshot draws the same moment).
    private float sinceLastFrame;

    /// <summary>One game frame: its input, then the scene's frame. True when it is the last.</summary>
    private bool RunGameFrame(Scene scene, WindowLetterbox box, int frameNumber, int maxFrames)
    {
        input.Poll(scene.Input, box);
        GamepadKeys.Poll(scene.Input);
        Script?.Invoke(frameNumber, scene.Input);
        desktop.Frame(scene.Input);
        scene.RunFrame(FrameClock.GameFrameLength);
        return scene.QuitRequested || (maxFrames > 0 && frameNumber >= maxFrames);
    }

    /// <summary>One drawn frame with one game frame of <paramref name="delta"/> seconds in it (benchmarks drive the window this way). True when it is the last.</summary>
    internal bool RunFrame(Scene scene, float delta, int frameNumber = 1, int maxFrames = 0)
    {
        var box = Letterbox;
        input.Collect();
        input.Poll(scene.Input, box);
        GamepadKeys.Poll(scene.Input);
        Script?.Invoke(frameNumber, scene.Input);
        desktop.Frame(scene.Input);
        scene.RunFrame(delta);
        if (AudioReady) scene.Audio.Update();
        bool last = scene.QuitRequested || (maxFrames > 0 && frameNumber >= maxFrames);
        sinceLastFrame = 0f;
        DrawFrame(scene, box, last ? WindowCapturePath : null);
        return last;
    }

    /// <summary>Runs <paramref name="frames"/> frames of a scene in a window and saves the last one as a PNG; returns as <see cref="Run"/> does.</summary>
    public static int Screenshot(Scene scene, string path, int frames = 3, WindowOptions options = null)
    {
        using var host = new WindowHost(options ?? new WindowOptions { Audio = false });
        return host.Run(scene, Math.Max(1, frames), path);
    }

    /// <summary>When set, the whole window (bars included) of the last frame is saved here too; tests check the letterbox with it.</summary>
    internal string WindowCapturePath { get; set; }

    private static RColor BackgroundOf(Scene scene)
    {
        var camera = scene.MainCamera;
        return camera != null && camera.IsAlive ? RaylibRenderer.ToNative(camera.Background.WithAlpha(1f)) : NoCameraBackground;
    }

    private void DrawFrame(Scene scene, WindowLetterbox box, string windowCapture)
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
            DrawScene(scene, picture: false);
            renderer.Place(0f, 0f, Screen.Width, Screen.Height);
            DrawBars(box);
        }
        if (windowCapture != null) CaptureWindow(windowCapture);
        Raylib.EndDrawing();
    }

    private static void DrawBars(WindowLetterbox box)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (box.X > 0) Raylib.DrawRectangle(0, 0, box.X, h, RColor.Black);
        if (box.X + box.Width < w) Raylib.DrawRectangle(box.X + box.Width, 0, w - box.X - box.Width, h, RColor.Black);
        if (box.Y > 0) Raylib.DrawRectangle(0, 0, w, box.Y, RColor.Black);
        if (box.Y + box.Height < h) Raylib.DrawRectangle(0, box.Y + box.Height, w, h - box.Y - box.Height, RColor.Black);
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

    // Into the window, colour blends as every program's does: the window's alpha is never shown.
    // Into a picture, alpha accumulates towards opaque as well (the blend set up at opening), so a
    // translucent sprite never leaves a see-through hole in the PNG; on software GL that separate
    // alpha sum costs a few per cent of a crowded frame, so the window does without it.
    private void DrawScene(Scene scene, bool picture)
    {
        Raylib.BeginBlendMode(picture ? BlendMode.CustomSeparate : BlendMode.Alpha);
        scene.Draw(renderer, sinceLastFrame);
        renderer.Flush();
        Raylib.EndBlendMode();
    }

    private bool SaveScreenshot(Scene scene, string path, int frames)
    {
        if (frames == 0)
        {
            Log.Warning($"no frame was drawn, so no screenshot was saved to {path}");
            return false;
        }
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

    private static void CaptureWindow(string path)
    {
        // Read before the buffers swap: the back buffer holds this frame only until then.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
    }

    /// <summary>Closes the window without running (and after a run, does nothing).</summary>
    public void Dispose() => Close();

    private void Close()
    {
        if (!open) return;
        open = false;
        renderer.Dispose();
        renderer = null;
        input.Dispose();
        RaylibImageDecoder.Release(decodedAhead);
        decodedAhead = null;
        if (picture.Id != 0) Raylib.UnloadRenderTexture(picture);
        picture = default;
        if (AudioReady)
        {
            // The scene may outlive the window: its sources go silent before the device closes.
            audioScene?.Audio.Close();
            audioScene = null;
            Raylib.CloseAudioDevice();
            AudioReady = false;
        }
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
