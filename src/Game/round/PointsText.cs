using System.Globalization;

namespace Skitter.Round;

/// <summary>
/// The floating text of a kill, "+" followed by the points. A kill scores one of a few small
/// numbers again and again, so each text is made once and kept; past the kept range it is made anew.
/// </summary>
public static class PointsText
{
    private const int Kept = 4096;
    private static readonly string[] texts = new string[Kept];

    public static string Of(int points)
    {
        if ((uint)points >= Kept) return "+" + points.ToString(CultureInfo.InvariantCulture);
        return texts[points] ??= "+" + points.ToString(CultureInfo.InvariantCulture);
    }
}
