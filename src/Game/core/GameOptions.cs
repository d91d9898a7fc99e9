namespace Skitter.Core;

/// <summary>Run-wide switches from the command line that gameplay code consults.</summary>
public static class GameOptions
{
    /// <summary>Developer keys and diagnostics (--dev).</summary>
    public static bool Dev { get; set; }

    /// <summary>Skip the home screen and start a round at once (--autostart).</summary>
    public static bool AutoStart { get; set; }

    /// <summary>End the run once this many rounds have ended (--rounds); 0: never.</summary>
    public static int QuitAfterRounds { get; set; }

    /// <summary>The level authoring tool runs instead of the game's screens (--author).</summary>
    public static bool Authoring { get; set; }
    /// <summary>The run's UTC day (the day it began, or the replay's, or --day): the daily challenge's.</summary>
    public static DateOnly Today { get; set; } = DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>How the stand-in video client behaves (--video).</summary>
    public static VideoMode Video { get; set; }
}
