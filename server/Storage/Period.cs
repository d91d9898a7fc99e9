namespace Skitter.Server.Storage;

/// <summary>How long a board's entries last before it starts again empty.</summary>
public enum PeriodKind { All = 0, Day = 1, Week = 2, Month = 3 }

/// <summary>
/// One stretch of a board: all time, or one UTC day, one week (from Monday 00:00 UTC) or one
/// calendar month (UTC). <see cref="Index"/> counts from 1970: days since 1970-01-01, weeks since
/// Monday 1969-12-29, months since January 1970; all time has index 0. Past periods stay readable.
/// </summary>
public readonly record struct Period(PeriodKind Kind, long Index)
{
    public const long DayMs = 24L * 3600 * 1000;
    // 1970-01-01 was a Thursday: Monday 1969-12-29 starts week 0.
    private const long WeekShiftDays = 3;

    public static readonly Period AllTime = new(PeriodKind.All, 0);

    public static Period Containing(PeriodKind kind, long atMs)
    {
        long day = FloorDiv(atMs, DayMs);
        return kind switch
        {
            PeriodKind.All => AllTime,
            PeriodKind.Day => new Period(kind, day),
            PeriodKind.Week => new Period(kind, FloorDiv(day + WeekShiftDays, 7)),
            PeriodKind.Month => new Period(kind, MonthIndex(DateTimeOffset.FromUnixTimeMilliseconds(atMs))),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>The four periods a moment counts in: all time, its day, its week and its month.</summary>
    public static Period[] Of(long atMs) =>
        new[] { AllTime, Containing(PeriodKind.Day, atMs), Containing(PeriodKind.Week, atMs), Containing(PeriodKind.Month, atMs) };

    /// <summary>The period <paramref name="n"/> before this one (all time has no other).</summary>
    public Period Back(int n) => Kind == PeriodKind.All ? this : this with { Index = Index - n };

    /// <summary>The first moment of the period (Unix ms); all time starts at 0.</summary>
    public long StartMs => Kind switch
    {
        PeriodKind.Day => Index * DayMs,
        PeriodKind.Week => (Index * 7 - WeekShiftDays) * DayMs,
        PeriodKind.Month => new DateTimeOffset((int)(Index / 12) + 1970, (int)(Index % 12) + 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds(),
        _ => 0,
    };

    /// <summary>The first moment after the period (Unix ms); null for all time.</summary>
    public long? EndMs => Kind == PeriodKind.All ? null : (this with { Index = Index + 1 }).StartMs;

    public static string Name(PeriodKind kind) => kind switch
    {
        PeriodKind.Day => "day", PeriodKind.Week => "week", PeriodKind.Month => "month", _ => "all",
    };

    /// <summary>"all", "day" (or "today"), "week", "month"; false for anything else.</summary>
    public static bool TryParseKind(string s, out PeriodKind kind)
    {
        kind = s switch { "all" => PeriodKind.All, "day" or "today" => PeriodKind.Day, "week" => PeriodKind.Week, "month" => PeriodKind.Month, _ => (PeriodKind)(-1) };
        return kind >= 0;
    }

    private static long MonthIndex(DateTimeOffset t) => (t.Year - 1970) * 12L + t.Month - 1;

    private static long FloorDiv(long a, long b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
