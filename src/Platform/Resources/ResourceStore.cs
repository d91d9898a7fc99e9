namespace Skitter.Platform.Resources;

/// <summary>
/// Content by path without extension ("Json/LevelsData", "Dialogs/HomeDialog", "Sprites/arena"),
/// read from the resources folder beside the executable and cached for the whole run.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".json", ".txt", "" };
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    public ResourceStore(string root) { Root = root; }

    public string Root { get; }

    /// <summary>The resources folder shipped with the game: beside the executable.</summary>
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "resources");

    /// <summary>The file behind a resource path with one of the given extensions, or null.</summary>
    public string FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (!IsSafePath(path)) return null;
        foreach (var ext in extensions)
        {
            var full = Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>A text resource, or null (with a warning) when there is none.</summary>
    public string LoadText(string path)
    {
        if (cache.TryGetValue("text:" + path, out var hit)) return (string)hit;
        var file = FindFile(path, TextExtensions);
        if (file == null) { Log.Warning($"text resource '{path}' not found under {Root}"); return null; }
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) { Log.Warning($"text resource '{path}' could not be read: {ex.Message}"); return null; }
        cache["text:" + path] = text;
        return text;
    }

    /// <summary>A cached value made once per key (templates, animation data and the like).</summary>
    public T GetOrLoad<T>(string kind, string path, Func<string, T> load) where T : class
    {
        string key = kind + ":" + path;
        if (cache.TryGetValue(key, out var hit)) return (T)hit;
        var value = load(path);
        cache[key] = value;
        return value;
    }

    /// <summary>
    /// A cached value made once per key, by a loader that needs the store (a file to find): what
    /// the subsystems load through the store (images, sounds) comes this way.
    /// </summary>
    public T? GetOrLoad<T>(string kind, string path, Func<ResourceStore, string, T?> load) where T : class
    {
        string key = kind + ":" + path;
        if (cache.TryGetValue(key, out var hit)) return (T)hit;
        T? value = load(this, path);
        cache[key] = value;
        return value;
    }

    /// <summary>Adds every value of type <typeparamref name="T"/> loaded so far to <paramref name="into"/>.</summary>
    public void CollectLoaded<T>(List<T> into) where T : class
    {
        foreach (var value in cache.Values)
            if (value is T t) into.Add(t);
    }

    public void Forget(string kind, string path) => cache.Remove(kind + ":" + path);

    /// <summary>Resource paths are relative and never climb out of the resources folder.</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/', '\\')) if (part == "..") return false;
        return true;
    }
}
