using System.Numerics;
using Skitter.Platform;

namespace Skitter.Core;

/// <summary>
/// Fixed rings of short-lived effects (break effects, footprints, speed shadows, warning markers):
/// a spawn reuses the least recently spawned instance of its template and never creates one
/// after the ring is made.
/// </summary>
public sealed class ObjectQueue : MonoSingleton<ObjectQueue>, IStart
{
    /// <summary>The size of a template's ring when it is not preallocated.</summary>
    public const int DEFAULT_RING = 3;

    /// <summary>A template and the size of its ring.</summary>
    public sealed class Preallocation
    {
        public Template prefab;
        public int count;

        public Preallocation() { }
        public Preallocation(Template prefab, int count) { this.prefab = prefab; this.count = count; }
    }

    public Preallocation[] preallocations = Array.Empty<Preallocation>();

    private readonly Dictionary<Template, PoolQueue> poolQueues = new();
    private readonly Dictionary<Entity, QueueUnit> poolInstances = new();
    private readonly Action<Entity> forget;

    public ObjectQueue() { forget = ForgetRecord; }

    public static Entity Spawn(Template template, Vector2 position, float rotation)
    {
        var service = Instance;
        return service == null ? null : service._Spawn(template, position, rotation);
    }

    public static Entity Spawn(Template template) => Spawn(template, Vector2.Zero, 0f);

    public static void Despawn(Entity entity) => Instance?._Despawn(entity);

    public static void DespawnAllPrefab(Template template) => Instance?.DespawnAllType(template);

    void IStart.Start()
    {
        if (preallocations == null) return;
        for (int i = 0; i < preallocations.Length; i++) DoPreallocation(preallocations[i]);
    }

    /// <summary>Makes the template's ring; a template that already has one keeps it as it is.</summary>
    public void DoPreallocation(Preallocation entry)
    {
        if (entry?.prefab == null)
        {
            Log.Warning("ObjectQueue: preallocation entry without a template ignored");
            return;
        }
        var ring = GetOrCreateQueue(entry.prefab, entry.count);
        // Their records are made now too, so the first spawn of each instance makes nothing.
        foreach (var e in ring.queue)
            if (!poolInstances.ContainsKey(e)) poolInstances.Add(e, new QueueUnit(e, false, ring));
    }

    public PoolQueue GetOrCreateQueue(Template template, int count)
    {
        if (poolQueues.TryGetValue(template, out var ring)) return ring;
        if (count < 1)
        {
            // An empty ring could never hand out an effect; one instance keeps the effect visible.
            Log.Warning("ObjectQueue: ring of " + count + " for '" + template.Name + "' is below 1; using 1");
            count = 1;
        }
        ring = new PoolQueue(template, count, Scene, forget);
        poolQueues.Add(template, ring);
        return ring;
    }

    public Entity _Spawn(Template template, Vector2 position, float rotation)
    {
        if (template == null)
        {
            Log.Warning("ObjectQueue: spawn without a template");
            return null;
        }
        var ring = GetOrCreateQueue(template, DEFAULT_RING);
        var entity = ring.Spawn(position, rotation);
        if (poolInstances.TryGetValue(entity, out var record)) record.Reset(entity, true, ring);
        else poolInstances.Add(entity, new QueueUnit(entity, true, ring));
        return entity;
    }

    public void _Despawn(Entity entity)
    {
        if (entity == null) return;
        if (!poolInstances.TryGetValue(entity, out var record) || record.Queue == null)
        {
            // Not one of ours: nothing else will ever take it back, so it goes.
            entity.Scene.Destroy(entity);
            return;
        }
        if (!record.InUse) return;
        record.InUse = false;
        if (entity.IsDestroyed)
        {
            // The ring replaces it on its next turn; until then the record must not pin it.
            poolInstances.Remove(entity);
            return;
        }
        record.Queue.Despawn(entity);
    }

    public void DespawnAllType(Template template)
    {
        if (template == null) return;
        GetOrCreateQueue(template, DEFAULT_RING).DespawnAll();
    }

    private void ForgetRecord(Entity entity) => poolInstances.Remove(entity);
}
