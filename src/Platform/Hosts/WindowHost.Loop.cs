using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// The frame loop: each display frame reads the devices, runs the game frames its real time has
/// made due (fixed 1/60 s each), draws, and then waits for the next display frame, asleep (see
/// <see cref="FramePacer"/>), before reading the system's events again, so input is as fresh as the
/// frame that handles it.
/// </summary>
public sealed partial class WindowHost
{
    private const float StartUpFrame = 1f / 60f;   // the length given to the first frames, whose measured times are start-up's

    private readonly FramePacer pacer = new();
    private readonly ProcessMemory memory = new();

    /// <summary>True once a still spell after the start has given the start's spare memory back (see <see cref="ProcessMemory"/>).</summary>
    internal bool MemorySettled => memory.Settled;
    private int gameFrames, shown;
    private bool screenshotWanted;
    // Real seconds between the last game frame and the picture being drawn (the screenshot draws the same moment).
    private float sinceLastFrame;

    // Set from the signal's own thread; the loop reads it between frames.
    private volatile bool terminated;

    /// <summary>
    /// Runs frames until the window is closed, the scene asks to quit, the process is asked to end
    /// (SIGTERM, SIGINT: the frame under way is finished and the game ends as on a close, its window's
    /// place kept and its files written and closed, with exit code 0), or <paramref name="maxFrames"/>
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
        screenshotWanted = screenshotPath != null;
        int result = 0;
        scene.Pictures = new WindowWorldPictures(scene, () => renderer);
        desktop.Restore(scene.Settings);
        var term = EndOnSignal(PosixSignal.SIGTERM);
        var interrupt = EndOnSignal(PosixSignal.SIGINT);
        try
        {
            var clock = new FrameClock();
            long previous = Stopwatch.GetTimestamp();
            // A close the scene turns down is forgotten at the next poll of the window's events.
            while (!terminated && !(Raylib.WindowShouldClose() && (scene.CloseRequested?.Invoke() ?? true)))
            {
                long now = Stopwatch.GetTimestamp();
                // The first frames' lengths measure start-up and the opening of the sound device, not frames.
                float shownFor = shown < 3 ? StartUpFrame : (float)Stopwatch.GetElapsedTime(previous, now).TotalSeconds;
                previous = now;
                int due = clock.Advance(shownFor);
                if (shownFor > 0) scene.Time.DisplayFrameLength = shownFor;
                int kept = KeptFrames;
                if (ShowFrame(scene, due, maxFrames, clock.SinceLastFrame)) break;
                memory.AfterFrame(KeptFrames > kept);
                if (shown == 1)
                {
                    // Both would compete with OpenGL's start for the processor and the allocator's locks.
                    ProcessMemory.PinAllocatorSizes();
                    if (options.Audio) StartOpeningAudio();
                }
                // The first frame is shown as soon as it is drawn, and the second, which uploads what the
                // screen shows beyond the first picture, follows at once; the pace holds from there.
                if (shown > 1) pacer.Wait(DisplayFrameRate(scene.Time.TargetFrameRate));
                Raylib.PollInputEvents();
            }
            if (screenshotPath != null && !SaveScreenshot(scene, screenshotPath, shown)) result = 1;
            desktop.Remember(scene.Settings);
            scene.NotifyQuit();
        }
        finally
        {
            term?.Dispose();
            interrupt?.Dispose();
            scene.Pictures = null;
            Close();
        }
        if (terminated) Log.Info("asked to end: the game ended as on a close");
        return result;
    }

    private PosixSignalRegistration EndOnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;   // not the runtime's default end: the loop ends after its frame
                terminated = true;
            });
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// One display frame with exactly one game frame in it, through the same steps as every frame
    /// of <see cref="Run"/>, leaving the pace to the caller (benchmarks drive the window this way).
    /// True when it is the last.
    /// </summary>
    internal bool RunFrame(Scene scene, int maxFrames = 0)
    {
        bool last = ShowFrame(scene, 1, maxFrames, 0f);
        Raylib.PollInputEvents();
        return last;
    }

    /// <summary>
    /// One display frame: the devices' events taken, <paramref name="due"/> game frames run (the
    /// build's first one counting as one), the sound brought up to date, the picture drawn.
    /// True when the last game frame has run.
    /// </summary>
    private bool ShowFrame(Scene scene, int due, int maxFrames, float sinceLast)
    {
        var box = Letterbox;
        input.Collect();
        bool last = false;
        if (TakeFirstFrameRan(scene))
        {
            // The build ran the first game frame already: this display frame shows it.
            gameFrames = 1;
            due--;
            last = scene.QuitRequested || maxFrames == 1;
        }
        for (int i = 0; i < due && !last; i++)
        {
            gameFrames++;
            last = RunGameFrame(scene, box, gameFrames, maxFrames);
        }
        TakeAudio(scene);
        if (AudioReady) scene.Audio.Update();
        sinceLastFrame = last ? 0f : sinceLast;
        if (shown == 0) StartupTimeline.Mark("drawing the first frame");
        if (decodesInFlight != null && !decodesInFlight.IsEmpty) decodesInFlight.HandOver(decodedAhead);
        // The last picture is the one a screenshot and a window capture keep: it shows the real fonts.
        // A last frame that nothing keeps waits for none (a run of one frame times the start).
        if (shown == 0) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (last && (screenshotWanted || WindowCapturePath != null))
        {
            StartFontsAhead();
            renderer.WaitForFonts();
        }
        DrawFrame(scene, box, last, last ? WindowCapturePath : null);
        if (shown == 0)
        {
            StartupTimeline.Mark("first frame shown");
            StartupTimeline.Write();
        }
        shown++;
        FramePresented?.Invoke(shown);
        if (shown == 1)
        {
            input.Listen();
            FirstFrameGate.Release();
            if (!last) StartFontsAhead();
        }
        return last;
    }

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

    /// <summary>
    /// The display runs at the monitor's rate when that is faster than the game's frames (a 144 Hz
    /// monitor shows 144 interpolated pictures a second), else at the game's; 0: as fast as it can.
    /// </summary>
    private int DisplayFrameRate(int gameFrameRate)
    {
        if (gameFrameRate <= 0) return 0;
        if (gameFrameRate != askedRate)
        {
            askedRate = gameFrameRate;
            int monitor = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            displayRate = Math.Max(gameFrameRate, Math.Min(monitor, 480));
        }
        return displayRate;
    }

    private int askedRate, displayRate;
}
