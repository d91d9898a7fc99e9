using System.Text.Json;

namespace Skitter.Platform.Templates;

/// <summary>
/// A template or scene file being read: where it came from (for error messages) and the store its
/// references load from.
/// </summary>
internal sealed class DataFile
{
    private static readonly JsonDocumentOptions Options = JsonPaths.DataFileOptions(maxDepth: 64);

    public DataFile(ResourceStore store, string resourcePath, string label, string fullPath)
    {
        Store = store;
        ResourcePath = resourcePath;
        Label = label;
        FullPath = fullPath;
    }

    public ResourceStore Store { get; }

    /// <summary>"Templates/Player", as code and other files name it.</summary>
    public string ResourcePath { get; }

    /// <summary>"Templates/Player.json", as errors name it.</summary>
    public string Label { get; }

    public string FullPath { get; }

    /// <summary>The file behind a resource path, found with the .json extension; null when there is none.</summary>
    public static DataFile Find(ResourceStore store, string path)
    {
        string full = store.FindFile(path, JsonExtension);
        return full == null ? null : new DataFile(store, path, path + ".json", full);
    }

    private static readonly string[] JsonExtension = { ".json" };

    /// <summary>Text that did not come from a file of the store (parsed directly).</summary>
    public static DataFile ForText(ResourceStore store, string path) =>
        new(store, path, path.EndsWith(".json", StringComparison.Ordinal) ? path : path + ".json", null);

    public TemplateException Error(string jsonPath, string detail, Exception inner = null) =>
        new(Label, FullPath, jsonPath, detail, inner);

    public string ReadText()
    {
        try { return File.ReadAllText(FullPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Error(null, "cannot be read: " + ex.Message, ex);
        }
    }

    /// <summary>Parses the text, turning a syntax error into one that gives the line and byte (both from 1).</summary>
    public JsonDocument Parse(string json) => JsonPaths.ParseDataFile(json, Options, Error);

    /// <summary>
    /// The object's members, refusing a key given twice (the reader would keep both). An array, not
    /// a list: a list of the reader's member struct is compiled at run time, on the start's way.
    /// </summary>
    public JsonProperty[] Members(JsonElement obj, string path)
    {
        var members = new JsonProperty[obj.GetPropertyCount()];
        HashSet<string> seen = null;
        int i = 0;
        foreach (var p in obj.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            if (!seen.Add(p.Name)) throw Error(JsonPaths.Key(path, p.Name), $"key '{p.Name}' appears twice");
            members[i++] = p;
        }
        return members;
    }
}
