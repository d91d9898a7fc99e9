using System.Net;
using System.Net.Sockets;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Finds out whether a window can be opened, without loading the window library: opening a
/// window with no display kills the process from native code, so the game asks first and
/// exits with one clear line instead.
/// </summary>
public static class DisplayCheck
{
    private const int DefaultTimeoutMs = 500;

    /// <summary>
    /// True when a window can be opened. On Linux that needs a Wayland compositor or an X server
    /// that accepts a connection; Windows and macOS always have a desktop.
    /// <paramref name="reason"/> names the display found, or says what is missing.
    /// </summary>
    public static bool HasDisplay(out string reason)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "desktop session";
            return true;
        }
        return HasDisplay(Environment.GetEnvironmentVariable("DISPLAY"),
            Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
            "/tmp/.X11-unix", DefaultTimeoutMs, out reason);
    }

    internal static bool HasDisplay(string display, string waylandDisplay, string runtimeDir,
        string x11SocketDir, int timeoutMs, out string reason)
    {
        string waylandProblem = null;
        if (!string.IsNullOrEmpty(waylandDisplay))
        {
            string path = Path.IsPathRooted(waylandDisplay) || string.IsNullOrEmpty(runtimeDir)
                ? waylandDisplay
                : Path.Combine(runtimeDir, waylandDisplay);
            if (UnixSocketProbe.Accepts(path, abstractName: false))
            {
                reason = $"Wayland display {waylandDisplay}";
                return true;
            }
            waylandProblem = $"the Wayland display {waylandDisplay} does not answer at {path}";
        }

        if (string.IsNullOrEmpty(display))
        {
            reason = waylandProblem ?? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set";
            return false;
        }
        if (!TryParseX11(display, out string host, out int number))
        {
            reason = $"DISPLAY '{display}' is not of the form [host]:number[.screen]";
            return false;
        }

        bool local = host.Length == 0 || host == "unix";
        bool answered;
        string where;
        if (local)
        {
            string path = Path.Combine(x11SocketDir, "X" + number);
            where = path;
            // The X server listens on the socket file and, on Linux, on an abstract socket of the same name.
            answered = UnixSocketProbe.Accepts(path, abstractName: false) || UnixSocketProbe.Accepts(path, abstractName: true);
        }
        else
        {
            where = $"{host}:{6000 + number}";
            answered = ConnectTcp(host, 6000 + number, timeoutMs);
        }
        if (answered)
        {
            reason = $"X11 display {display}";
            return true;
        }
        reason = $"the X server of DISPLAY '{display}' does not answer at {where}";
        return false;
    }

    /// <summary>Reads "[host]:number[.screen]" (a "unix/" or "tcp/" protocol prefix on the host is allowed).</summary>
    internal static bool TryParseX11(string display, out string host, out int number)
    {
        host = "";
        number = -1;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display.Substring(0, colon);
        int slash = host.IndexOf('/');
        if (slash >= 0)
        {
            string protocol = host.Substring(0, slash);
            host = host.Substring(slash + 1);
            if (protocol == "unix" && host.Length == 0) host = "unix";
        }
        var rest = display.AsSpan(colon + 1);
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest.Slice(0, dot);
        return rest.Length > 0 && int.TryParse(rest, System.Globalization.NumberStyles.None, null, out number) && number < 60000;
    }

    /// <summary>
    /// Connects and hangs up, all on this thread: an awaited connect finishes on a thread-pool
    /// thread, and while the pool was busy (the game starting up, a loaded machine) the wait ran
    /// out with the server up and answering. A host name is looked up on a thread of its own, so a
    /// resolver that does not answer is waited for no longer than the time allowed.
    /// </summary>
    private static bool ConnectTcp(string host, int port, int timeoutMs)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            foreach (var address in Addresses(host, timeoutMs))
            {
                int left = timeoutMs - (int)clock.ElapsedMilliseconds;
                if (left <= 0) return false;
                using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try
                {
                    socket.Connect(address, port);
                    return true;
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress) { }
                catch (SocketException) { continue; }
                // Writable once the attempt is over; refused, it holds the error.
                if (socket.Poll(TimeSpan.FromMilliseconds(left), SelectMode.SelectWrite)
                    && (int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error) == 0)
                    return true;
            }
            return false;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or ObjectDisposedException)
        {
            return false;
        }
    }

    private static IPAddress[] Addresses(string host, int timeoutMs)
    {
        if (IPAddress.TryParse(host, out var literal)) return new[] { literal };
        IPAddress[] found = Array.Empty<IPAddress>();
        var lookup = new Thread(() =>
        {
            try { found = Dns.GetHostAddresses(host); }
            catch (Exception ex) when (ex is SocketException or ArgumentException) { }
        }) { IsBackground = true, Name = "display host lookup" };
        lookup.Start();
        return lookup.Join(timeoutMs) ? found : Array.Empty<IPAddress>();
    }
}
