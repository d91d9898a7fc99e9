using System.Numerics;
using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// The fixed ring of one effect template in <see cref="ObjectQueue"/>: spawning always takes the least
/// recently spawned instance, whether or not it was handed back, so a burst never creates entities.
/// </summary>
public sealed class PoolQueue
{
    public readonly string name;
    public readonly Template prefab;
    internal readonly Queue<Entity> queue = new();
    private readonly Scene scene;

    /// <summary>Set by the service: told of an instance that something else destroyed, so its record can go.</summary>
    internal Action<Entity> Forget;

    public PoolQueue(Template prefab, int count, Scene scene, Action<Entity> forget = null)
    {
        this.prefab = prefab;
        this.scene = scene;
        Forget = forget;
        name = prefab.Name;
        Allocate(count);
    }

    public int Count => queue.Count;

    public Entity _CreateNew(Vector2 position, float rotation) => scene.Instantiate(prefab, position, rotation, null);

    public void Allocate(int count)
    {
        int n = count - queue.Count;
        for (int i = 0; i < n; i++) queue.Enqueue(CreateHidden());
    }

    public Entity Spawn(Vector2 position, float rotation)
    {
        var e = queue.Dequeue();
        if (e.IsDestroyed)
        {
            // Destroyed behind the ring's back: a fresh copy takes its place, so the ring keeps its size.
            Forget?.Invoke(e);
            e = _CreateNew(position, rotation);
        }
        else
        {
            // Taken away from whatever it was showing: it starts afresh at the new place.
            e.SetActive(false);
            e.Position = position;
            e.Rotation = rotation;
            e.SetActive(true);
        }
        queue.Enqueue(e);
        return e;
    }

    /// <summary>Hides the instance; it keeps its place in the ring.</summary>
    public void Despawn(Entity entity)
    {
        entity.SetActive(false);
        entity.SetParent(null);
    }

    /// <summary>One turn of the ring, hiding every active instance; the order is unchanged.</summary>
    public void DespawnAll()
    {
        int n = queue.Count;
        for (int i = 0; i < n; i++)
        {
            var e = queue.Dequeue();
            if (e.IsDestroyed)
            {
                Forget?.Invoke(e);
                e = CreateHidden();
            }
            else if (e.ActiveSelf) Despawn(e);
            queue.Enqueue(e);
        }
    }

    private Entity CreateHidden()
    {
        var e = _CreateNew(Vector2.Zero, 0f);
        e.SetActive(false);
        e.SetParent(null);
        return e;
    }

    public override string ToString() => name;
}
