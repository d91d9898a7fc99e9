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

    private static bool ConnectTcp(string host, int port, int timeoutMs)
    {
        try
        {
            using var client = new TcpClient();
            var attempt = client.ConnectAsync(host, port);
            return attempt.Wait(timeoutMs) && client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
