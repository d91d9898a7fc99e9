using System.Collections;

namespace Skitter.Platform.Core;

/// <summary>
/// A behaviour or a piece of data on an entity. Hooks come from the interfaces in Hooks.cs;
/// a component without any of them costs nothing per frame.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal HookMask hooks;
    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool live;          // enabled on an active entity, OnEnable delivered
    internal bool destroyed;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int routineCount;
    internal Routine routines;   // the newest of this component's running routines, linked to the others

    public Entity Entity { get; internal set; }
    public Scene Scene => Entity?.Scene;
    public GameTime Time => Entity.Scene.Time;
    public string Name => Entity?.Name;

    /// <summary>False once the component or its entity has been destroyed.</summary>
    public bool IsAlive => !destroyed && Entity != null && !Entity.IsDestroyed;

    /// <summary>True when the component's hooks are running: enabled, on an active entity, alive.</summary>
    public bool IsActiveAndEnabled => live;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed) return;
            enabled = value;
            if (Entity == null || !Entity.ActiveInHierarchy) return;
            // Through activation, so that a component switched on by a sibling's Awake, before the
            // entity's own walk has reached it, is still woken before its first OnEnable.
            if (value) Entity.Scene.ActivateComponent(this);
            else Entity.Scene.DisableComponent(this);
        }
    }

    public T GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Entity.AddComponent<T>();

    /// <summary>Starts a routine owned by this component; it stops when the entity goes inactive or is destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Entity.Scene.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => handle.Stop();

    public void StopAllRoutines() { if (routineCount > 0) Entity.Scene.Routines.StopOwnedBy(this); }

    /// <summary>True when the reference names a component that still exists.</summary>
    public static bool Alive(Component c) => c != null && c.IsAlive;

    public override string ToString() => $"{GetType().Name} on {Entity?.Name ?? "(none)"}";
}
