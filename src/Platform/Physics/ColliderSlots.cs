namespace Skitter.Platform.Physics;

/// <summary>
/// The colliders taking part in physics, each in a numbered slot. Contact bookkeeping names
/// colliders by slot, so a freed slot is held back until the world says the step that may still
/// mention it is over; only then can a newly enabled collider take it.
/// </summary>
internal sealed class ColliderSlots
{
    private Collider[] items = new Collider[PhysicsWorld.Crowd];
    private int[] free = new int[PhysicsWorld.Crowd];
    private int freeCount;
    private int[] held = new int[PhysicsWorld.Crowd];
    private int heldCount;

    /// <summary>One past the highest slot ever used.</summary>
    public int End { get; private set; }

    public int Count { get; private set; }

    public Collider this[int slot] => items[slot];

    public int Add(Collider c)
    {
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            if (End == items.Length)
            {
                // Room for every slot to be freed at once as well: a record crowd leaving in one
                // step (a wave cleared) must not grow these lists then.
                Array.Resize(ref items, End * 2);
                Array.Resize(ref free, items.Length);
                Array.Resize(ref held, items.Length);
            }
            slot = End++;
        }
        items[slot] = c;
        Count++;
        return slot;
    }

    public void Remove(int slot)
    {
        items[slot] = null;
        Count--;
        if (heldCount == held.Length) Array.Resize(ref held, heldCount * 2);
        held[heldCount++] = slot;
    }

    /// <summary>Makes the slots freed since the last call available again.</summary>
    public void ReleaseHeld()
    {
        if (freeCount + heldCount > free.Length) Array.Resize(ref free, Math.Max(free.Length * 2, freeCount + heldCount));
        // Reuse follows the order of release, so the same history always hands out the same slots.
        for (int i = heldCount - 1; i >= 0; i--) free[freeCount++] = held[i];
        heldCount = 0;
    }
}
