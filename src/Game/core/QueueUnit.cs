using Skitter.Platform;

namespace Skitter.Core;

/// <summary>What <see cref="ObjectQueue"/> knows of one entity it spawned.</summary>
public sealed class QueueUnit
{
    private Entity instance;
    private PoolQueue queue;

    public QueueUnit(Entity instance, bool inUse, PoolQueue queue) => Reset(instance, inUse, queue);

    public Entity Instance => instance;
    public PoolQueue Queue => queue;
    public bool InUse { get; set; }

    /// <summary>Reuses the record on a later spawn of the same entity, so spawning allocates nothing.</summary>
    internal void Reset(Entity instance, bool inUse, PoolQueue queue)
    {
        this.instance = instance;
        this.queue = queue;
        InUse = inUse;
    }
}
