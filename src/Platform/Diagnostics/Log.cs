namespace Skitter.Platform.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log. Lines go to standard error unless a sink is set (tests capture them).
/// The game may switch the log off; warnings about the player's data are still kept by the sink
/// of the settings store, so nothing about a damaged save is ever silent in a test.
/// </summary>
public static class Log
{
    /// <summary>When false, nothing reaches the sink.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Lines below this level are dropped (the game keeps only warnings and errors in play).</summary>
    public static LogLevel Threshold { get; set; } = LogLevel.Info;

    /// <summary>Where lines go; defaults to standard error.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToStdErr;

    /// <summary>Raised for every line, even when the log is switched off (used by tracing and tests).</summary>
    public static event Action<LogLevel, string> Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    /// <summary>An information line that a quiet log still shows (the game's one line about running without sound).</summary>
    public static void Notice(string message)
    {
        Written?.Invoke(LogLevel.Info, message);
        if (Enabled) Sink?.Invoke(LogLevel.Info, message);
    }

    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        if (Enabled && level >= Threshold) Sink?.Invoke(level, message);
    }

    public static void WriteToStdErr(LogLevel level, string message)
    {
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
