using System.Globalization;

namespace Skitter.Round;

/// <summary>
/// The daily challenge: one seed a UTC day, made from the date alone, and the same item levels
/// for everyone, so every player meets the same waves with the same pickups; its scores go on
/// that day's board. Needs no server: the seed is the date's. While a challenge is the round's
/// mode, each round of it (AGAIN included) starts from the day's seed; PLAY goes back to normal rounds.
/// </summary>
public static class DailyChallenge
{
    public const string BoardPrefix = "daily_";

    /// <summary>The item levels every daily round is played with, whatever the player bought.</summary>
    public static readonly int[] Levels = { 2, 2, 2, 2 };

    /// <summary>The day whose challenge the rounds are now; null for normal rounds.</summary>
    public static DateOnly? Day { get; private set; }

    public static bool Active => Day.HasValue;

    /// <summary>The seed of a day's challenge: the same on every machine (FNV-1a of the date's text).</summary>
    public static int SeedFor(DateOnly day)
    {
        uint h = 2166136261;
        foreach (char c in "skitter-daily-" + Text(day)) { h ^= c; h *= 16777619; }
        return (int)(h & 0x7fffffff);
    }

    /// <summary>The board of a day's challenge: "daily_YYYYMMDD".</summary>
    public static string Board(DateOnly day) => BoardPrefix + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static string Text(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The run's UTC day: when it began (a replay keeps the day it was recorded on).</summary>
    public static DateOnly Today => GameOptions.Today;

    /// <summary>Rounds from now on are today's challenge.</summary>
    public static void Choose() => Day = Today;

    /// <summary>Rounds from now on are normal ones.</summary>
    public static void Leave() => Day = null;

    /// <summary>A round is being prepared: a challenge round starts from its day's seed.</summary>
    public static void PrepareRound(Scene scene)
    {
        if (Day is { } d) scene.Random.Reseed(SeedFor(d));
    }

    /// <summary>The level a round plays <paramref name="item"/> at: the fixed one in a challenge, the bought one otherwise.</summary>
    public static int LevelOr(int item, int bought) =>
        Active ? ((uint)item < (uint)Levels.Length ? Levels[item] : 0) : bought;
}
