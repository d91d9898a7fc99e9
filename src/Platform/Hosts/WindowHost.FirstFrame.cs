namespace Skitter.Platform.Hosts;

/// <summary>The window opened while its scene is built, and the build's first game frame handed over to be shown.</summary>
public sealed partial class WindowHost
{
    private List<Texture> decodedAhead;
    private DecodesInFlight decodesInFlight;   // pictures of the next frames, handed over as they are decoded
    private Scene firstFrameRan;   // the scene whose first game frame the build ran, waiting to be shown
    private IReadOnlyList<FontAhead> fontsAhead;   // the sizes the next frames draw, started once the first is shown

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
        // Work the first frame does not need waits until it is shown (or the window closes).
        FirstFrameGate.Hold();
        var building = new SceneBuild(build, input);
        WindowHost host;
        try
        {
            host = new WindowHost(options);
        }
        catch
        {
            // The build finishes before the caller hears of the failure, so nothing of it runs on behind their back.
            FirstFrameGate.Release();
            if (building.Wait())
            {
                building.Later?.Release();
                RaylibImageDecoder.Release(building.Decoded);
                building.Scene.Dispose();
            }
            throw;
        }
        StartupTimeline.Mark("window open, waiting for the build");
        if (!building.Wait())
        {
            host.Dispose();   // which lets held work go
            building.Error.Throw();
        }
        scene = building.Scene;
        host.firstFrameRan = building.Scene;
        host.Script = building.Script;
        host.decodedAhead = building.Decoded ?? new List<Texture>();
        host.decodesInFlight = building.Later;
        host.fontsAhead = building.FontSizes;
        return host;
    }

    /// <summary>
    /// Starts finding out, on a thread of its own, what the first window will need before the window
    /// library starts (the screen's size, the library's input functions), so that opening it later
    /// goes straight to starting OpenGL. Call it as soon as a window is sure to open; harmless twice,
    /// and harmless when no window opens after all.
    /// </summary>
    public static void Prepare() => WindowPreparation.Start();

    /// <summary>
    /// Starts rasterising the font sizes the build found the next frames draw (once; after the
    /// first frame is shown, or before a first frame that is also the last, which shows them).
    /// The sizes are made beside the frames, at a low priority, and drawn from the frame after each is ready.
    /// </summary>
    private void StartFontsAhead()
    {
        if (fontsAhead == null) return;
        renderer.StartFonts(fontsAhead);
        fontsAhead = null;
    }

    /// <summary>True once, for the first display frame of the scene whose first game frame the build ran: that frame only shows it.</summary>
    private bool TakeFirstFrameRan(Scene scene)
    {
        bool ran = firstFrameRan == scene && gameFrames == 0;
        firstFrameRan = null;
        return ran;
    }
}
