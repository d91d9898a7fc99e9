namespace Skitter.Platform;

/// <summary>
/// An animation file that cannot be used, or an Animator that cannot be bound to its entity.
/// The message names the file (its resource name and the file on disk) and the place in it: a JSON
/// path such as <c>$.clips[2].events[0]</c>, or the line and byte for text that is not JSON at all.
/// </summary>
public sealed class AnimationDataException : Exception
{
    public AnimationDataException(string file, string fullPath, string location, string detail, Exception inner = null)
        : base(Compose(file, fullPath, location, detail), inner)
    {
        File = file;
        FullPath = fullPath;
        Location = location;
        Detail = detail;
    }

    /// <summary>The resource file, e.g. "Animations/Player.json".</summary>
    public string File { get; }

    /// <summary>The file on disk, or null for text that did not come from a file.</summary>
    public string FullPath { get; }

    /// <summary>The JSON path ("$.clips[0].fps") or "line 3, byte 14"; null when the whole file is meant.</summary>
    public string Location { get; }

    /// <summary>What is wrong, without the file and place.</summary>
    public string Detail { get; }

    private static string Compose(string file, string fullPath, string location, string detail)
    {
        string where = location == null ? file : $"{file} ({location})";
        string disk = fullPath == null ? "" : $" [file {fullPath}]";
        return $"{where}: {detail}{disk}";
    }
}
