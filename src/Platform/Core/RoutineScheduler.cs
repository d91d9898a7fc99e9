using System.Collections;

namespace Skitter.Platform.Core;

/// <summary>
/// Runs routines once per frame after the frame hooks. A timed wait resumes in the first frame at
/// which its time has run out, and the next wait counts from that exact deadline, so a routine
/// that waits 0.5 s ten times ends at 5 s, not later. Routines resume in the order they started.
/// </summary>
public sealed class RoutineScheduler
{
    // Clock values are sums of float frame lengths; this tolerance absorbs their rounding
    // without ever letting a wait end a whole frame early.
    private const double Tolerance = 1e-5;

    private readonly GameTime time;
    // Room for a crowded scene from the start (a fuse per bomber, a warning per spawn, strikes): the
    // records of that many routines at once are made here, so a record count of routines running
    // together, met for the first time half an hour into a round, makes nothing mid-frame.
    private const int Crowd = 256;
    private readonly List<Routine> active = new(Crowd);
    private readonly Stack<Routine> spare = new(Crowd);
    private int stoppedInList;
    private bool ticking;
    private bool endedDuringTick;

    public RoutineScheduler(GameTime time)
    {
        this.time = time;
        for (int i = 0; i < Crowd; i++) spare.Push(new Routine(this));
    }

    public int Count => active.Count - stoppedInList;

    /// <summary>Starts a routine and runs it up to its first wait, now.</summary>
    public RoutineHandle Start(Component owner, IEnumerator body)
    {
        if (body == null) return RoutineHandle.None;
        if (owner != null && (!owner.IsAlive || !owner.Entity.ActiveInHierarchy))
        {
            Log.Warning($"routine not started: {owner} is inactive");
            return RoutineHandle.None;
        }
        var r = spare.Count > 0 ? spare.Pop() : new Routine(this);
        r.running = true;
        r.owner = owner;
        r.Push(body);
        if (owner != null)
        {
            owner.routineCount++;
            r.ownerNext = owner.routines;
            if (owner.routines != null) owner.routines.ownerPrev = r;
            owner.routines = r;
        }
        active.Add(r);
        var handle = new RoutineHandle(r);
        Advance(r, time.GameTimeExact, time.RealTimeExact);
        return handle;
    }

    internal void Stop(Routine r)
    {
        if (!r.running) return;
        var owner = r.owner;
        if (owner != null)
        {
            owner.routineCount--;
            if (r.ownerPrev != null) r.ownerPrev.ownerNext = r.ownerNext; else owner.routines = r.ownerNext;
            if (r.ownerNext != null) r.ownerNext.ownerPrev = r.ownerPrev;
        }
        r.Clear();
        stoppedInList++;
        if (ticking) endedDuringTick = true;
    }

    /// <summary>Stops the routines of one component: a walk of its own list, not of every routine.</summary>
    public void StopOwnedBy(Component owner)
    {
        while (owner.routines != null) Stop(owner.routines);
    }

    public void StopAll()
    {
        for (int i = 0; i < active.Count; i++) if (active[i].running) Stop(active[i]);
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next frame.</summary>
    public void Tick()
    {
        double game = time.GameTimeExact, real = time.RealTimeExact;
        int frame = time.FrameCount;
        int end = active.Count;
        ticking = true;
        endedDuringTick = false;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var r = active[i];
                if (!r.running) continue;
                double gameBase = game, realBase = real;
                switch (r.wait)
                {
                    case WaitKind.Frame:
                        // Not in the frame it was yielded in (a routine started from a frame hook).
                        if (frame <= r.waitFrame) continue;
                        break;
                    case WaitKind.GameSeconds:
                        if (game + Tolerance < r.deadline) continue;
                        gameBase = r.deadline;
                        break;
                    case WaitKind.RealSeconds:
                        if (real + Tolerance < r.deadline) continue;
                        realBase = r.deadline;
                        break;
                    case WaitKind.Routine:
                        if (r.awaited.IsRunning) continue;
                        break;
                }
                Resume(r, gameBase, realBase);
            }
            // A routine that ended this frame frees those waiting on it in this same frame, even those
            // the pass had already gone by (a parent waiting on a child started after it); each
            // round may free further waiters down a chain.
            while (endedDuringTick)
            {
                endedDuringTick = false;
                for (int i = 0; i < end; i++)
                {
                    var r = active[i];
                    if (!r.running || r.wait != WaitKind.Routine || r.awaited.IsRunning) continue;
                    Resume(r, game, real);
                }
            }
        }
        finally
        {
            ticking = false;
            endedDuringTick = false;
        }
        if (stoppedInList > 0) Sweep();
    }

    private void Resume(Routine r, double gameBase, double realBase)
    {
        // Deactivating or destroying the owner stops its routines there and then; this guard is for
        // an owner that went away some other way. Checked only on resuming: a waiting routine costs
        // no trip to its owner each frame.
        if (r.owner != null && (!r.owner.IsAlive || !r.owner.Entity.ActiveInHierarchy)) { Stop(r); return; }
        Advance(r, gameBase, realBase);
    }

    /// <summary>
    /// Steps the routine until it yields a wait that is not over yet. <paramref name="gameBase"/> and
    /// <paramref name="realBase"/> are the instants the last wait ended at, which the next wait counts from.
    /// </summary>
    private void Advance(Routine r, double gameBase, double realBase)
    {
        int version = r.version;
        while (r.running && r.version == version)
        {
            var top = r.stack[r.depth - 1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error($"routine of {r.owner?.ToString() ?? "(no owner)"} failed: {ex}");
                Stop(r);
                return;
            }
            if (!r.running || r.version != version) return; // stopped from inside its own step
            if (!more)
            {
                r.stack[--r.depth] = null;
                if (r.depth == 0) { Stop(r); return; }
                continue; // the parent step goes on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    WaitOneFrame(r);
                    return;
                case Wait w:
                    // A wait of no length waits one frame: carrying on at once would let a loop
                    // around it spin forever inside this frame.
                    if (w.Kind == WaitKind.Frame || w.Seconds <= 0) { WaitOneFrame(r); return; }
                    r.wait = w.Kind;
                    if (w.Kind == WaitKind.GameSeconds) r.deadline = gameBase + w.Seconds;
                    else r.deadline = realBase + w.Seconds;
                    // A wait whose deadline has already gone by (short waits in a long frame) is over
                    // at once: carry on this frame, counting the next wait from that deadline.
                    if (w.Kind == WaitKind.GameSeconds && time.GameTimeExact + Tolerance >= r.deadline) { gameBase = r.deadline; continue; }
                    if (w.Kind == WaitKind.RealSeconds && time.RealTimeExact + Tolerance >= r.deadline) { realBase = r.deadline; continue; }
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case RoutineHandle other:
                    if (!other.IsRunning) continue;
                    r.wait = WaitKind.Routine;
                    r.awaited = other;
                    return;
                default:
                    WaitOneFrame(r);
                    return;
            }
        }
    }

    private void WaitOneFrame(Routine r)
    {
        r.wait = WaitKind.Frame;
        r.waitFrame = time.FrameCount;
    }

    private void Sweep()
    {
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.running) active[w++] = r;
            else spare.Push(r);
        }
        active.RemoveRange(w, active.Count - w);
        stoppedInList = 0;
    }
}
