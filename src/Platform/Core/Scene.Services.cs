namespace Skitter.Platform.Core;

/// <summary>
/// The scene's services: one object of each kind (the physics world, the tweens, the interface, the
/// sound, the settings store, the games client, ...), kept here by type. Core names none of them:
/// each subsystem adds its own to the scene and gives it a name there (<c>scene.Physics</c> is
/// written in Physics, <c>scene.Audio</c> in Audio), so what the scene owns is seen subsystem by
/// subsystem, and Core stays below all of them.
/// </summary>
public sealed partial class Scene
{
    private object?[] services = new object?[16];
    private bool[] ownedServices = new bool[16];

    /// <summary>The scene's service of type <typeparamref name="T"/>, or null when it has none.</summary>
    public T? Service<T>() where T : class
    {
        int slot = ServiceSlot<T>.Index;
        return slot < services.Length ? (T?)services[slot] : null;
    }

    /// <summary>
    /// Sets (or, with null, clears) the scene's service of type <typeparamref name="T"/>; with
    /// <paramref name="disposeWithScene"/> the scene disposes it when it is disposed itself.
    /// </summary>
    public T SetService<T>(T service, bool disposeWithScene = false) where T : class?
    {
        int slot = ServiceSlot<T>.Index;
        if (slot >= services.Length)
        {
            int size = Math.Max(slot + 1, services.Length * 2);
            Array.Resize(ref services, size);
            Array.Resize(ref ownedServices, size);
        }
        services[slot] = service;
        ownedServices[slot] = disposeWithScene && service is IDisposable;
        return service;
    }

    /// <summary>Disposes the services the scene owns (the games client: its database or its worker go with the scene).</summary>
    private void DisposeOwnedServices()
    {
        for (int i = 0; i < services.Length; i++)
        {
            if (!ownedServices[i]) continue;
            var service = (IDisposable)services[i]!;
            services[i] = null;
            ownedServices[i] = false;
            service.Dispose();
        }
    }

    private static class ServiceSlots
    {
        public static int Count;
    }

    // One slot number per service type, the same in every scene.
    private static class ServiceSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref ServiceSlots.Count) - 1;
    }
}
