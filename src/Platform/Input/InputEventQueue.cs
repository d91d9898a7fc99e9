namespace Skitter.Platform.Input;

/// <summary>
/// Presses and releases of keys and of the pointer in the order the window library reported them,
/// handed to the game one game frame at a time. A frame takes at most one change of each key (and
/// of the pointer): a press and its release that both came before the same frame become a press in
/// that frame and a release in the next, so a tap of a few milliseconds still counts as a press.
/// What a frame does not take waits, in order, for the next. Allocation-free once made.
/// </summary>
public sealed class InputEventQueue
{
    private const int PointerCode = InputState.KeyCount;   // the left mouse button, after the keys
    private const int Capacity = 512;

    private readonly short[] codes = new short[Capacity];
    private readonly bool[] downs = new bool[Capacity];
    private readonly int[] takenInFrame = new int[InputState.KeyCount + 1];
    private readonly int[] pendingCount = new int[InputState.KeyCount + 1];
    private int count;
    private int frame;

    /// <summary>Changes waiting for a frame.</summary>
    public int Count => count;

    public void Key(Key key, bool down)
    {
        if ((uint)key < InputState.KeyCount) Add((int)key, down);
    }

    public void Pointer(bool down) => Add(PointerCode, down);

    private void Add(int code, bool down)
    {
        // A queue this long means nobody takes the events (a window that never runs frames): keep
        // the newest, since the newest state is what the game must end up with.
        if (count == Capacity) Drop(0);
        codes[count] = (short)code;
        downs[count] = down;
        count++;
        pendingCount[code]++;
    }

    /// <summary>True while a change of <paramref name="key"/> waits: its state comes from the queue, not from the device.</summary>
    public bool HasPending(Key key) => (uint)key < InputState.KeyCount && pendingCount[(int)key] > 0;

    public bool HasPendingPointer => pendingCount[PointerCode] > 0;

    /// <summary>True when <paramref name="key"/> changed in the last frame taken.</summary>
    public bool ChangedThisFrame(Key key) => (uint)key < InputState.KeyCount && takenInFrame[(int)key] == frame;

    public bool PointerChangedThisFrame => takenInFrame[PointerCode] == frame;

    /// <summary>
    /// Gives one game frame its changes: the first waiting change of each key and of the pointer is
    /// set on <paramref name="input"/> (after its <see cref="InputState.BeginFrame"/>); the pointer's
    /// is written to <paramref name="pointerDown"/>, which is left alone when the pointer did not change.
    /// </summary>
    public void TakeFrame(InputState input, ref bool pointerDown)
    {
        frame++;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            int code = codes[i];
            if (takenInFrame[code] == frame)
            {
                codes[kept] = codes[i];
                downs[kept] = downs[i];
                kept++;
                continue;
            }
            takenInFrame[code] = frame;
            pendingCount[code]--;
            if (code == PointerCode) pointerDown = downs[i];
            else input.SetKey((Key)code, downs[i]);
        }
        count = kept;
    }

    private void Drop(int index)
    {
        pendingCount[codes[index]]--;
        Array.Copy(codes, index + 1, codes, index, count - index - 1);
        Array.Copy(downs, index + 1, downs, index, count - index - 1);
        count--;
    }

    public void Clear()
    {
        count = 0;
        Array.Clear(pendingCount);
    }
}
