using System.Globalization;

namespace Skitter.UI;

/// <summary>
/// A day as the boards show it: "24 Dec" within the current year, "Dec 2025" before. Short enough
/// to be set large, so it stays legible in the smallest window.
/// </summary>
public static class ShortDate
{
    public static string Of(DateTime local, DateTime nowLocal) =>
        local.ToString(local.Year == nowLocal.Year ? "d MMM" : "MMM yyyy", CultureInfo.InvariantCulture);
}
