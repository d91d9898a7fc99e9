using System.Numerics;

namespace Skitter.Platform.Templates;

/// <summary>Copies of templates in a scene, and the template an entity was made from.</summary>
public static class SceneInstantiate
{
    extension(Scene scene)
    {
        /// <summary>
        /// Makes a copy of a template at a world position and rotation, under a parent (or at the root).
        /// The copy is named after the template. All components of the tree exist and have their
        /// field values before any hook of the copy runs.
        /// </summary>
        public Entity Instantiate(Template template, Vector2 position, float rotation = 0f, Entity? parent = null)
        {
            if (template == null) throw new ArgumentNullException(nameof(template));
            var root = scene.CreateSuspended(template.Name, parent);
            root.source = template;
            try
            {
                template.Build(root);
            }
            catch
            {
                root.suspended = false;
                scene.Destroy(root);
                throw;
            }
            root.Position = position;
            root.Rotation = rotation;
            Scene.Release(root);
            return root;
        }

        public Entity Instantiate(Template template) => scene.Instantiate(template, Vector2.Zero, 0f);
    }

    extension(Entity entity)
    {
        /// <summary>The template the entity's tree was made from, when it is the root of a copy.</summary>
        public Template? SourceTemplate => entity.source as Template;
    }
}
