using System.Runtime.InteropServices;

namespace Skitter.Platform.Storage;

/// <summary>
/// What kind of thing a path or an open file is, and which one (device and inode), where the system
/// tells it (Linux, through statx, whose record is the same on every architecture). The runtime's
/// own file information calls a FIFO or a device a normal file, and has no inode. Null elsewhere.
/// </summary>
internal static class FileStatus
{
    public enum Kind { Regular, Folder, Link, Fifo, CharacterDevice, BlockDevice, Socket, Other }

    public readonly record struct Status(Kind Kind, ulong Device, ulong Inode, uint Links, ulong Size);

    /// <summary>The status of what <paramref name="path"/> leads to (links followed); null when unknown or missing.</summary>
    public static Status? Of(string path) => Query(AtCurrentFolder, path, 0);

    /// <summary>The status of an open file; its link count is 0 once the file has been deleted.</summary>
    public static Status? Of(SafeHandle handle)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Query((int)handle.DangerousGetHandle(), "", EmptyPath);
        }
        catch (ObjectDisposedException) { return null; }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>"a FIFO", "a device", ...: how a kind reads in a message.</summary>
    public static string Describe(Kind kind) => kind switch
    {
        Kind.Regular => "a file",
        Kind.Folder => "a folder",
        Kind.Link => "a link",
        Kind.Fifo => "a FIFO (a pipe)",
        Kind.CharacterDevice or Kind.BlockDevice => "a device",
        Kind.Socket => "a socket",
        _ => "not a file",
    };

    const int AtCurrentFolder = -100;
    const int EmptyPath = 0x1000;
    const uint TypeModeInodeNlinkSize = 0x1 | 0x2 | 0x4 | 0x100 | 0x200;
    static bool works = OperatingSystem.IsLinux();

    static Status? Query(int folder, string path, int flags)
    {
        if (!works) return null;
        var record = new byte[256];
        try
        {
            if (statx(folder, path, flags, TypeModeInodeNlinkSize, record) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            works = false;
            return null;
        }
        uint links = BitConverter.ToUInt32(record, 16);
        int mode = BitConverter.ToUInt16(record, 28);
        ulong inode = BitConverter.ToUInt64(record, 32);
        ulong size = BitConverter.ToUInt64(record, 40);
        ulong device = ((ulong)BitConverter.ToUInt32(record, 136) << 32) | BitConverter.ToUInt32(record, 140);
        var kind = (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Folder,
            0xA000 => Kind.Link,
            0x1000 => Kind.Fifo,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Other,
        };
        return new Status(kind, device, inode, links, size);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}
