using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Skitter.Platform;

/// <summary>
/// Whether something accepts connections on a Unix socket. On Linux this asks the C library
/// directly: the check runs before the window opens, on the way to the first frame, and the
/// runtime's socket classes take some 20 ms to load and start up for this one connection.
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
        return OperatingSystem.IsLinux() ? AcceptsLinux(path, abstractName) : AcceptsPortable(path, abstractName);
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
