namespace Skitter.Platform.Templates;

/// <summary>
/// The entities and components of one copy of a file while it is being built, indexed as the
/// file's descriptions are, so references resolved at load time become array lookups.
/// </summary>
internal sealed class BuildContext
{
    public BuildContext(int entities, int components, bool hasCopies)
    {
        Entities = new Entity[entities];
        Components = new Component[components];
        if (hasCopies) Copies = new BuildContext[entities];
    }

    public readonly Entity[] Entities;
    public readonly Component[] Components;

    /// <summary>For a scene: the build of each template copied at an entry (null elsewhere).</summary>
    public readonly BuildContext[] Copies;
}

/// <summary>
/// An entity of a file: <see cref="Node"/> indexes the file's entities; <see cref="Inner"/> is -1
/// for that entity itself, or indexes the entities of the template copied there (scenes only).
/// </summary>
internal readonly struct NodeAddress
{
    public NodeAddress(int node, int inner) { Node = node; Inner = inner; }

    public readonly int Node;
    public readonly int Inner;

    public Entity EntityIn(BuildContext ctx) => Inner < 0 ? ctx.Entities[Node] : ctx.Copies[Node].Entities[Inner];

    /// <summary>A component by its index among the components of the file that holds the entity.</summary>
    public Component ComponentIn(BuildContext ctx, int index) => Inner < 0 ? ctx.Components[index] : ctx.Copies[Node].Components[index];
}
