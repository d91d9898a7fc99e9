using System.Collections;

namespace Skitter.Platform.Core;

/// <summary>
/// A routine its owner makes once and starts again at every occasion (a shake at every kill, a
/// timer at every pickup). The compiler's iterators cannot run twice, so starting one of those
/// makes a new object each time; this one is written out as steps in <see cref="MoveNext"/>, goes
/// back to its first step at every <see cref="Start"/>, and holds the handle of its current run.
/// </summary>
public abstract class RestartableRoutine : IEnumerator
{
    /// <summary>The step the next <see cref="MoveNext"/> runs (0 first).</summary>
    protected int step;

    /// <summary>The run under way, or the last one.</summary>
    public RoutineHandle Handle { get; private set; }

    public bool IsRunning => Handle.IsRunning;

    /// <summary>What the current step waits for (null: one frame).</summary>
    public object Current { get; protected set; }

    /// <summary>Stops a run still under way and starts a new one on <paramref name="owner"/>, from the first step.</summary>
    public RoutineHandle Start(Component owner)
    {
        Handle.Stop();
        step = 0;
        Current = null;
        Handle = owner.StartRoutine(this);
        return Handle;
    }

    /// <summary>Runs the current step: true when it waits (for <see cref="Current"/>), false when the run is over.</summary>
    public abstract bool MoveNext();

    public void Reset() => step = 0;
}
