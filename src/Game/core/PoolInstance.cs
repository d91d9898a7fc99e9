using Skitter.Platform;

namespace Skitter.Core;

/// <summary>What <see cref="ObjectPool"/> knows of one entity it spawned.</summary>
public sealed class PoolInstance
{
    private Entity instance;
    private PoolTable table;

    public PoolInstance(Entity instance, bool inUse, PoolTable table) => Reset(instance, inUse, table);

    public Entity Instance => instance;
    public PoolTable Table => table;
    public bool InUse { get; set; }

    /// <summary>Reuses the record on a later spawn of the same entity, so spawning allocates nothing.</summary>
    internal void Reset(Entity instance, bool inUse, PoolTable table)
    {
        this.instance = instance;
        this.table = table;
        InUse = inUse;
    }
}
