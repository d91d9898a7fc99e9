namespace Skitter.Platform.Resources;

/// <summary>
/// A data file that cannot be used. The message names the file (its resource path and the file on
/// disk) and the place in it: a JSON path such as <c>$.components[1].speed</c>, or the line and
/// byte for text that is not JSON at all.
/// </summary>
public abstract class DataFileException : Exception
{
    protected DataFileException(string file, string fullPath, string location, string detail, Exception inner)
        : base(Compose(file, fullPath, location, detail), inner)
    {
        File = file;
        FullPath = fullPath;
        Location = location;
        Detail = detail;
    }

    /// <summary>The resource file, e.g. "Templates/Player.json".</summary>
    public string File { get; }

    /// <summary>The file on disk, or null for text that did not come from a file.</summary>
    public string FullPath { get; }

    /// <summary>The JSON path ("$.children[0].name") or "line 3, byte 14"; null when the whole file is meant.</summary>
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
