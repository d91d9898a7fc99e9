namespace Skitter;

/// <summary>Run-wide switches from the command line that gameplay code consults.</summary>
public static class GameOptions
{
    /// <summary>Developer keys and diagnostics (--dev).</summary>
    public static bool Dev { get; set; }
}
