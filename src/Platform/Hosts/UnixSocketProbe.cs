using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Skitter.Platform;

/// <summary>
/// Whether something accepts connections on a Unix socket. On Linux the kernel's table of sockets
/// is read first: a socket listed as listening at that name answers, and no connection is made.
/// Connecting and hanging up is not harmless to an X server with no other client (a virtual one,
/// as under xvfb-run): it resets itself, and the window's own connection then waits some 30 ms for
/// the reset. Where the table does not tell (another network namespace, a name given through a
/// link), a connection is tried, through the C library, as the runtime's socket classes take some
/// 20 ms to load for this one call.
/// </summary>
internal static class UnixSocketProbe
{
    private const int AfUnix = 1;
    private const int SockStream = 1;
    private const int SockCloexec = 0x80000;
    private const int PathCapacity = 108;   // sun_path of Linux's sockaddr_un

    public static bool Accepts(string path, bool abstractName)
    {
        if (!abstractName && !File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return AcceptsPortable(path, abstractName);
        return ListedAsListening(path, abstractName) || AcceptsLinux(path, abstractName);
    }

    /// <summary>
    /// True when /proc/net/unix lists a listening stream socket of this name. Its lines read
    /// "Num RefCount Protocol Flags Type St Inode Path", an abstract name written with a leading '@'.
    /// </summary>
    internal static bool ListedAsListening(string path, bool abstractName, string table = "/proc/net/unix")
    {
        const int acceptingConnections = 0x10000;   // __SO_ACCEPTCON: the socket listens
        string name = abstractName ? "@" + path : path;
        string text;
        // Read whole as bytes: a text reader costs some milliseconds to set up, and this runs before the window opens.
        try { text = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(table)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        bool header = true;
        foreach (var row in text.AsSpan().EnumerateLines())
        {
            if (header) { header = false; continue; }
            if (!row.EndsWith(name, StringComparison.Ordinal)) continue;
            var fields = row.ToString().Split(' ', 8, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 8 || fields[7] != name) continue;
            if (int.TryParse(fields[3], System.Globalization.NumberStyles.HexNumber, null, out int flags)
                && (flags & acceptingConnections) != 0 && fields[4] == "0001")
                return true;
        }
        return false;
    }

    private static unsafe bool AcceptsLinux(string path, bool abstractName)
    {
        // sockaddr_un: a 16-bit family, then the path (a leading NUL names an abstract socket).
        byte* address = stackalloc byte[2 + PathCapacity];
        new Span<byte>(address, 2 + PathCapacity).Clear();
        *(ushort*)address = AfUnix;
        int offset = abstractName ? 1 : 0;
        int written;
        try { written = System.Text.Encoding.UTF8.GetBytes(path, new Span<byte>(address + 2 + offset, PathCapacity - 1 - offset)); }
        catch (ArgumentException) { return false; }   // too long for a socket address
        // A path socket's length counts its closing NUL; an abstract one's name is exactly its bytes.
        uint length = (uint)(2 + offset + written + (abstractName ? 0 : 1));
        int fd = socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0) return AcceptsPortable(path, abstractName);
        try { return connect(fd, address, length) == 0; }
        finally { close(fd); }
    }

    private static bool AcceptsPortable(string path, bool abstractName)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(abstractName ? "\0" + path : path));
            return true;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "socket")]
    private static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "connect")]
    private static extern unsafe int connect(int fd, byte* address, uint length);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}
