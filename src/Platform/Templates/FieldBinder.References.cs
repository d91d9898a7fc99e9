/*
 * Binds JSON values that name something else. Images, sounds, templates and text resources take
 * their path from ResourceName, and a missing image or sound fails while the data is being bound,
 * at its JSON path. Entity and component references work in two steps: Reference reads the keys,
 * then EntityPaths turns the path into a position in the described tree, which the returned
 * ValueSource holds. Bind chooses among these methods by the field's type.
 */
using System.Text.Json;

namespace Skitter.Platform.Templates;

// Values that point at something else: images, other templates, entities and components of the file.
internal sealed partial class FieldBinder
{
    /// <summary>
    /// A null from the store becomes an error at the value's own path, so Bind never wraps a
    /// missing texture in a constant.
    /// </summary>
    private Texture Image(JsonElement v, string path)
    {
        string resource = ResourceName(v, "image", path, "{\"image\": \"Sprites/...\"}");
        return file.Store.LoadTexture(resource)
            ?? throw file.Error(path, $"image '{resource}' not found under {file.Store.Root} (or not a PNG)");
    }

    private AudioClip Sound(JsonElement v, string path)
    {
        string resource = ResourceName(v, "sound", path, "{\"sound\": \"Sounds/...\"}");
        return file.Store.LoadClip(resource)
            ?? throw file.Error(path, $"sound '{resource}' not found under {file.Store.Root} (or not a WAV or OGG Vorbis file)");
    }

    private Template TemplateReference(JsonElement v, string path) =>
        Template.LoadReferenced(file, ResourceName(v, "template", path, "{\"template\": \"Templates/...\"}"), path);

    private ValueSource EntityReference(JsonElement v, string path)
    {
        // With allowComponent false, a "component" key is refused as unknown, so the dropped
        // second item is null here.
        var (target, _) = Reference(v, path, allowComponent: false);
        return new EntityReference(paths.Resolve(target, JsonPaths.Key(path, "ref")));
    }

    /// <summary>The component of the field's type on the entity referred to, or of the type named by "component".</summary>
    private ValueSource ComponentReference(JsonElement v, Type fieldType, string path)
    {
        var (target, named) = Reference(v, path, allowComponent: true);
        Type wanted = fieldType;
        if (named != null)
        {
            // A named type may only narrow the field's type: a field of a base type can name a
            // derived one, but not the reverse. Whatever component is found below therefore fits
            // the field.
            string at = JsonPaths.Key(path, "component");
            wanted = TemplateTypes.Find(named, out string error) ?? throw file.Error(at, error);
            if (!fieldType.IsAssignableFrom(wanted))
                throw file.Error(at, $"{TypeName(wanted)} does not fit a field of type {TypeName(fieldType)}");
        }
        // The entity is found first, then its first component of the wanted type. The stored index
        // is the entity's ComponentStart plus the place within the entity: with a start of 3, its
        // second component gives 4.
        string refPath = JsonPaths.Key(path, "ref");
        var owner = paths.Resolve(target, refPath);
        return new ComponentReference(owner, paths.FindComponent(owner, wanted, target, refPath));
    }

    /// <summary>
    /// An empty "ref" string gets through here and is refused later by EntityPaths.Resolve; a
    /// missing one fails at the return.
    /// </summary>
    private (string target, string component) Reference(JsonElement v, string path, bool allowComponent)
    {
        string shape = allowComponent ? "{\"ref\": \"Child/Path\"} (optionally with \"component\": \"Type\")" : "{\"ref\": \"Child/Path\"}";
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, shape, v);
        string target = null, component = null;
        foreach (var p in file.Members(v, path))
        {
            string at = JsonPaths.Key(path, p.Name);
            if (p.Name == "ref") target = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Expected(at, "a path string", p.Value);
            else if (p.Name == "component" && allowComponent)
                component = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : throw Expected(at, "a component type name", p.Value);
            else throw file.Error(at, $"unknown key '{p.Name}' in a reference; expected {shape}");
        }
        return target != null ? (target, component) : throw file.Error(path, $"a reference needs \"ref\"; expected {shape}");
    }

    /// <summary>The resource path of an object with exactly one key: {"image": "Sprites/x"}.</summary>
    private string ResourceName(JsonElement v, string key, string path, string shape)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(path, shape, v);
        string resource = null;
        foreach (var p in file.Members(v, path))
        {
            string at = JsonPaths.Key(path, p.Name);
            if (p.Name != key) throw file.Error(at, $"unknown key '{p.Name}'; expected {shape}");
            if (p.Value.ValueKind != JsonValueKind.String) throw Expected(at, "a resource path string", p.Value);
            resource = p.Value.GetString();
        }
        // Still null only when the object had no keys, since a wrong key or a value that is not a
        // string has already thrown.
        if (resource == null) throw Expected(path, shape, v);
        // Checked here, before a caller hands the path on to be loaded.
        if (!ResourceStore.IsSafePath(resource))
            throw file.Error(JsonPaths.Key(path, key), $"'{resource}' is not a resource path (relative to the resources folder, no '..')");
        return resource;
    }
}
