using System.Globalization;

namespace Skitter.Round;

/// <summary>
/// The floating text of a kill, "+" followed by the points. A kill scores one of a few small
/// numbers again and again (an enemy's value times the combo multiplier), so each text is made once
/// and kept. The small ones are all made together at the first kill: made one by one, a multiplier
/// reached for the first time half an hour into a round would make its texts mid-round. Past the
/// kept range a text is made anew.
/// </summary>
public static class PointsText
{
    private const int Kept = 4096;
    /// <summary>Texts made at the first kill: every score of an enemy worth up to 28 at the ninth level.</summary>
    private const int MadeAtOnce = 256;
    private static readonly string[] texts = MakeSmall();

    public static string Of(int points)
    {
        if ((uint)points >= Kept) return Make(points);
        return texts[points] ??= Make(points);
    }

    private static string[] MakeSmall()
    {
        var all = new string[Kept];
        for (int i = 0; i < MadeAtOnce; i++) all[i] = Make(i);
        return all;
    }

    private static string Make(int points) => "+" + points.ToString(CultureInfo.InvariantCulture);
}
