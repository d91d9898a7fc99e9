namespace Skitter.Platform.Core;

/// <summary>
/// What a routine yields. A wait holds only its length, so one built once can be yielded by any
/// number of routines, any number of times; the deadline lives in the routine.
/// Yielding null also waits one frame; yielding an IEnumerator runs it as a nested step.
/// </summary>
public abstract class Wait
{
    internal abstract WaitKind Kind { get; }
    internal virtual double Seconds => 0;

    /// <summary>A length as a wait takes it: one that is not a number, or not above 0, waits no time.</summary>
    private protected static float LengthOf(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
}

internal enum WaitKind { Frame, GameSeconds, RealSeconds, Routine }

/// <summary>Waits until the next frame.</summary>
public sealed class WaitFrame : Wait
{
    public static readonly WaitFrame Instance = new();
    internal override WaitKind Kind => WaitKind.Frame;
}

/// <summary>Waits a number of seconds of game time (stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds : Wait
{
    private readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = LengthOf(seconds); }
    public float Length => seconds;
    internal override WaitKind Kind => WaitKind.GameSeconds;
    internal override double Seconds => seconds;
}

/// <summary>Waits a number of seconds of real time (runs on while the game is frozen).</summary>
public sealed class WaitForSecondsRealtime : Wait
{
    private readonly float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = LengthOf(seconds); }
    public float Length => seconds;
    internal override WaitKind Kind => WaitKind.RealSeconds;
    internal override double Seconds => seconds;
}

/// <summary>
/// A wait of game time whose length its one owner may change between runs (a timer of whatever
/// length the last power-up had). The length is read when a routine yields it, so a change never
/// moves a wait already under way; a wait shared by several routines should not be one of these.
/// </summary>
internal sealed class AdjustableWait : Wait
{
    private double seconds;
    public float Length { set => seconds = LengthOf(value); }
    internal override WaitKind Kind => WaitKind.GameSeconds;
    internal override double Seconds => seconds;
}
