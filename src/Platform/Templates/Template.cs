namespace Skitter.Platform.Templates;

/// <summary>
/// A stored description of an entity tree from which copies are made: loaded from a JSON file
/// under the resources folder, or built by code. Pools key on templates, so one path gives one
/// template per run.
/// </summary>
public sealed partial class Template
{
    private readonly Action<Entity> build;

    /// <summary>The root's name: the file's "name", known once the file has been read.</summary>
    public string Name { get; private set; }

    /// <summary>The resource path it was loaded from ("Templates/Player"), or a made-up name for code-built ones.</summary>
    public string Path { get; }

    private Template(string name, string path, Action<Entity> build)
    {
        Name = name;
        Path = path;
        this.build = build;
    }

    /// <summary>A template whose copies are made by <paramref name="build"/>, which adds components and children to a fresh root.</summary>
    public static Template FromCode(string name, Action<Entity> build) => new(name, "code:" + name, build);

    /// <summary>Fills a suspended root entity (hooks wait until the whole tree is built).</summary>
    internal void Build(Entity root)
    {
        if (build != null) build(root);
        else BuildFromData(root);
    }

    partial void BuildFromDataImpl(Entity root, ref bool done);

    private void BuildFromData(Entity root)
    {
        bool done = false;
        BuildFromDataImpl(root, ref done);
        if (!done) throw new InvalidOperationException($"template '{Name}' has no content");
    }

    public override string ToString() => Name;
}
