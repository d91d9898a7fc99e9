namespace Skitter.Platform.Core;

/// <summary>
/// A timer as a routine: at its start it makes one call, waits some seconds of game time, then
/// makes another (a power-up on, then off). Its owner makes it once and starts it at every
/// occasion; a start stops the run still under way, and each run may wait a different time
/// without a new wait being made.
/// </summary>
public sealed class DelayedCall : RestartableRoutine
{
    private readonly Action begin, end;
    private readonly AdjustableWait wait = new();

    /// <param name="begin">Called as the run starts (may be null).</param>
    /// <param name="end">Called when the time is up.</param>
    public DelayedCall(Action begin, Action end)
    {
        this.begin = begin;
        this.end = end ?? throw new ArgumentNullException(nameof(end));
    }

    public RoutineHandle Start(Component owner, float seconds)
    {
        wait.Length = seconds;   // a run under way keeps its own deadline; Start stops it anyway
        return Start(owner);
    }

    public override bool MoveNext()
    {
        switch (step++)
        {
            case 0:
                begin?.Invoke();
                Current = wait;
                return true;
            case 1:
                Current = null;
                end();
                return false;
            default:
                return false;
        }
    }
}
