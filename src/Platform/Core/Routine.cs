using System.Collections;

namespace Skitter.Platform.Core;

/// <summary>One running routine: a stack of iterators (nested steps) and what it waits for.</summary>
internal sealed class Routine
{
    internal readonly RoutineScheduler scheduler;
    internal int version;
    internal bool running;
    internal Component owner;
    internal IEnumerator[] stack = new IEnumerator[4];
    internal int depth;
    internal WaitKind wait;
    internal double deadline;
    internal int waitFrame;        // the frame a one-frame wait was yielded in
    internal RoutineHandle awaited;
    internal Routine ownerPrev, ownerNext;   // the owner's routines, so stopping them all skips everyone else's

    internal Routine(RoutineScheduler s) { scheduler = s; }

    internal void Push(IEnumerator e)
    {
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        stack[depth++] = e;
    }

    internal void Clear()
    {
        Array.Clear(stack, 0, depth);
        depth = 0;
        owner = null;
        ownerPrev = ownerNext = null;
        awaited = default;
        running = false;
        version++;
    }
}
