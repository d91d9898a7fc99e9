using System.Numerics;
using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// A growing pool per template for entities whose life matters to the game (enemies, pickups,
/// the lightning strike): spawning reuses the instance that has been free longest, or makes one.
/// </summary>
public sealed class ObjectPool : MonoSingleton<ObjectPool>, IStart
{
    /// <summary>A template and the number of instances its table holds after the first frame.</summary>
    public sealed class Preallocation
    {
        public Template prefab;
        public int count;

        public Preallocation() { }
        public Preallocation(Template prefab, int count) { this.prefab = prefab; this.count = count; }
    }

    public Preallocation[] preallocations = Array.Empty<Preallocation>();

    private readonly Dictionary<Template, PoolTable> poolTables = new();
    private readonly Dictionary<Entity, PoolInstance> poolInstances = new();
    private readonly Action<Entity> forget;

    public ObjectPool() { forget = ForgetRecord; }

    public static Entity Spawn(Template template, Vector2 position, float rotation)
    {
        var pool = Instance;
        return pool == null ? null : pool._Spawn(template, position, rotation);
    }

    public static Entity Spawn(Template template) => Spawn(template, Vector2.Zero, 0f);

    public static void Despawn(Entity entity) => Instance?._Despawn(entity);

    public static void DespawnAllPrefab(Template template) => Instance?.DespawnAllType(template);

    void IStart.Start()
    {
        if (preallocations == null) return;
        for (int i = 0; i < preallocations.Length; i++) DoPreallocation(preallocations[i]);
    }

    public void DoPreallocation(Preallocation entry)
    {
        if (entry?.prefab == null)
        {
            Log.Warning("ObjectPool: preallocation entry without a template ignored");
            return;
        }
        var table = GetOrCreateTable(entry.prefab);
        table.Preallocate(entry.count);
        // Their records are made now too, so the first spawn of a preallocated instance makes nothing
        // either (one handed back before it was ever spawned is already free: nothing happens).
        for (int i = 0; i < table.free.Count; i++)
            if (!poolInstances.ContainsKey(table.free[i])) poolInstances.Add(table.free[i], new PoolInstance(table.free[i], false, table));
    }

    public PoolTable GetOrCreateTable(Template template)
    {
        if (!poolTables.TryGetValue(template, out var table))
        {
            table = new PoolTable(template, Scene) { Forget = forget };
            poolTables.Add(template, table);
        }
        return table;
    }

    public Entity _Spawn(Template template, Vector2 position, float rotation)
    {
        if (template == null)
        {
            Log.Warning("ObjectPool: spawn without a template");
            return null;
        }
        var table = GetOrCreateTable(template);
        var entity = table.Spawn(position, rotation);
        if (poolInstances.TryGetValue(entity, out var record)) record.Reset(entity, true, table);
        else poolInstances.Add(entity, new PoolInstance(entity, true, table));
        return entity;
    }

    public void _Despawn(Entity entity)
    {
        if (entity == null) return;
        if (!poolInstances.TryGetValue(entity, out var record) || record.Table == null)
        {
            // Not one of ours: nothing else will ever take it back, so it goes.
            entity.Scene.Destroy(entity);
            return;
        }
        if (!record.InUse) return;
        record.InUse = false;
        record.Table.Despawn(entity);
    }

    public void DespawnAllType(Template template)
    {
        if (template == null) return;
        GetOrCreateTable(template).DespawnAll();
    }

    private void ForgetRecord(Entity entity) => poolInstances.Remove(entity);
}
