using System.Numerics;

namespace Skitter.Platform.Core;

/// <summary>
/// The running world: its entities, the hook lists, the clocks, the routines, the random source and
/// the resources it loads from. The engine's subsystems (physics, tweens, drawing, interface, sound,
/// storage, games services, input) add themselves as services (Scene.Services.cs) and plug into the
/// frame through its system lists (Scene.Frame.cs). One scene is the active one; the
/// single-instance services search it.
/// </summary>
public sealed partial class Scene
{
    private readonly List<Entity> roots = new();
    private readonly List<Entity> all = new();
    private int allHoles;
    private readonly HookList<IUpdate> updates = new(false);
    private readonly HookList<IFixedUpdate> fixedUpdates = new(true);
    private readonly List<Component> pendingStarts = new();
    private bool quitting;

    /// <summary>The scene the game is running; set when a scene is created, cleared when it is disposed.</summary>
    public static Scene Active { get; private set; }

    /// <summary>Raised when a scene becomes the active one (per-run static state resets on it).</summary>
    public static event Action<Scene> Activated;

    public Scene(int seed = 0, ResourceStore resources = null)
    {
        Time = new GameTime();
        Random = new GameRandom(seed);
        Routines = new RoutineScheduler(Time);
        Resources = resources ?? new ResourceStore(ResourceStore.DefaultRoot());
        Active = this;
        Activated?.Invoke(this);
    }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public RoutineScheduler Routines { get; }
    public ResourceStore Resources { get; }

