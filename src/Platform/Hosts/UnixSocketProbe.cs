using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Skitter.Platform.Hosts;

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
    private const int OpenReadOnly = 0;
    private const int OpenCloseOnExec = 0x80000;

    public static bool Accepts(string path, bool abstractName)
    {
        if (OperatingSystem.IsLinux() && ListedAsListening(path, abstractName)) return true;
        if (!abstractName && !File.Exists(path)) return false;
        return OperatingSystem.IsLinux() ? AcceptsLinux(path, abstractName) : AcceptsPortable(path, abstractName);
    }

    /// <summary>
    /// True when /proc/net/unix lists a listening stream socket of this name. Its lines read
    /// "Num RefCount Protocol Flags Type St Inode Path", an abstract name written with a leading '@'.
    /// Read and compared as bytes with plain loops: the runtime's text readers and its vectorised
    /// string searches are compiled on first use, which cost about 15 ms here before the window opens.
    /// </summary>
    internal static bool ListedAsListening(string path, bool abstractName, string table = "/proc/net/unix")
    {
        const int acceptingConnections = 0x10000;   // __SO_ACCEPTCON: the socket listens
        byte[] name = NameBytes(abstractName ? "@" + path : path);
        byte[] text = ReadAll(table, out int length);
        if (name == null || text == null) return false;
        int line = 0;
        bool header = true;
        while (line < length)
        {
            int end = line;
            while (end < length && text[end] != (byte)'\n') end++;
            if (!header && EndsWith(text, line, end, name) && Listening(text, line, end - name.Length, acceptingConnections)) return true;
            header = false;
            line = end + 1;
        }
        return false;
    }

    // The row's fields before the name: number, refcount, protocol, flags, type, state, inode.
    private static bool Listening(byte[] text, int from, int nameStart, int acceptingConnections)
    {
        int field = 0, flags = 0, type = 0;
        int i = from;
        while (i < nameStart)
        {
            while (i < nameStart && text[i] == (byte)' ') i++;
            if (i >= nameStart) break;
            int start = i;
            while (i < nameStart && text[i] != (byte)' ') i++;
            if (field == 3 && !Hex(text, start, i, out flags)) return false;
            if (field == 4 && !Hex(text, start, i, out type)) return false;
            field++;
        }
        // Seven fields, then exactly one space before the name.
        return field == 7 && text[nameStart - 1] == (byte)' ' && (flags & acceptingConnections) != 0 && type == 1;
    }

    private static bool Hex(byte[] text, int from, int to, out int value)
    {
        value = 0;
        if (to - from is < 1 or > 8) return false;
        for (int i = from; i < to; i++)
        {
            int c = text[i], d = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
            if (d < 0) return false;
            value = value * 16 + d;
        }
        return true;
    }

    private static bool EndsWith(byte[] text, int from, int end, byte[] name)
    {
        if (end - from < name.Length + 1) return false;
        int at = end - name.Length;
        for (int i = 0; i < name.Length; i++) if (text[at + i] != name[i]) return false;
        return true;
    }

    // Socket names here are paths; anything outside plain ASCII goes the long way, through the encoder.
    private static byte[] NameBytes(string name)
    {
        var bytes = new byte[name.Length];
        for (int i = 0; i < name.Length; i++)
        {
            if (name[i] >= 128) return System.Text.Encoding.UTF8.GetBytes(name);
            bytes[i] = (byte)name[i];
        }
        return bytes;
    }

    private static unsafe byte[] ReadAll(string file, out int length)
    {
        length = 0;
        var path = NameBytes(file + "\0");
        int fd;
        fixed (byte* p = path) fd = open(p, OpenReadOnly | OpenCloseOnExec);
        if (fd < 0) return null;
        try
        {
            var buffer = new byte[16384];
            while (true)
            {
                if (length == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
                long got;
                fixed (byte* b = buffer) got = read(fd, b + length, buffer.Length - length);
                if (got < 0) return null;
                if (got == 0) return buffer;
                length += (int)got;
            }
        }
        finally { close(fd); }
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

    [DllImport("libc", EntryPoint = "open")]
    private static extern unsafe int open(byte* path, int flags);

    [DllImport("libc", EntryPoint = "read")]
    private static extern unsafe long read(int fd, byte* buffer, long count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int close(int fd);
}
