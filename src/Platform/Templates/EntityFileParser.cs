/*
 * Turns JSON text into an EntityFile, using one parser instance per file. ReadTemplate and
 * ReadScene walk the entities depth first, adding each to the node list, while ReadComponents
 * checks component types and queues their members. Finish then makes the EntityFile and binds the
 * queued members to field values. The queue points into the JSON document, so Finish has to run
 * before that document is disposed.
 */
using System.Text.Json;

namespace Skitter.Platform.Templates;

/// <summary>
/// Reads a template or scene file into an <see cref="EntityFile"/>, checking all of it. Two passes:
/// first the entity tree and the component types, then the field values, so references may point
/// at entities that come later in the file.
/// </summary>
internal sealed class EntityFileParser
{
    private static readonly string[] EntityKeys = { "name", "tag", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] CopyKeys = { "template", "name", "position", "rotation", "active" };

    private readonly DataFile file;
    private readonly bool scene;
    /// <summary>
    /// An entity's position here is its Index, the number that Parent, Children and the roots list
    /// refer to. Parents are added before their children, and EntityFile.Build relies on that to
    /// find a parent already made.
    /// </summary>
    private readonly List<EntityDescription> nodes = new();
    private readonly List<int> roots = new();
    // Two lists side by side, not a list of pairs: that instantiation is compiled at run time.
    private readonly List<ComponentDescription> pending = new();
    /// <summary>
    /// Entry i holds the members of pending[i], so the two lists must grow together.
    /// </summary>
    private readonly List<JsonProperty[]> pendingMembers = new();

    private EntityFileParser(DataFile file, bool scene)
    {
        this.file = file;
        this.scene = scene;
    }

    /// <summary>A template file: one entity object, the copy's root.</summary>
    public static EntityFile ReadTemplate(DataFile file, string json) => Guarded(file, () =>
    {
        var parser = new EntityFileParser(file, scene: false);
        // Stays open until Finish has returned, because the queued members still read from it.
        using var doc = file.Parse(json);
        parser.roots.Add(parser.ReadEntity(doc.RootElement, "$", -1, DefaultName(file.ResourcePath)));
        return parser.Finish();
    });

    /// <summary>A scene file: {"entities": [...]}, each an entity object or a template copy.</summary>
    public static EntityFile ReadScene(DataFile file, string json) => Guarded(file, () => ReadSceneUnguarded(file, json));

    /// <summary>
    /// The boundary of a file's reading: whatever the JSON library throws on text it cannot read is
    /// this file's error, never an exception that escapes to the game.
    /// </summary>
    private static EntityFile Guarded(DataFile file, Func<EntityFile> read)
    {
        // A TemplateException passes through untouched, since it already says where the fault is;
        // exceptions that are not parse failures also go on unchanged.
        try { return read(); }
        catch (Exception ex) when (ex is not TemplateException && JsonTextCheck.IsParseFailure(ex))
        {
            throw file.Error(null, $"cannot be read: {ex.GetType().Name}: {ex.Message}", ex);
        }
    }

    private static EntityFile ReadSceneUnguarded(DataFile file, string json)
    {
        var parser = new EntityFileParser(file, scene: true);
        using var doc = file.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw parser.Expected("$", "an object {\"entities\": [...]}", root);
        // Tells a missing key from an empty array: {"entities": []} is accepted and gives a file
        // with no roots.
        bool any = false;
        foreach (var p in file.Members(root, "$"))
        {
            if (p.Name != "entities") throw file.Error(JsonPaths.Key("$", p.Name), $"unknown key '{p.Name}' (a scene file has only \"entities\")");
            if (p.Value.ValueKind != JsonValueKind.Array) throw parser.Expected("$.entities", "an array of entities", p.Value);
            int i = 0;
            foreach (var e in p.Value.EnumerateArray())
            {
                string at = JsonPaths.Index("$.entities", i++);
                // The kind is tested first because TryGetProperty throws on anything but an
                // object. An entry of the wrong kind goes to ReadEntity, which reports it with its
                // path.
                parser.roots.Add(e.ValueKind == JsonValueKind.Object && e.TryGetProperty("template", out _)
                    ? parser.ReadCopy(e, at)
                    : parser.ReadEntity(e, at, -1, "Entity"));
            }
            any = true;
        }
        if (!any) throw file.Error("$", "a scene file needs \"entities\"");
        return parser.Finish();
    }

    private EntityFile Finish()
    {
        // The constructor sets each node's ComponentStart, so this comes before binding: nodes
        // with 2, 0 and 3 components start at 0, 2 and 2. Fields filled in below still reach the
        // result, because the nodes hold the same ComponentDescription objects as the queue.
        var result = new EntityFile(file, nodes.ToArray(), roots.ToArray());
        var binder = new FieldBinder(file, new EntityPaths(file, nodes, roots, scene));
        for (int i = 0; i < pending.Count; i++)
            pending[i].Fields = binder.BindMembers(pending[i].Type, pendingMembers[i], pending[i].JsonPath, skip: "type");
        return result;
    }