    /// <summary>True while the game runs (not after quit began or the scene was disposed).</summary>
    public bool IsPlaying => !quitting && !IsDisposed;
    public bool IsQuitting => quitting;
    public bool IsDisposed { get; private set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the run after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Asked when the player closes the window: false keeps it open (a tool with unsaved work says
    /// so first, and a second close goes through). None: the window closes.
    /// </summary>
    public Func<bool> CloseRequested { get; set; }

    public IReadOnlyList<Entity> Roots => roots;
    internal List<Entity> RootList => roots;
    public int UpdateHookCount => updates.Count;

    // ---- entities --------------------------------------------------------------

    public Entity CreateEntity(string name, Entity parent = null)
    {
        var e = new Entity(this, name);
        Register(e, parent);
        e.RefreshActive();
        return e;
    }

    internal Entity CreateSuspended(string name, Entity? parent)
    {
        var e = new Entity(this, name) { suspended = true };
        Register(e, parent);
        return e;
    }

    /// <summary>Lets the hooks of a tree built while suspended run, parents first.</summary>
    internal static void Release(Entity e)
    {
        e.suspended = false;
        e.RefreshActive();
    }

    private void Register(Entity e, Entity parent)
    {
        e.sceneIndex = all.Count;
        all.Add(e);
        if (parent != null) parent.AttachChild(e); else roots.Add(e);
    }

    internal void AddRoot(Entity e) => roots.Add(e);
    internal void RemoveRoot(Entity e) => roots.Remove(e);
    internal int RootIndexOf(Entity e) => roots.IndexOf(e);

    internal void ForgetEntity(Entity e)
    {
        if (e.sceneIndex >= 0 && e.sceneIndex < all.Count && all[e.sceneIndex] == e)
        {
            all[e.sceneIndex] = null;
            allHoles++;
        }
        e.sceneIndex = -1;
    }

    /// <summary>Destroys an entity and its children at once: disable and destruction hooks run before this returns.</summary>
    public void Destroy(Entity e)
    {
        if (e == null || e.IsDestroyed) return;
        e.DestroyTree();
    }

    /// <summary>Every live entity in creation order (inactive ones included).</summary>
    public void GetEntities(List<Entity> into)
    {
        for (int i = 0; i < all.Count; i++) if (all[i] != null) into.Add(all[i]);
    }

    public int EntityCount => all.Count - allHoles;

    /// <summary>The first component of type T on an active entity, in creation order.</summary>
    public T FindComponent<T>() where T : class
    {
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e == null || !e.ActiveInHierarchy) continue;
            var c = e.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e == null || !e.ActiveInHierarchy) continue;
            var comps = e.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !comps[j].destroyed) into.Add(t);
        }
    }

    public Entity FindWithTag(string tag)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i] != null && all[i].ActiveInHierarchy && all[i].CompareTag(tag)) return all[i];
        return null;
    }

    public Entity FindEntity(string name)
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i] != null && all[i].ActiveInHierarchy && all[i].Name == name) return all[i];
        return null;
    }

    // ---- component lifecycle -----------------------------------------------------

    internal void ActivateComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            if ((c.hooks & HookMask.Awake) != 0) ((IAwake)c).Awake();
            if (c.destroyed || !c.Entity.ActiveInHierarchy) return;
        }
        if (c.Enabled) EnableComponent(c);
    }

    internal void DeactivateComponent(Component c)
    {
        if (c.live) DisableComponent(c);
        if (c.routineCount > 0) Routines.StopOwnedBy(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.live || c.destroyed) return;
        c.live = true;
        if (c.started) Subscribe(c);
        else if (!c.startQueued) { c.startQueued = true; pendingStarts.Add(c); }
        if ((c.hooks & HookMask.Enable) != 0) ((IOnEnable)c).OnEnable();
    }

    internal void DisableComponent(Component c)
    {
        if (!c.live) return;
        c.live = false;
        Unsubscribe(c);
        if ((c.hooks & HookMask.Disable) != 0) ((IOnDisable)c).OnDisable();
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        DeactivateComponent(c);
        bool wasAwake = c.awoken;
        c.destroyed = true;
        if (wasAwake && (c.hooks & HookMask.Destroy) != 0) ((IOnDestroy)c).OnDestroy();
        ComponentDestroyed?.Invoke(c);
    }

    /// <summary>Engine systems (physics) drop what they hold for a destroyed component.</summary>
    public event Action<Component> ComponentDestroyed;

    private void Subscribe(Component c)
    {
        if ((c.hooks & HookMask.Update) != 0) updates.Add(c, (IUpdate)c);
        if ((c.hooks & HookMask.FixedUpdate) != 0) fixedUpdates.Add(c, (IFixedUpdate)c);
    }

    private void Unsubscribe(Component c)
    {
        if (c.updateSlot >= 0) updates.Remove(c);
        if (c.fixedSlot >= 0) fixedUpdates.Remove(c);
    }

    /// <summary>Delivers Start to components enabled since the last call; they join the frame hooks after it.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var c = pendingStarts[i];
            c.startQueued = false;
            if (!c.live || c.started) continue;
            c.started = true;
            if ((c.hooks & HookMask.Start) != 0) ((IStart)c).Start();
            if (c.live) Subscribe(c);
        }
        pendingStarts.Clear();
    }

    internal void RunFixedUpdates()
    {
        int n = fixedUpdates.BeginPass();
        try { for (int i = 0; i < n; i++) fixedUpdates.At(i)?.FixedUpdate(); }
        finally { fixedUpdates.EndPass(); }
    }

    internal void RunUpdates()
    {
        int n = updates.BeginPass();
        try { for (int i = 0; i < n; i++) updates.At(i)?.Update(); }
        finally { updates.EndPass(); }
    }

    internal void CompactEntities()
    {
        if (allHoles == 0) return;
        int w = 0;
        for (int r = 0; r < all.Count; r++)
        {
            var e = all[r];
            if (e == null) continue;
            e.sceneIndex = w;
            all[w++] = e;
        }
        all.RemoveRange(w, all.Count - w);
        allHoles = 0;
    }

    // ---- application -------------------------------------------------------------

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Delivers the quit hook to every component, once; from then on <see cref="IsPlaying"/> is false.</summary>
    public void NotifyQuit()
    {
        if (quitting) return;
        quitting = true;
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            if (e == null) continue;
            var comps = e.Components;
            for (int j = 0; j < comps.Count; j++)
                if (!comps[j].destroyed && (comps[j].hooks & HookMask.Quit) != 0) ((IApplicationQuit)comps[j]).OnApplicationQuit();
        }
    }

    /// <summary>Destroys every entity; the scene stops being the active one.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        NotifyQuit();
        for (int i = roots.Count - 1; i >= 0; i--) if (i < roots.Count) Destroy(roots[i]);
        DisposeOwnedServices();
        IsDisposed = true;
        if (Active == this) Active = null;
    }

    internal static Vector2 Zero => Vector2.Zero;
}
