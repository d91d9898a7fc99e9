namespace Skitter.Platform.Physics;

/// <summary>
/// Finds every overlapping pair of colliders where at least one is a trigger and at least one
/// entity has a component that hears trigger contacts, once per step, and tells which pairs are
/// new since the step before. A pair nobody hears is not followed: a heap of pickups lying on one
/// another costs nothing, and a component that starts hearing later meets what it overlaps as new.
/// A sort-and-sweep along x: the colliders stay sorted by their left edge from step to step, so
/// re-sorting is a short insertion pass; the few colliders that hear look both ways along the
/// order for partners, the rest only wait to be found. Looking back, a collider that hears skips
/// the others that hear (they find it looking ahead) and goes back only as far as the widest of
/// those that do not could reach: a wall across the arena that hears nothing must not make every
/// hearing collider walk back over the whole crowd.
/// Pairs are named by their two slots (lower first) and kept in key order, so reports come out
/// in the same order for the same history. Colliders of one entity, or of an entity and its
/// ancestors, never pair: a thing does not touch itself.
/// </summary>
internal sealed class TriggerPairs
{
    private struct Entry
    {
        public float MinX, MaxX, MinY, MaxY;
        public int Slot;
        public bool Trigger;
        public bool Hears;
    }

    private const HookMask TriggerHooks = HookMask.TriggerBegin | HookMask.TriggerStay;

    private const int Crowd = PhysicsWorld.Crowd;
    private Entry[] entries = new Entry[Crowd];
    private int entryCount;
    private bool[] listed = new bool[Crowd];           // by slot: has an entry
    private WorldShape[] shapes = new WorldShape[Crowd]; // by slot: where the collider is this step
    private long[] pairs = new long[Crowd];            // this step's pairs, sorted (the last step's until Build)
    private bool[] fresh = new bool[Crowd];
    private int pairCount;
    private long[] scratch = new long[Crowd];
    private int[] hearing = new int[Crowd];            // indices into entries of the colliders that hear
    private int[] quietBefore = new int[Crowd];        // by hearing collider: how many that do not hear lie before it
    private int hearingCount;
    private int[] quiet = new int[Crowd];              // indices into entries of the colliders that do not hear, in order
    private int quietCount;
    private double widestQuiet;                     // the widest finite collider that does not hear, along x

    public int Count => pairCount;
    public long Key(int i) => pairs[i];
    public bool IsNew(int i) => fresh[i];
    public ref readonly WorldShape ShapeOf(int slot) => ref shapes[slot];

    public static long MakeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
    public static int Low(long key) => (int)(key >> 32);
    public static int High(long key) => (int)(uint)key;

    public void Build(ColliderSlots slots)
    {
        Refresh(slots);
        SortByLeftEdge();
        int found = Sweep(slots);
        scratch.AsSpan(0, found).Sort();
        MarkFresh(found);
        (pairs, scratch) = (scratch, pairs);
        pairCount = found;
    }

    /// <summary>Drops the pairs that name a collider gone since they were found (end of a step).</summary>
    public void Forget(ColliderSlots slots)
    {
        int w = 0;
        for (int i = 0; i < pairCount; i++)
        {
            long k = pairs[i];
            if (slots[Low(k)] != null && slots[High(k)] != null) pairs[w++] = k;
        }
        pairCount = w;
    }

