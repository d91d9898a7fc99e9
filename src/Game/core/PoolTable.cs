using System.Numerics;
using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// The instances of one template in <see cref="ObjectPool"/>: those handed out (in order of spawning)
/// and those free for reuse (longest free first). Every instance it made is in exactly one list.
/// </summary>
public sealed class PoolTable
{
    public readonly string name;
    public readonly Template prefab;
    internal readonly List<Entity> inUse = new();
    internal readonly List<Entity> free = new();
    private readonly Scene scene;

    /// <summary>Set by the pool: told of an instance that something else destroyed, so its record can go.</summary>
    internal Action<Entity> Forget;

    public PoolTable(Template prefab, Scene scene)
    {
        this.prefab = prefab;
        this.scene = scene;
        name = prefab.Name;
    }

    public int InUseCount => inUse.Count;
    public int FreeCount => free.Count;

    public Entity CreateNew(Vector2 position, float rotation) => scene.Instantiate(prefab, position, rotation, null);

    /// <summary>Tops the table up to <paramref name="count"/> instances; never removes any.</summary>
    public void Preallocate(int count)
    {
        DropDestroyed(inUse);
        DropDestroyed(free);
        int n = count - inUse.Count - free.Count;
        for (int i = 0; i < n; i++)
        {
            var e = CreateNew(Vector2.Zero, 0f);
            e.SetActive(false);
            e.SetParent(null);
            free.Add(e);
        }
        // Any instance may be in use or free: room for all of them in both lists, so handing them
        // out and back never grows a list in play, whatever the crowd.
        int all = inUse.Count + free.Count;
        inUse.EnsureCapacity(all);
        free.EnsureCapacity(all);
    }

    public Entity Spawn(Vector2 position, float rotation)
    {
        Entity e;
        if (free.Count > 0)
        {
            e = free[0];
            free.RemoveAt(0);
            if (e.IsDestroyed)
            {
                // Something outside the pool destroyed it: a fresh copy takes its place.
                Forget?.Invoke(e);
                e = CreateNew(position, rotation);
            }
            else
            {
                e.Position = position;
                e.Rotation = rotation;
                e.SetActive(true);
            }
        }
        else
        {
            e = CreateNew(position, rotation);
        }
        inUse.Add(e);
        return e;
    }

    public void Despawn(Entity entity)
    {
        int at = inUse.IndexOf(entity);
        if (at < 0) return;
        inUse.RemoveAt(at);
        if (entity.IsDestroyed)
        {
            Forget?.Invoke(entity);
            return;
        }
        entity.SetActive(false);
        entity.SetParent(null);
        free.Add(entity);
    }

    /// <summary>Hands back every instance in use, the last spawned first.</summary>
    public void DespawnAll()
    {
        for (int i = inUse.Count - 1; i >= 0; i--)
        {
            if (i >= inUse.Count) continue;
            Despawn(inUse[i]);
        }
    }

    private void DropDestroyed(List<Entity> list)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsDestroyed) continue;
            Forget?.Invoke(list[i]);
            list.RemoveAt(i);
        }
    }

    public override string ToString() => name;
}
