using System.Numerics;

namespace Skitter.Platform.Core;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the transform hierarchy and its components.
/// Rotation is in degrees about the view axis, counter-clockwise, with y running up.
/// </summary>
public sealed class Entity
{
    private readonly List<Component> components = new(2);
    private readonly List<Entity> children = new(0);
    private bool activeSelf = true;
    internal bool suspended;          // being built from a template: hooks wait until the tree is complete
    internal int sceneIndex = -1;
    internal HookMask componentHooks; // every hook any component ever added here implements (never narrowed)

    public string Name;
    public string Tag = "Untagged";
    public Vector2 LocalPosition;
    public float LocalRotation;
    public Vector2 LocalScale = Vector2.One;

    // The template this entity was copied from, if any (pools key on it): Templates names it
    // (SourceTemplate), Core only holds it.
    internal object source;

    internal Entity(Scene scene, string name)
    {
        Scene = scene;
        Name = name ?? "Entity";
    }

    public Scene Scene { get; }
    public Entity Parent { get; private set; }
    public bool IsDestroyed { get; internal set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public IReadOnlyList<Entity> Children => children;
    public IReadOnlyList<Component> Components => components;
    public int ChildCount => children.Count;

    /// <summary>
    /// Makes room for <paramref name="count"/> children. A parent that pooled things come to and leave
    /// (the popup root and its floating texts) otherwise grows its list whenever more are under it
    /// at once than ever before, in the middle of play.
    /// </summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);
    public Entity GetChild(int index) => children[index];

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public static bool Alive(Entity e) => e != null && !e.IsDestroyed;

    // ---- transform -------------------------------------------------------------

    public Vector2 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        get => Parent == null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    public Vector2 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>The entity's own x axis in world space.</summary>
    public Vector2 Right
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        var scaled = local * LossyScale;
        return Position + Geometry.Rotate(scaled, Rotation);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        var rel = Geometry.Rotate(world - Position, -Rotation);
        var s = LossyScale;
        return new Vector2(s.X == 0 ? 0 : rel.X / s.X, s.Y == 0 ? 0 : rel.Y / s.Y);
    }

    // ---- hierarchy -------------------------------------------------------------

    /// <summary>Moves the entity under a new parent (null: the scene root), keeping its world placement by default.</summary>
    public void SetParent(Entity parent, bool keepWorld = true)
    {
        if (IsDestroyed || parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant '{parent.Name}'");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        if (Parent != null) Parent.children.Remove(this); else Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this); else Scene.AddRoot(this);
        if (keepWorld)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector2.One;
            LocalScale = new Vector2(ps.X == 0 ? scale.X : scale.X / ps.X, ps.Y == 0 ? scale.Y : scale.Y / ps.Y);
        }
        RefreshActive();
    }

    internal void AttachChild(Entity child) { child.Parent = this; children.Add(child); }

    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : Scene.RootIndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : Scene.RootList;
        int at = list.IndexOf(this);
        if (at < 0) return;
        list.RemoveAt(at);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Entity FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name) return c;
        return null;
    }

    // ---- components ------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type));

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed entity '{Name}'");
        c.Entity = this;
        c.hooks = HookCache.Of(c);
        componentHooks |= c.hooks;
        components.Add(c);
        if (ActiveInHierarchy) Scene.ActivateComponent(c);
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(into, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var e = this; e != null; e = e.Parent) { var c = e.GetComponent<T>(); if (c != null) return c; }
        return null;
    }

    /// <summary>Removes and destroys one component.</summary>
    public void RemoveComponent(Component c)
    {
        if (c == null || c.Entity != this || c.destroyed) return;
        Scene.DestroyComponent(c);
        components.Remove(c);
    }

    // ---- activation ------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && !suspended && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        // Hooks may change the tree while this runs; index loops re-read the lists and stop
        // as soon as another change has already carried this entity to a different state.
        // A hook that removes an item shifts the rest of its list down under the walk: then the
        // walk starts over, which is safe because switching an item already switched does nothing.
        for (int i = 0; i < components.Count && ActiveInHierarchy == now; i++)
        {
            var c = components[i];
            if (now) Scene.ActivateComponent(c); else Scene.DeactivateComponent(c);
            if (i >= components.Count || components[i] != c) i = -1;
        }
        for (int i = 0; i < children.Count && ActiveInHierarchy == now; i++)
        {
            var child = children[i];
            child.RefreshActive();
            if (i >= children.Count || children[i] != child) i = -1;
        }
    }

    internal void DestroyTree()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's destruction hook still sees a consistent tree above it.
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            children[i].DestroyTree();
        }
        for (int i = 0; i < components.Count; i++) Scene.DestroyComponent(components[i]);
        // A destruction hook may have hung something new under this entity (a parting effect):
        // it goes too, rather than living on under a destroyed parent.
        while (children.Count > 0) children[children.Count - 1].DestroyTree();
        IsDestroyed = true;
        ActiveInHierarchy = false;
        if (Parent != null) { Parent.children.Remove(this); Parent = null; }
        else Scene.RemoveRoot(this);
        Scene.ForgetEntity(this);
    }

    public override string ToString() => Name;
}