    private void Refresh(ColliderSlots slots)
    {
        int end = slots.End;
        if (listed.Length < end)
        {
            int size = Math.Max(end, listed.Length * 2);
            Array.Resize(ref listed, size);
            Array.Resize(ref shapes, size);
        }
        int w = 0;
        for (int i = 0; i < entryCount; i++)
        {
            var e = entries[i];
            if (slots[e.Slot] == null) { listed[e.Slot] = false; continue; }
            entries[w++] = e;
        }
        entryCount = w;
        for (int s = 0; s < end; s++)
        {
            if (listed[s] || slots[s] == null) continue;
            if (entryCount == entries.Length) Array.Resize(ref entries, entryCount * 2);
            entries[entryCount++] = new Entry { Slot = s };
            listed[s] = true;
        }
        widestQuiet = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var e = ref entries[i];
            var c = slots[e.Slot];
            var shape = c.WorldShapeNow();
            shapes[e.Slot] = shape;
            e.Trigger = c.IsTrigger;
            e.Hears = (c.Entity.componentHooks & TriggerHooks) != 0;
            if (shape.IsFinite)
            {
                e.MinX = shape.Min.X; e.MaxX = shape.Max.X;
                e.MinY = shape.Min.Y; e.MaxY = shape.Max.Y;
                if (!e.Hears) widestQuiet = Math.Max(widestQuiet, (double)e.MaxX - e.MinX);
            }
            else
            {
                // Sorted to the end and reaching nothing.
                e.MinX = float.MaxValue; e.MaxX = float.MinValue;
                e.MinY = float.MaxValue; e.MaxY = float.MinValue;
            }
        }
    }

    private void SortByLeftEdge()
    {
        for (int i = 1; i < entryCount; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].MinX > e.MinX)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = e;
        }
    }

    private int Sweep(ColliderSlots slots)
    {
        hearingCount = 0;
        quietCount = 0;
        if (hearing.Length < entryCount)
        {
            Array.Resize(ref hearing, Math.Max(entryCount, hearing.Length * 2));
            Array.Resize(ref quietBefore, hearing.Length);
        }
        if (quiet.Length < entryCount) Array.Resize(ref quiet, Math.Max(entryCount, quiet.Length * 2));
        for (int i = 0; i < entryCount; i++)
        {
            if (entries[i].Hears)
            {
                quietBefore[hearingCount] = quietCount;
                hearing[hearingCount++] = i;
            }
            else quiet[quietCount++] = i;
        }
        int found = 0;
        for (int h = 0; h < hearingCount; h++)
        {
            int i = hearing[h];
            ref readonly var a = ref entries[i];
            // Ahead in the order: everything whose left edge lies within this one's reach.
            for (int j = i + 1; j < entryCount && entries[j].MinX <= a.MaxX; j++)
            {
                ref readonly var b = ref entries[j];
                // Most candidates end here (two solids, or apart along y): no call for them.
                if (!(a.Trigger | b.Trigger) || b.MinY > a.MaxY || a.MinY > b.MaxY) continue;
                found = Consider(slots, a, b, found);
            }
            // Behind: one that does not hear and starts further left reaches this one only within
            // the widest of their widths.
            double limit = a.MinX - widestQuiet;
            for (int q = quietBefore[h] - 1; q >= 0; q--)
            {
                ref readonly var b = ref entries[quiet[q]];
                if (b.MinX < limit) break;
                if (b.MaxX < a.MinX) continue;
                found = Consider(slots, a, b, found);
            }
        }
        return found;
    }

    private int Consider(ColliderSlots slots, in Entry a, in Entry b, int found)
    {
        if (!(a.Trigger | b.Trigger)) return found;
        if (b.MinY > a.MaxY || a.MinY > b.MaxY) return found;
        if (!ShapeOverlap.Touch(shapes[a.Slot], shapes[b.Slot])) return found;
        if (SameFamily(slots[a.Slot].Entity, slots[b.Slot].Entity)) return found;
        if (found == scratch.Length) Array.Resize(ref scratch, found * 2);
        scratch[found++] = MakeKey(a.Slot, b.Slot);
        return found;
    }

    private void MarkFresh(int found)
    {
        if (fresh.Length < found) Array.Resize(ref fresh, Math.Max(found, fresh.Length * 2));
        int p = 0;
        for (int i = 0; i < found; i++)
        {
            long k = scratch[i];
            while (p < pairCount && pairs[p] < k) p++;
            fresh[i] = !(p < pairCount && pairs[p] == k);
        }
    }

    private static bool SameFamily(Entity a, Entity b)
    {
        for (var e = a; e != null; e = e.Parent) if (e == b) return true;
        for (var e = b.Parent; e != null; e = e.Parent) if (e == a) return true;
        return false;
    }
}
