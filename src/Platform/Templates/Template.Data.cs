namespace Skitter.Platform.Templates;

// Templates read from JSON files under the resources folder.
public sealed partial class Template
{
    private static readonly string[] JsonExtension = { ".json" };
    private EntityFile data;

    internal EntityFile Data => data;

    /// <summary>
    /// The template at a resource path ("Templates/Player" for Templates/Player.json), read and
    /// fully checked on first use, then the same instance for the rest of the run.
    /// </summary>
    /// <exception cref="TemplateException">The file is missing or anything in it is wrong (or in a template it refers to).</exception>
    public static Template Load(ResourceStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(path);
        // A file that refers to itself, directly or through others, gets the instance being read.
        if (TemplateLoading.TryFindOpen(store, path, out var open)) return open;
        return store.GetOrLoad("template", path, p => ReadFile(store, p));
    }

    /// <summary>A template from JSON text, checked as a file would be; <paramref name="path"/> names it in errors. Not cached.</summary>
    public static Template Parse(string json, string path, ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(store);
        var template = new Template(path, path, null);
        var file = DataFile.ForText(store, path);
        TemplateLoading.Read(template, store, path, cached: false, () => EntityFileParser.ReadTemplate(file, json));
        return template;
    }

    private static Template ReadFile(ResourceStore store, string path)
    {
        if (!ResourceStore.IsSafePath(path))
            throw new TemplateException(path, null, null, "not a resource path (relative to the resources folder, no '..')");
        var file = DataFile.Find(store, path)
            ?? throw new TemplateException(path + ".json", System.IO.Path.Combine(store.Root, path + ".json"), null, "template not found");
        var template = new Template(path, path, null);
        TemplateLoading.Read(template, store, path, cached: true, () => EntityFileParser.ReadTemplate(file, file.ReadText()));
        return template;
    }

    /// <summary>A template named by another file, failing at the referring place when it is missing or broken.</summary>
    internal static Template LoadReferenced(DataFile referrer, string path, string jsonPath)
    {
        var store = referrer.Store;
        if (!ResourceStore.IsSafePath(path))
            throw referrer.Error(jsonPath, $"'{path}' is not a resource path (relative to the resources folder, no '..')");
        if (TemplateLoading.TryFindOpen(store, path, out var open)) return open;
        if (store.FindFile(path, JsonExtension) == null)
            throw referrer.Error(jsonPath, $"template '{path}' not found (no {path}.json under {store.Root})");
        try
        {
            return Load(store, path);
        }
        catch (TemplateException ex)
        {
            throw referrer.Error(jsonPath, $"template '{path}' cannot be used: {ex.Message}", ex);
        }
    }

    internal void SetData(EntityFile file)
    {
        data = file;
        Name = file.Nodes[0].Name;
    }

    partial void BuildFromDataImpl(Entity root, ref bool done)
    {
        if (data == null) return;
        data.Build(root);
        done = true;
    }
}
