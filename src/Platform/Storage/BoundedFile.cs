namespace Skitter.Platform.Storage;

/// <summary>
/// Reads a file that someone hands the game by name (a replay, an input script) only when it is a
/// regular file no larger than the reader can sanely take: a device that never ends, a pipe with no
/// writer or a huge (or sparse) file is refused with a message, before the game waits or runs out
/// of memory on it.
/// </summary>
public static class BoundedFile
{
    /// <exception cref="IOException">The file cannot be read, is not a regular file or is too large; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadText(string path, long maxBytes, string what)
    {
        // Asked before opening: opening a pipe with no writer waits for one for good.
        if (FileStatus.Of(path) is { } status && status.Kind != FileStatus.Kind.Regular)
            throw new IOException($"{path} is {FileStatus.Describe(status.Kind)}, not a regular file, so it is not read as {what}");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.CanSeek && stream.Length > maxBytes) throw TooLarge(path, stream.Length, maxBytes, what);
        // The length the system gives can be wrong (a device says 0): the reading itself stops past the limit.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, stream.CanSeek ? stream.Length + 1 : 64 * 1024)];
        int read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > maxBytes) throw TooLarge(path, -1, maxBytes, what);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > maxBytes) throw TooLarge(path, -1, maxBytes, what);
        return new System.Text.UTF8Encoding(false).GetString(buffer, 0, read).TrimStart('\uFEFF');
    }

    static IOException TooLarge(string path, long length, long maxBytes, string what) =>
        new($"{path} is larger than {maxBytes / (1024 * 1024)} MB{(length >= 0 ? $" ({length:N0} bytes)" : "")}: far too large for {what}");
}
