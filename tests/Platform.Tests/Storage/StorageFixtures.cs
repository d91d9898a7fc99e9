namespace Skitter.Platform.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skitter-store-" + Guid.NewGuid().ToString("N"));

    public TempFolder(bool create = true)
    {
        if (create) Directory.CreateDirectory(Path);
    }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>File names in the folder, sorted, so a test can say exactly what is there.</summary>
    public string[] Names() => Directory.Exists(Path)
        ? Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()
        : Array.Empty<string>();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The warnings that mention one folder, caught from the log while the capture is open.</summary>
internal sealed class WarningCapture : IDisposable
{
    readonly string _folder;
    readonly List<string> _lines = new();

    public WarningCapture(string folder)
    {
        _folder = folder;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }

    void OnWritten(LogLevel level, string message)
    {
        // Other tests log at the same time; only lines about this folder belong to this test.
        if (level == LogLevel.Warning && message.Contains(_folder, StringComparison.Ordinal))
            lock (_lines) _lines.Add(message);
    }

    public void Dispose() => Log.Written -= OnWritten;
}
