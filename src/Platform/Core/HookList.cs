namespace Skitter.Platform.Core;

/// <summary>
/// The components that receive one per-frame hook, in the order they were enabled.
/// Removal leaves a hole that is closed after the pass, and an item added during a pass
/// waits for the next one, so hooks may enable, disable and destroy freely.
/// </summary>
internal sealed class HookList<T> where T : class
{
    private T[] hooks = new T[64];
    private Component[] owners = new Component[64];
    private int count;
    private int holes;
    private int passes;
    private readonly bool fixedSlot;

    public HookList(bool usesFixedSlot) { fixedSlot = usesFixedSlot; }

    public int Count => count - holes;

    public void Add(Component owner, T hook)
    {
        if ((fixedSlot ? owner.fixedSlot : owner.updateSlot) >= 0) return; // already in: one call per pass
        if (count == hooks.Length)
        {
            Array.Resize(ref hooks, count * 2);
            Array.Resize(ref owners, count * 2);
        }
        hooks[count] = hook;
        owners[count] = owner;
        SetSlot(owner, count);
        count++;
    }

    public void Remove(Component owner)
    {
        int slot = fixedSlot ? owner.fixedSlot : owner.updateSlot;
        if (slot < 0 || slot >= count || owners[slot] != owner) return;
        hooks[slot] = null;
        owners[slot] = null;
        SetSlot(owner, -1);
        holes++;
    }

    /// <summary>Calls <paramref name="call"/> for every hook present when the pass began.</summary>
    public void ForEach<TState>(Action<T, TState> call, TState state)
    {
        int end = count;
        passes++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var h = hooks[i];
                if (h != null) call(h, state);
            }
        }
        finally
        {
            passes--;
            if (passes == 0 && holes > 0) Compact();
        }
    }

    /// <summary>
    /// The raw pass, for the per-frame hooks where a delegate per call would cost too much: call
    /// <see cref="At"/> for each index below the returned count, then <see cref="EndPass"/>.
    /// </summary>
    public int BeginPass() { passes++; return count; }

    /// <summary>
    /// The hook at a slot, or null for a hole. Read through the list on every call: a hook that
    /// re-enables another may grow the arrays mid-pass, and a copy taken before would still hold
    /// components removed since.
    /// </summary>
    public T At(int slot) => hooks[slot];

    public void EndPass()
    {
        passes--;
        if (passes == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (hooks[r] == null) continue;
            if (w != r)
            {
                hooks[w] = hooks[r];
                owners[w] = owners[r];
                SetSlot(owners[w], w);
            }
            w++;
        }
        Array.Clear(hooks, w, count - w);
        Array.Clear(owners, w, count - w);
        count = w;
        holes = 0;
    }

    private void SetSlot(Component c, int slot)
    {
        if (fixedSlot) c.fixedSlot = slot; else c.updateSlot = slot;
    }
}
