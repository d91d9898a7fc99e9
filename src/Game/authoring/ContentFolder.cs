namespace Skitter.Authoring;

/// <summary>
/// The content folder the authoring tool edits. The tool's paths start with "Assets/Resources/"
/// (the patterns file is "Assets/Resources/Json/LevelsData.json"); that prefix stands for this
/// folder. Every path is checked before it is written: one that climbs out with "..", or that
/// leads outside the folder through a link anywhere on its way, is refused.
/// </summary>
public sealed class ContentFolder
{
    public const string AssetPrefix = "Assets/Resources/";
    private const int MaxLinks = 40;

    /// <param name="root">The folder; links in its own path are followed once, here.</param>
    public ContentFolder(string root)
    {
        if (string.IsNullOrWhiteSpace(root)) throw new ArgumentException("no content folder given");
        Root = RealPath(Path.GetFullPath(root), 0);
    }

    /// <summary>The folder, as a full path with its links resolved.</summary>
    public string Root { get; }

    /// <summary>
    /// The repository's own content, src/Game/resources, found by climbing from <paramref name="start"/>
    /// to the folder holding Skitter.sln; null when the game runs outside a checkout.
    /// </summary>
    public static string FindRepositoryResources(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skitter.sln")))
            {
                string resources = Path.Combine(dir.FullName, "src", "Game", "resources");
                return Directory.Exists(resources) ? resources : null;
            }
        return null;
    }

    /// <summary>The file an "Assets/Resources/..." path stands for in this folder.</summary>
    /// <exception cref="ContentPathException">The path is not under the prefix, climbs with "..", or leads outside the folder.</exception>
    public string FileOf(string assetPath)
    {
        if (assetPath == null || !assetPath.StartsWith(AssetPrefix, StringComparison.Ordinal))
            throw new ContentPathException($"'{assetPath}' does not start with {AssetPrefix}");
        string relative = assetPath[AssetPrefix.Length..];
        var parts = relative.Split('/', '\\');
        foreach (string part in parts)
            if (part is "" or "." or ".." || part.Contains('\0'))
                throw new ContentPathException($"'{assetPath}' is refused: it has an empty, '.' or '..' part");
        string file = Path.Combine(Root, Path.Combine(parts));
        string real;
        try { real = RealPath(file, 0); }
        catch (IOException ex) { throw new ContentPathException($"'{assetPath}' is refused: {ex.Message}"); }
        if (!IsInside(real)) throw new ContentPathException($"'{assetPath}' is refused: it leads to {real}, outside the content folder {Root}");
        return real;
    }

    private bool IsInside(string path) =>
        path.StartsWith(Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>The path with every link on it followed (the parts that do not exist yet are kept as written).</summary>
    private static string RealPath(string full, int links)
    {
        string root = Path.GetPathRoot(full) ?? "";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = root;
        for (int i = 0; i < parts.Length; i++)
        {
            string next = Path.Combine(current, parts[i]);
            string target = LinkTargetOf(next);
            if (target != null)
            {
                if (links >= MaxLinks) throw new IOException($"too many links on the way to {full}");
                string resolved = Path.GetFullPath(target, current);
                string rest = string.Join(Path.DirectorySeparatorChar, parts, i + 1, parts.Length - i - 1);
                return RealPath(rest.Length == 0 ? resolved : Path.Combine(resolved, rest), links + 1);
            }
            current = next;
        }
        return current;
    }

    private static string LinkTargetOf(string path)
    {
        try { return new FileInfo(path).LinkTarget; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

/// <summary>A path the authoring tool will not write: it does not stay inside the content folder.</summary>
public sealed class ContentPathException : IOException
{
    public ContentPathException(string message) : base(message) { }
}
