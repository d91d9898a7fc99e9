using System.Numerics;

namespace Skitter.Platform.Templates;

/// <summary>
/// One entity of a template or scene file, checked and resolved at load time: what a copy gets.
/// </summary>
internal sealed class EntityDescription
{
    public int Index;
    public int Parent = -1;
    public string JsonPath;
    public string Name;
    public string Tag;
    public bool Active = true;
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale = Vector2.One;
    public ComponentDescription[] Components = System.Array.Empty<ComponentDescription>();
    public readonly List<int> Children = new();

    /// <summary>Index of this entity's first component among all components of the file.</summary>
    public int ComponentStart;

    /// <summary>For a scene entry: the template it copies; only the overrides below apply on top.</summary>
    public Template Template;
    public bool HasPosition, HasRotation, HasActive;

    public void ApplyTo(Entity e)
    {
        e.Name = Name;
        if (Tag != null) e.Tag = Tag;
        e.LocalPosition = Position;
        e.LocalRotation = Rotation;
        e.LocalScale = Scale;
        if (!Active) e.SetActive(false);
    }

    /// <summary>A scene's changes to a copy of its template.</summary>
    public void ApplyOverrides(Entity e)
    {
        e.Name = Name;
        if (HasPosition) e.LocalPosition = Position;
        if (HasRotation) e.LocalRotation = Rotation;
        if (HasActive) e.SetActive(Active);
    }
}

/// <summary>A component of an entity description: its class and its checked field values.</summary>
internal sealed class ComponentDescription
{
    public ComponentDescription(Type type, string jsonPath)
    {
        Type = type;
        JsonPath = jsonPath;
    }

    public readonly Type Type;
    public readonly string JsonPath;
    public FieldValue[] Fields = System.Array.Empty<FieldValue>();

    public Component Create() => (Component)Activator.CreateInstance(Type);
}
