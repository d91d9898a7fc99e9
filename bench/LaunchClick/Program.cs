using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// Times a window program from outside, through the X server it draws on:
//   Skitter.LaunchClick first-frame PROGRAM [ARGS...]
//       launches PROGRAM and waits for its line "first frame presented at <Unix µs>";
//       prints "first-frame <ms>", the time from the launch to that frame.
//   Skitter.LaunchClick click FX FY PROGRAM [ARGS...]
//       launches PROGRAM and, the moment its window is mapped, clicks the point (FX, FY) of its
//       1080×1920 screen (fractions across and down, letterboxed into the window as the game does)
//       with real X input (the XTest extension, as xdotool sends it); then waits for the line
//       "first press shown at <Unix µs>", which the game prints when a frame in which its interface
//       took the press (the button went down) is on screen (SKITTER_FRAME_STAMP=click); prints
//       "mapped <ms> clicked <ms> first-frame <ms> shown <ms>" (first-frame "-" when the program
//       did not stamp its first frame).
// Waiting costs nothing: the tool sleeps on the X connection between events, so a benchmark may
// run it on the cores of the program it times. Exit code 1 when the program fails or times out.
const double ScreenWidth = 1080, ScreenHeight = 1920;
var timeout = TimeSpan.FromSeconds(20);

if (args.Length >= 2 && args[0] == "first-frame") return Run(args[1..], click: null);
if (args.Length >= 4 && args[0] == "click"
    && double.TryParse(args[1], CultureInfo.InvariantCulture, out double fx)
    && double.TryParse(args[2], CultureInfo.InvariantCulture, out double fy))
    return Run(args[3..], click: (fx, fy));
Console.Error.WriteLine("usage: Skitter.LaunchClick first-frame PROGRAM [ARGS...] | click FX FY PROGRAM [ARGS...]");
return 2;

int Run(string[] command, (double x, double y)? click)
{
    nint display = X.XOpenDisplay(0);
    if (display == 0)
    {
        Console.Error.WriteLine("LaunchClick: cannot open the X display (is DISPLAY set?)");
        return 1;
    }
    nuint root = X.XDefaultRootWindow(display);
    // Told of every window mapped on the screen from now on: the program's is the first.
    X.XSelectInput(display, root, X.SubstructureNotifyMask);
    X.XSync(display, false);

    var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    foreach (var a in command[1..]) psi.ArgumentList.Add(a);
    string want = click == null ? "first frame presented at " : "first press shown at ";
    long wanted = 0, firstFrame = 0;
    using var found = new ManualResetEventSlim();

    long launched = UnixMicroseconds();
    using var process = Process.Start(psi)!;
    var reader = new Thread(() =>
    {
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            const string first = "first frame presented at ";
            if (firstFrame == 0 && line.StartsWith(first, StringComparison.Ordinal) && long.TryParse(line.AsSpan(first.Length), out long shown)) firstFrame = shown;
            if (wanted == 0 && line.StartsWith(want, StringComparison.Ordinal) && long.TryParse(line.AsSpan(want.Length), out long at))
            {
                wanted = at;
                found.Set();
            }
        }
        found.Set();   // the program ended
    }) { IsBackground = true };
    reader.Start();
    // The program's complaints are shown only when the run fails.
    var complaints = new System.Text.StringBuilder();
    process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (complaints) complaints.AppendLine(e.Data); };
    process.BeginErrorReadLine();

    long mapped = 0, clicked = 0;
    if (click is (double cx, double cy))
    {
        if (!WaitForMap(display, root, process, timeout, out nuint window))
        {
            End(process);
            return Failed("the program's window never appeared");
        }
        mapped = UnixMicroseconds();
        ClickAt(display, root, window, cx, cy);
        clicked = UnixMicroseconds();
    }
    bool told = found.Wait(timeout) && wanted != 0;
    if (!process.WaitForExit((int)timeout.TotalMilliseconds)) End(process);
    X.XCloseDisplay(display);
    if (!told) return Failed($"the program printed no \"{want.Trim()}\" line");
    if (process.ExitCode != 0) return Failed($"the program ended with {process.ExitCode}");
    int Failed(string why)
    {
        lock (complaints) Console.Error.Write(complaints.ToString());
        Console.Error.WriteLine($"LaunchClick: {why}");
        return 1;
    }

    string Ms(long at) => ((at - launched) / 1000.0).ToString("F1", CultureInfo.InvariantCulture);
    Console.WriteLine(click == null ? $"first-frame {Ms(wanted)}" : $"mapped {Ms(mapped)} clicked {Ms(clicked)} first-frame {(firstFrame == 0 ? "-" : Ms(firstFrame))} shown {Ms(wanted)}");
    return 0;
}

// Sleeps on the X connection until a window is mapped on the root (the program's), or the program ends or the time is up.
static bool WaitForMap(nint display, nuint root, Process process, TimeSpan timeout, out nuint window)
{
    window = 0;
    var until = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
    int fd = X.XConnectionNumber(display);
    var ev = new X.XEvent();
    while (Stopwatch.GetTimestamp() < until)
    {
        while (X.XPending(display) > 0)
        {
            X.XNextEvent(display, ref ev);
            if (ev.Type == X.MapNotify && ev.Event == root && ev.OverrideRedirect == 0)
            {
                window = ev.Window;
                return true;
            }
        }
        if (process.HasExited) return false;
        var poll = new X.PollFd { Fd = fd, Events = X.PollIn };
        X.poll(ref poll, 1, 20);
    }
    return false;
}

// The point of the program's 1080×1920 screen, fitted whole into the window and centred, as root coordinates; moved there, pressed, released.
static void ClickAt(nint display, nuint root, nuint window, double fx, double fy)
{
    X.XGetGeometry(display, window, out _, out _, out _, out uint width, out uint height, out _, out _);
    double scale = Math.Min(width / ScreenWidth, height / ScreenHeight);
    double x = (width - ScreenWidth * scale) / 2 + fx * ScreenWidth * scale;
    double y = (height - ScreenHeight * scale) / 2 + fy * ScreenHeight * scale;
    X.XTranslateCoordinates(display, window, root, (int)x, (int)y, out int rootX, out int rootY, out _);
    X.XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
    X.XTestFakeButtonEvent(display, 1, true, 0);
    X.XTestFakeButtonEvent(display, 1, false, 0);
    X.XFlush(display);
}

static void End(Process process)
{
    try { process.Kill(); } catch (InvalidOperationException) { }
}

static long UnixMicroseconds() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;

static class X
{
    public const long SubstructureNotifyMask = 1L << 19;
    public const int MapNotify = 19;
    public const short PollIn = 1;

    // XMapEvent's fields at the front of the 24-long XEvent union (x86-64).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Event;
        [FieldOffset(40)] public nuint Window;
        [FieldOffset(48)] public int OverrideRedirect;
    }

    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] public static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] public static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] public static extern int XSelectInput(nint display, nuint window, long mask);
    [DllImport("libX11.so.6")] public static extern int XSync(nint display, bool discard);
    [DllImport("libX11.so.6")] public static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] public static extern int XPending(nint display);
    [DllImport("libX11.so.6")] public static extern int XNextEvent(nint display, ref XEvent ev);
    [DllImport("libX11.so.6")] public static extern int XConnectionNumber(nint display);
    [DllImport("libX11.so.6")]
    public static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport("libX11.so.6")]
    public static extern bool XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeButtonEvent(nint display, uint button, bool press, nuint delay);
    [DllImport("libc")] public static extern int poll(ref PollFd fds, nuint count, int timeoutMs);
}