    private int ReadEntity(JsonElement e, string path, int parent, string defaultName)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(path, "an entity object", e);
        // Added before its children are read, so its index is lower than theirs. A root with two
        // children, the first having a child of its own, gives root 0, first child 1, grandchild
        // 2, second child 3.
        var n = Add(path, parent, defaultName);
        // Has no entity paths, as the tree is still incomplete here; only plain values are bound
        // with it.
        var values = new FieldBinder(file, null);
        foreach (var p in file.Members(e, path))
        {
            string at = JsonPaths.Key(path, p.Name);
            switch (p.Name)
            {
                case "name": n.Name = String(p.Value, at); break;
                case "tag": n.Tag = String(p.Value, at); break;
                case "active": n.Active = (bool)Value<bool>(values, p.Value, at); break;
                case "position": n.Position = (System.Numerics.Vector2)Value<System.Numerics.Vector2>(values, p.Value, at); break;
                case "rotation": n.Rotation = (float)Value<float>(values, p.Value, at); break;
                case "scale": n.Scale = (System.Numerics.Vector2)Value<System.Numerics.Vector2>(values, p.Value, at); break;
                case "components": n.Components = ReadComponents(p.Value, at); break;
                case "children":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Expected(at, "an array of entities", p.Value);
                    int i = 0;
                    // The recursive call adds the child and its whole subtree to the node list
                    // before the next child is read, and Children keeps the file's order.
                    foreach (var child in p.Value.EnumerateArray()) n.Children.Add(ReadEntity(child, JsonPaths.Index(at, i++), n.Index, "Entity"));
                    break;
                default:
                    string hint = p.Name == "template" ? "a template copy may only be a top-level entry of a scene file"
                        : "keys: " + string.Join(", ", EntityKeys);
                    throw file.Error(at, $"unknown key '{p.Name}' ({hint})");
            }
        }
        return n.Index;
    }

    /// <summary>A scene entry copying a template, with a new name, place or active flag.</summary>
    private int ReadCopy(JsonElement e, string path)
    {
        // Copies stand only at the top level, hence parent -1. The null name marks that none was
        // given yet. Components stays empty, so a copy adds nothing to this file's component
        // count; its components come from the template's own build.
        var n = Add(path, -1, null);
        var values = new FieldBinder(file, null);
        foreach (var p in file.Members(e, path))
        {
            string at = JsonPaths.Key(path, p.Name);
            switch (p.Name)
            {
                case "template": n.Template = Template.LoadReferenced(file, String(p.Value, at), at); break;
                case "name": n.Name = String(p.Value, at); break;
                // The Has flags record that the key was present, so a given value that equals the
                // default still overrides the template's.
                case "position": n.Position = (System.Numerics.Vector2)Value<System.Numerics.Vector2>(values, p.Value, at); n.HasPosition = true; break;
                case "rotation": n.Rotation = (float)Value<float>(values, p.Value, at); n.HasRotation = true; break;
                case "active": n.Active = (bool)Value<bool>(values, p.Value, at); n.HasActive = true; break;
                default: throw file.Error(at, $"unknown key '{p.Name}' (a template copy takes only: {string.Join(", ", CopyKeys)})");
            }
        }
        // Done after the loop so that the order of "name" and "template" in the file does not
        // matter. Template is set by now, because only entries with that key are sent here.
        n.Name ??= n.Template.Name;
        return n.Index;
    }

    private ComponentDescription[] ReadComponents(JsonElement list, string path)
    {
        if (list.ValueKind != JsonValueKind.Array) throw Expected(path, "an array of components", list);
        var result = new ComponentDescription[list.GetArrayLength()];
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            string at = JsonPaths.Index(path, i);
            if (c.ValueKind != JsonValueKind.Object) throw Expected(at, "a component object {\"type\": ...}", c);
            var members = file.Members(c, at);
            // Ends at -1 when no member is named "type", which includes an empty object, where the
            // search starts at -1.
            int typeMember = members.Length - 1;
            while (typeMember >= 0 && members[typeMember].Name != "type") typeMember--;
            if (typeMember < 0) throw file.Error(at, "a component needs \"type\"");
            string typeAt = JsonPaths.Key(at, "type");
            var type = TemplateTypes.Find(String(members[typeMember].Value, typeAt), out string error) ?? throw file.Error(typeAt, error);
            // These two checks refuse at load time what ComponentDescription.Create could not
            // instantiate later. An abstract class may still declare a public parameterless
            // constructor, so one check does not cover the other.
            if (type.IsAbstract) throw file.Error(typeAt, $"{type.FullName} is abstract");
            if (type.GetConstructor(Type.EmptyTypes) == null) throw file.Error(typeAt, $"{type.FullName} has no public parameterless constructor");
            // The same object goes to the entity and to the queue, which is how Finish can fill
            // its Fields later. The queued members still include "type", and Finish tells the
            // binder to skip it.
            result[i] = new ComponentDescription(type, at);
            pending.Add(result[i]);
            pendingMembers.Add(members);
            i++;
        }
        return result;
    }

    private EntityDescription Add(string path, int parent, string name)
    {
        // The count before adding is the index the new node is about to get.
        var n = new EntityDescription { Index = nodes.Count, Parent = parent, JsonPath = path, Name = name };
        nodes.Add(n);
        return n;
    }

    /// <summary>
    /// A JSON null is refused like any other kind, so a key that is present always yields a string.
    /// </summary>
    private string String(JsonElement v, string path) =>
        v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(path, "a string", v);

    /// <summary>
    /// The value is made at once and without a build context, so this suits only types whose value
    /// does not depend on the copy. The result is boxed, and callers cast it back to the same T.
    /// </summary>
    private static object Value<T>(FieldBinder values, JsonElement v, string path) => values.Bind(v, typeof(T), path).Make(null);

    private TemplateException Expected(string path, string what, JsonElement got) =>
        file.Error(path, $"expected {what}, got {JsonPaths.Describe(got)}");

    /// <summary>A template without "name" is named after its file.</summary>
    private static string DefaultName(string resourcePath)
    {
        // Either separator counts: "Templates/Player" has its last one at 9 and gives "Player",
        // while a path without any is used whole.
        int slash = resourcePath.LastIndexOfAny(new[] { '/', '\\' });
        string name = slash >= 0 ? resourcePath.Substring(slash + 1) : resourcePath;
        // Cuts the five characters of ".json", matching case exactly, so "Player.json" also
        // becomes "Player".
        return name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : name;
    }
}
