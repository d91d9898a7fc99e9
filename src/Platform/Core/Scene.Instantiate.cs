using System.Numerics;

namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    /// <summary>
    /// Makes a copy of a template at a world position and rotation, under a parent (or at the root).
    /// The copy is named after the template. All components of the tree exist and have their
    /// field values before any hook of the copy runs.
    /// </summary>
    public Entity Instantiate(Template template, Vector2 position, float rotation = 0f, Entity parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var root = CreateSuspended(template.Name, parent);
        root.SourceTemplate = template;
        try
        {
            template.Build(root);
        }
        catch
        {
            root.suspended = false;
            Destroy(root);
            throw;
        }
        root.Position = position;
        root.Rotation = rotation;
        Release(root);
        return root;
    }

    public Entity Instantiate(Template template) => Instantiate(template, Vector2.Zero, 0f, null);

    /// <summary>Lets the hooks of a tree built while suspended run, parents first.</summary>
    internal static void Release(Entity e)
    {
        e.suspended = false;
        e.RefreshActive();
    }
}
