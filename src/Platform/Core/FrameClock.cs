namespace Skitter.Platform.Core;

/// <summary>
/// Turns the display's frames into the game's: the game's frame logic always advances by
/// <see cref="GameFrameLength"/> of real time, 60 times a second, however fast or slow the display
/// draws. A fast display (144 Hz) draws some frames with no game frame in them, a slow one runs two
/// or more game frames before drawing; either way a round is the same on every machine, and the
/// drawing interpolates between game states (<see cref="SinceLastFrame"/>).
/// </summary>
public sealed class FrameClock
{
    /// <summary>Real seconds of one game frame.</summary>
    public const float GameFrameLength = 1f / 60f;

    /// <summary>
    /// At most this many game frames run before one is drawn: past it (a display slower than 15 frames
    /// a second, a stall) the game slows down instead of drawing ever rarer frames.
    /// </summary>
    public const int MaxFramesPerDisplay = 4;

    private double owed;

    /// <summary>Real seconds the display has moved on past the last game frame run (less than one game frame).</summary>
    public float SinceLastFrame => (float)owed;

    /// <summary>Counts in one display frame of <paramref name="realDelta"/> seconds; returns how many game frames are due now.</summary>
    public int Advance(float realDelta)
    {
        if (float.IsFinite(realDelta) && realDelta > 0) owed += realDelta;
        // A small tolerance keeps a display frame of exactly one game frame from being split by rounding.
        int due = (int)Math.Floor((owed + 1e-6) / GameFrameLength);
        if (due > MaxFramesPerDisplay)
        {
            due = MaxFramesPerDisplay;
            owed = MaxFramesPerDisplay * (double)GameFrameLength;
        }
        owed = Math.Max(0, owed - due * (double)GameFrameLength);
        return due;
    }
}
