using System.Runtime.InteropServices;

namespace Skitter.Platform;

/// <summary>
/// The X display's screen size, asked of the X library before the window library opens a window:
/// the first window can then open at the size it will keep instead of being resized once it is up
/// (which cost the first frame some 14 ms). Anything but X on Linux, or a display that does not
/// answer, gives nothing, and the window is fitted after it opens as before.
/// </summary>
internal static class X11Screen
{
    public static bool TryGetSize(out int width, out int height)
    {
        width = height = 0;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            nint display = XOpenDisplay(0);
            if (display == 0) return false;
            try
            {
                int screen = XDefaultScreen(display);
                width = XDisplayWidth(display, screen);
                height = XDisplayHeight(display, screen);
            }
            finally { XCloseDisplay(display); }
            return width > 0 && height > 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(nint display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(nint display, int screen);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
