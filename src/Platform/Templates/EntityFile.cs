using System.Reflection;

namespace Skitter.Platform.Templates;

/// <summary>
/// A checked template or scene file: its entities in file order (parents before their children),
/// with types, members and references resolved, ready to be copied without reading JSON again.
/// </summary>
internal sealed class EntityFile
{
    public EntityFile(DataFile source, EntityDescription[] nodes, int[] roots)
    {
        Source = source;
        Nodes = nodes;
        Roots = roots;
        foreach (var n in nodes)
        {
            n.ComponentStart = ComponentCount;
            ComponentCount += n.Components.Length;
            if (n.Template != null) HasCopies = true;
        }
    }

    public DataFile Source { get; }
    public EntityDescription[] Nodes { get; }
    public int[] Roots { get; }
    public int ComponentCount { get; }
    public bool HasCopies { get; }

    /// <summary>Fills a suspended root with a copy of a template file.</summary>
    public BuildContext Build(Entity root) => Build(root, null);

    /// <summary>Fills suspended roots, one per top-level entity of a scene file, in order.</summary>
    public BuildContext Build(Entity[] roots) => Build(null, roots);

    private BuildContext Build(Entity single, Entity[] roots)
    {
        var ctx = new BuildContext(Nodes.Length, ComponentCount, HasCopies);
        int nextRoot = 0;
        string at = null;
        try
        {
            // Every entity and component first, so references between them can all be set before
            // the roots are released and the first hook runs.
            for (int i = 0; i < Nodes.Length; i++)
            {
                var n = Nodes[i];
                at = n.JsonPath;
                Entity e = n.Parent >= 0 ? ctx.Entities[n.Parent].Scene.CreateEntity(n.Name, ctx.Entities[n.Parent])
                    : single ?? roots[nextRoot++];
                ctx.Entities[i] = e;
                if (n.Template != null)
                {
                    e.source = n.Template;
                    ctx.Copies[i] = n.Template.Data.Build(e);
                    n.ApplyOverrides(e);
                    continue;
                }
                n.ApplyTo(e);
                for (int k = 0; k < n.Components.Length; k++)
                {
                    at = n.Components[k].JsonPath;
                    ctx.Components[n.ComponentStart + k] = e.AddComponent(n.Components[k].Create());
                }
            }
            for (int i = 0; i < Nodes.Length; i++)
            {
                var n = Nodes[i];
                for (int k = 0; k < n.Components.Length; k++)
                {
                    var target = ctx.Components[n.ComponentStart + k];
                    var fields = n.Components[k].Fields;
                    for (int f = 0; f < fields.Length; f++)
                    {
                        at = fields[f].JsonPath;
                        fields[f].Apply(target, ctx);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is not TemplateException)
        {
            // A constructor or a property setter of game code refused; say where in the file it was.
            var cause = ex is TargetInvocationException { InnerException: not null } tie ? tie.InnerException : ex;
            throw Source.Error(at, $"making the copy failed: {cause.GetType().Name}: {cause.Message}", cause);
        }
        return ctx;
    }
}
