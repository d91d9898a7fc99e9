namespace Skitter.Platform.Core;

/// <summary>
/// Names one run of a routine. The scheduler reuses its routine records, so a handle carries the
/// version it was issued with: a handle of a finished run stops nothing and reports not running.
/// Yield a handle from another routine to wait until this run ends.
/// </summary>
public readonly struct RoutineHandle
{
    internal readonly Routine routine;
    internal readonly int version;

    internal RoutineHandle(Routine r) { routine = r; version = r.version; }

    public bool IsRunning => routine != null && routine.version == version && routine.running;

    public void Stop()
    {
        if (IsRunning) routine.scheduler.Stop(routine);
    }

    public static readonly RoutineHandle None = default;
}
