namespace Skitter.Platform.Storage;

/// <summary>
/// One game process at a time owns a data folder: it holds an exclusive lock on a file of its own
/// there (<see cref="FileName"/>) for as long as it runs. The lock is the operating system's, so it
/// goes with the process however that ends, and it covers that one file only: other files in the
/// folder (the games service's database) are opened as usual.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skitter.lock";

    FileStream _stream;

    DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    public enum Outcome { Taken, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (creating the folder). <see cref="Outcome.HeldByAnother"/>
    /// when another process holds it; <see cref="Outcome.Unavailable"/> when the folder cannot hold a lock
    /// file at all (then saving there fails too, and says so itself). <paramref name="problem"/> says which.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock taken, out string problem)
    {
        taken = null;
        problem = null;
        string path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot make the data folder {folder}: {e.Message}";
            return Outcome.Unavailable;
        }
        try
        {
            // FileShare.None is an exclusive lock of the whole file, held until the stream closes.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
            taken = new DataFolderLock(stream, path);
            return Outcome.Taken;
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path))
        {
            problem = $"another copy of the game is using the data folder {folder} ({e.Message})";
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder {folder}: {e.Message}";
            return Outcome.Unavailable;
        }
    }

    /// <summary>Lets go of the folder; the lock file stays (removing it would race a copy that is taking it).</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
