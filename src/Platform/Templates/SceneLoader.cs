namespace Skitter.Platform.Templates;

/// <summary>
/// Fills a scene from a scene file ({"entities": [...]}, under the resources folder). Entities may
/// refer to one another across the file; a path's first name is one of the file's top-level
/// entities. The file is checked whole on first load and kept, so loading it again reads no JSON.
/// </summary>
public static class SceneLoader
{
    /// <summary>
    /// Adds the file's entities to the scene, in file order, and returns its top-level entities.
    /// Every field of every entity (references included) is set before any hook of any of them runs.
    /// </summary>
    /// <exception cref="TemplateException">The file is missing or anything in it is wrong; nothing is added then.</exception>
    public static IReadOnlyList<Entity> Load(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(path);
        var store = scene.Resources;
        var file = store.GetOrLoad("scene", path, p => Read(store, p));
        var roots = new Entity[file.Roots.Length];
        try
        {
            for (int i = 0; i < roots.Length; i++)
            {
                roots[i] = scene.CreateSuspended(file.Nodes[file.Roots[i]].Name, null);
            }
            file.Build(roots);
        }
        catch
        {
            foreach (var r in roots)
            {
                if (r == null) continue;
                r.suspended = false;
                scene.Destroy(r);
            }
            throw;
        }
        foreach (var r in roots) Scene.Release(r);
        return roots;
    }

    private static EntityFile Read(ResourceStore store, string path)
    {
        if (!ResourceStore.IsSafePath(path))
            throw new TemplateException(path, null, null, "not a resource path (relative to the resources folder, no '..')");
        var file = DataFile.Find(store, path)
            ?? throw new TemplateException(path + ".json", Path.Combine(store.Root, path + ".json"), null, "scene file not found");
        return EntityFileParser.ReadScene(file, file.ReadText());
    }
}
