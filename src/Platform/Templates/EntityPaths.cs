namespace Skitter.Platform.Templates;

/// <summary>
/// Resolves reference paths at load time. In a template, "." is the root and "A/B" is child B of
/// the root's child A. In a scene, the first name is one of the file's top-level entities; past a
/// template copy the path goes on into the copy's own tree.
/// </summary>
internal sealed class EntityPaths
{
    private readonly DataFile file;
    private readonly IReadOnlyList<EntityDescription> nodes;
    private readonly IReadOnlyList<int> roots;
    private readonly bool scene;

    public EntityPaths(DataFile file, IReadOnlyList<EntityDescription> nodes, IReadOnlyList<int> roots, bool scene)
    {
        this.file = file;
        this.nodes = nodes;
        this.roots = roots;
        this.scene = scene;
    }

    public NodeAddress Resolve(string path, string jsonPath)
    {
        if (string.IsNullOrEmpty(path)) throw file.Error(jsonPath, "empty reference");
        if (path == ".")
        {
            if (scene) throw file.Error(jsonPath, "'.' names a template's root; in a scene, start with the name of one of its entities");
            return new NodeAddress(0, -1);
        }
        var names = path.Split('/');
        foreach (var n in names)
            if (n.Length == 0) throw file.Error(jsonPath, $"reference '{path}' has an empty name in it");

        int node = 0, first = 0;
        if (scene)
        {
            node = Pick(path, names[0], roots, nodes, "the scene", jsonPath);
            first = 1;
        }
        int inner = nodes[node].Template != null ? 0 : -1;
        for (int s = first; s < names.Length; s++)
        {
            if (inner < 0)
            {
                node = Pick(path, names[s], nodes[node].Children, nodes, $"'{nodes[node].Name}'", jsonPath);
                if (nodes[node].Template != null) inner = 0;
            }
            else
            {
                var copied = nodes[node].Template.Data.Nodes;
                inner = Pick(path, names[s], copied[inner].Children, copied, $"'{copied[inner].Name}'", jsonPath);
            }
        }
        return new NodeAddress(node, inner);
    }

    /// <summary>The index (among the components of the file holding it) of the first component of the entity that is a <paramref name="wanted"/>.</summary>
    public int FindComponent(NodeAddress at, Type wanted, string path, string jsonPath)
    {
        var d = Describe(at);
        for (int k = 0; k < d.Components.Length; k++)
            if (wanted.IsAssignableFrom(d.Components[k].Type)) return d.ComponentStart + k;
        string has = d.Components.Length == 0 ? "none" : string.Join(", ", d.Components.Select(c => c.Type.Name));
        throw file.Error(jsonPath, $"reference '{path}': entity '{d.Name}' has no {FieldBinder.TypeName(wanted)} component (it has: {has})");
    }

    private EntityDescription Describe(NodeAddress at) =>
        at.Inner < 0 ? nodes[at.Node] : nodes[at.Node].Template.Data.Nodes[at.Inner];

    private int Pick(string path, string name, IReadOnlyList<int> among, IReadOnlyList<EntityDescription> all, string where, string jsonPath)
    {
        int found = -1;
        foreach (int i in among)
        {
            if (all[i].Name != name) continue;
            if (found >= 0) throw file.Error(jsonPath, $"reference '{path}' is ambiguous: {where} has two entities named '{name}'");
            found = i;
        }
        if (found >= 0) return found;
        string there = among.Count == 0 ? "it has none" : "it has: " + string.Join(", ", among.Select(i => all[i].Name));
        throw file.Error(jsonPath, $"reference '{path}' points nowhere: {where} has no entity '{name}' ({there})");
    }
}
