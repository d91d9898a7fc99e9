namespace Skitter.Platform.Storage;

/// <summary>
/// Replaces a whole file so that a reader (or a crash) only ever finds the old content or the new:
/// the bytes go to a temporary file beside it, are flushed to the disk, and the temporary file is
/// renamed over the target, which is one step for the file system. The folder is flushed after.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary files; one left by a killed writer is taken away by the next write.</summary>
    public const string TempSuffix = ".writing";

    /// <exception cref="IOException">The file could not be written; the old content is then still in place.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        string temp = full + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;
        RemoveLeftovers(folder, Path.GetFileName(full));
        try
        {
            DurableFile.WriteFlushed(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        DurableFile.FlushFolder(folder);
    }

    /// <summary>Temporary files of earlier writes of this file that were cut off.</summary>
    private static void RemoveLeftovers(string folder, string name)
    {
        try
        {
            foreach (string left in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
                try { File.Delete(left); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
