using System.Globalization;

namespace Skitter.Server.Verify;

/// <summary>
/// The daily challenge's boards: one a UTC day, "daily_YYYYMMDD". A round goes on a day's board
/// only when its playback says it was that day's challenge.
/// </summary>
public static class DailyBoards
{
    public const string Prefix = "daily_";

    public static bool IsDaily(string board) => board.StartsWith(Prefix, StringComparison.Ordinal);

    public static string For(DateOnly day) => Prefix + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The day of a daily board, or null when the name is not one.</summary>
    public static DateOnly? DayOf(string board) =>
        IsDaily(board) && DateOnly.TryParseExact(board[Prefix.Length..], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    /// <summary>The board of a playback's daily challenge ("yyyy-MM-dd"), or null when it was no daily round.</summary>
    public static string OfPlayback(string daily) =>
        DateOnly.TryParseExact(daily ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? For(d) : null;
}
