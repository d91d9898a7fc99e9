namespace Skitter.Player;

/// <summary>How much of a running power-up's time is left, for the play bar's timers.</summary>
internal static class PowerUpShare
{
    /// <summary>The share of <paramref name="length"/> seconds ending at <paramref name="endsAt"/> still left at <paramref name="now"/>: 1 as it starts, 0 at its end or for one of no length.</summary>
    public static float Left(double endsAt, float length, double now) =>
        length > 0f ? Math.Clamp((float)((endsAt - now) / length), 0f, 1f) : 0f;
}
