using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// What opening the first window needs and can find out before the window library starts, found on
/// a thread of its own while the program is still reading its command line and starting its scene:
/// the screen's size (the X connection that asked stays open for the window, see <see cref="X11Screen"/>)
/// and the window library's input functions. Together some 7 ms that the window's opening would
/// otherwise spend before OpenGL even starts.
/// </summary>
internal static class WindowPreparation
{
    private static readonly object gate = new();
    private static Thread thread;
    private static X11Screen screen;
    private static readonly ManualResetEventSlim screenAsked = new();

    public static void Start()
    {
        lock (gate)
        {
            if (thread != null) return;
            thread = new Thread(Run) { IsBackground = true, Name = "window preparation" };
            thread.Start();
        }
    }

    private static void Run()
    {
        try { screen = X11Screen.TryOpen(); }
        finally { screenAsked.Set(); }
        // Not waited for: the window needs them only once it is open.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);   // loads the library, whose symbols are read next
        GlfwEventTap.FindAhead();
        StartupTimeline.Mark("window prepared");
    }

    /// <summary>Waits until the preparation is done (it sets the library's log level, which the sound device's opening changes for a while).</summary>
    public static void WaitDone()
    {
        Thread started;
        lock (gate) started = thread;
        started?.Join();
    }

    /// <summary>The screen asked ahead, once (null when nobody started the preparation, or there is no X screen); waits for the question's answer.</summary>
    public static X11Screen TakeScreen()
    {
        Thread started;
        lock (gate) started = thread;
        if (started == null) return null;
        screenAsked.Wait();
        lock (gate)
        {
            var taken = screen;
            screen = null;
            return taken;
        }
    }
}
