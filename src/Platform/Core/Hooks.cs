using System.Collections.Concurrent;

namespace Skitter.Platform.Core;

// Component hooks are opt-in: a component implements only the interfaces of the hooks it uses,
// and the scene calls a hook only on components that implement it.

/// <summary>Called once, when the component first finds itself on an active entity.</summary>
public interface IAwake { void Awake(); }

/// <summary>Called each time the component becomes enabled on an active entity.</summary>
public interface IOnEnable { void OnEnable(); }

/// <summary>Called each time the component stops being enabled on an active entity.</summary>
public interface IOnDisable { void OnDisable(); }

/// <summary>Called once, before the component's first frame or physics step.</summary>
public interface IStart { void Start(); }

/// <summary>Called every frame while enabled.</summary>
public interface IUpdate { void Update(); }

/// <summary>Called before every fixed physics step while enabled.</summary>
public interface IFixedUpdate { void FixedUpdate(); }

/// <summary>Called when the component is destroyed (only if it was ever awake).</summary>
public interface IOnDestroy { void OnDestroy(); }

/// <summary>Called when the application begins to quit.</summary>
public interface IApplicationQuit { void OnApplicationQuit(); }

[Flags]
internal enum HookMask
{
    None = 0,
    Awake = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    FixedUpdate = 1 << 5,
    Destroy = 1 << 6,
    Quit = 1 << 7,
    CollisionBegin = 1 << 8,
    TriggerBegin = 1 << 9,
    TriggerStay = 1 << 10,
}

/// <summary>
/// Which hooks a component type implements, found out once per type. Shared by every scene, and
/// scenes may be built on several threads at once (test runs, tools), so the table is a concurrent one.
/// </summary>
internal static class HookCache
{
    // Each mask kept boxed: a concurrent dictionary of an enum is compiled at run time, while the
    // first scene is built; one of objects comes compiled with the runtime.
    private static readonly ConcurrentDictionary<Type, object> masks = new();

    public static HookMask Of(Component c)
    {
        var type = c.GetType();
        if (masks.TryGetValue(type, out var known)) return (HookMask)known;
        var mask = HookMask.None;
        if (c is IAwake) mask |= HookMask.Awake;
        if (c is IOnEnable) mask |= HookMask.Enable;
        if (c is IOnDisable) mask |= HookMask.Disable;
        if (c is IStart) mask |= HookMask.Start;
        if (c is IUpdate) mask |= HookMask.Update;
        if (c is IFixedUpdate) mask |= HookMask.FixedUpdate;
        if (c is IOnDestroy) mask |= HookMask.Destroy;
        if (c is IApplicationQuit) mask |= HookMask.Quit;
        mask |= ContactHooks.MaskOf(c);
        masks.TryAdd(type, mask);
        return mask;
    }
}
