using System.Runtime.InteropServices;

namespace Skitter.Platform.Storage;

/// <summary>
/// The few file operations the settings store builds its crash safety from: a write that is on the
/// disk when it returns, a rename that never replaces anything, and a flush of the folder itself so
/// a finished rename survives a power cut too.
/// </summary>
internal static class DurableFile
{
    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> (replacing it) and flushes it to the disk.</summary>
    public static void WriteFlushed(string path, byte[] bytes) => WriteFlushed(path, bytes, bytes.Length);

    /// <summary>Writes the first <paramref name="length"/> bytes of <paramref name="bytes"/> to <paramref name="path"/> (replacing it) and flushes it.</summary>
    public static void WriteFlushed(string path, byte[] bytes, int length)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes, 0, length);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Moves a damaged file to <c>&lt;path&gt;.damaged-&lt;yyyyMMdd-HHmmss&gt;[-n]</c> under a name that was free,
    /// and returns that name. Never overwrites: a move onto an existing name fails and the next n is tried.
    /// A folder (or a link) in the file's place moves the same way: the thing itself, not what a link leads to.
    /// </summary>
    public static string SetAside(string path)
    {
        string stem = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 10_000; n++)
        {
            string target = n == 0 ? stem : stem + "-" + n;
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // Someone took the name between the check and the move: try the next one.
            }
        }
        throw new IOException($"no free name beside {path} to set it aside under");
    }

    /// <summary>Flushes the folder's entry list (where a rename lives) on systems that allow it; best effort.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || !folderFlushWorks) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            folderFlushWorks = false;
        }
    }

    static bool folderFlushWorks = true;

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}
