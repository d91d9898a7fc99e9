using Raylib_cs;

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
/// The host's jobs are in files of their own: opening while the scene is built (WindowHost.FirstFrame),
/// the frame loop (WindowHost.Loop), drawing a frame (WindowHost.Drawing), the screenshot
/// (WindowHost.Screenshot) and the sound device (WindowHost.Audio).
/// </summary>
public sealed partial class WindowHost : IDisposable
{
    private static bool windowOpen;

    private readonly WindowOptions options;
    private readonly WindowDesktop desktop;
    private readonly WindowInput input;
    private RaylibRenderer renderer;
    private bool open;
    private bool ran;

    /// <summary>Opens the window. The sound device (unless switched off) is looked for once the first frame is shown, and taken up by the first frame after it is found.</summary>
    /// <exception cref="InvalidOperationException">No display, another window is open, or the window failed to open.</exception>
    public WindowHost(WindowOptions options = null)
    {
        this.options = options ?? new WindowOptions();
        if (windowOpen) throw new InvalidOperationException("a window is already open in this process");
        // The preparation's connection to the X display (when it was started and connected) shows
        // that there is one; otherwise it is looked for now.
        X11Screen screen = WindowPreparation.TakeScreen();
        if (screen == null && !DisplayCheck.HasDisplay(out string reason)) throw new InvalidOperationException("cannot open a window: " + reason);

        int width = this.options.Width, height = this.options.Height;
        bool fittedToScreen = false;
        try
        {
            QuietLibraryLog();
            // Opened hidden and shown with its first picture, once it has its size and place: it never
            // shows a blank window that then jumps to its place, and a click on it lands where it stays.
            var flags = ConfigFlags.HiddenWindow;
            if (this.options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (this.options.VSync) flags |= ConfigFlags.VSyncHint;
            if (this.options.Msaa) flags |= ConfigFlags.Msaa4xHint;
            Raylib.SetConfigFlags(flags);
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
            CloseAudio();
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

    private static void QuietLibraryLog() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>The renderer the scene is drawn with (open only while the window is).</summary>
    public RaylibRenderer Renderer => renderer;

    /// <summary>
    /// Raised after each display frame with the number of display frames so far (start-up timing,
    /// tracing): a frame drawn and shown, or one whose picture was the same as the one on screen,
    /// which is left there (see WindowHost.Drawing).
    /// </summary>
    public event Action<int> FramePresented;

    /// <summary>Called each game frame after the devices are read, with the game frame number (1-based), to add scripted input.</summary>
    public Action<int, InputState> Script { get; set; }

    /// <summary>Where the window is and whether it fills its monitor (Alt+Enter or F11 switches).</summary>
    public WindowPlacement Placement => open ? desktop.Current : default;

    /// <summary>Where the virtual screen sits in the window now.</summary>
    public WindowLetterbox Letterbox => open ? WindowLetterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) : default;

    /// <summary>Closes the window without running (and after a run, does nothing).</summary>
    public void Dispose() => Close();

    private void Close()
    {
        if (!open) return;
        open = false;
        FirstFrameGate.Release();
        renderer.Dispose();
        renderer = null;
        input.Dispose();
        decodesInFlight?.Release();
        decodesInFlight = null;
        RaylibImageDecoder.Release(decodedAhead);
        decodedAhead = null;
        ReleasePicture();
        CloseAudio();
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
