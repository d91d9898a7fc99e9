namespace Skitter.Platform.Templates;

/// <summary>
/// Reads and checks, at start-up, every data file the game may use later: a broken dialog found only
/// when it is first shown would leave the game running half-built. Each file is read as it would be
/// when used (and stays cached), so the first error is thrown as a <see cref="DataFileException"/>
/// naming the file and the place.
/// </summary>
public static class ResourceCheck
{
    /// <summary>Loads every template (*.json) under <paramref name="folder"/> of the resources; returns how many.</summary>
    public static int Templates(ResourceStore store, string folder) =>
        Each(store, folder, path => Template.Load(store, path));

    /// <summary>Loads every animation controller (*.json) under <paramref name="folder"/>; returns how many.</summary>
    public static int Animations(ResourceStore store, string folder) =>
        Each(store, folder, path => AnimationController.Load(store, path));

    static int Each(ResourceStore store, string folder, Action<string> load)
    {
        string root = Path.Combine(store.Root, folder);
        if (!Directory.Exists(root)) return 0;
        var files = new List<string>(Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories));
        files.Sort(StringComparer.Ordinal);
        foreach (string file in files)
        {
            string relative = Path.GetRelativePath(store.Root, file).Replace(Path.DirectorySeparatorChar, '/');
            load(relative[..^".json".Length]);
        }
        return files.Count;
    }
}
