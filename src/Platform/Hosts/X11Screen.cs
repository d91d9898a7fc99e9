using System.Runtime.InteropServices;

namespace Skitter.Platform.Hosts;

/// <summary>
/// The X display's screen size, asked of the X library before the window library opens a window:
/// the first window can then open at the size it will keep instead of being resized once it is up
/// (which cost the first frame some 14 ms). Anything but X on Linux, or a display that does not
/// answer, gives nothing, and the window is fitted after it opens as before.
/// The connection stays open until the window is up (<see cref="Dispose"/>): an X server with no
/// other client (a fresh virtual display) resets itself when its last client leaves, and a window
/// library connecting during that reset is refused, fails to start and takes the process down.
/// Keeping the connection also spares the window the wait for the reset (15–20 ms).
/// </summary>
internal sealed class X11Screen : IDisposable
{
    private nint display;

    private X11Screen(nint display, int width, int height)
    {
        this.display = display;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Connects to the X display (<paramref name="name"/>, or DISPLAY's) and reads its default screen's
    /// size; null when there is no X display to ask. A server that refuses the connection may be
    /// resetting after its last client left (the game run just before, say): it is asked again for
    /// up to <paramref name="waitMs"/>, and the connection then held keeps it up for the window.
    /// </summary>
    public static X11Screen TryOpen(string name = null, int waitMs = 250)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name ?? Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = XOpenDisplay(name);
            for (long until = Environment.TickCount64 + waitMs; display == 0 && Environment.TickCount64 < until;)
            {
                Thread.Sleep(5);
                display = XOpenDisplay(name);
            }
            if (display == 0) return null;
            int screen = XDefaultScreen(display);
            var opened = new X11Screen(display, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
            if (opened.Width > 0 && opened.Height > 0) return opened;
            opened.Dispose();
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Closes the connection (once the window library has its own).</summary>
    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
