namespace Skitter.Server.Verify;

/// <summary>The verification settings ("Verify:..."), with their defaults.</summary>
public sealed class VerifyOptions
{
    /// <summary>Boards take only rounds the server played back; the bare score report is refused.</summary>
    public bool Required { get; init; } = true;
    /// <summary>Playbacks at once in this process (0: this process queues rounds but never plays them back).</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    public double CpuSecondsPerRound { get; init; } = 20;
    public double PlayerCpuSecondsPerHour { get; init; } = 300;
    public int MaxQueued { get; init; } = 2000;
    public int MaxQueuedPerPlayer { get; init; } = 10;
    /// <summary>Rounds of another game version wait in the queue for a server of that version instead of being refused.</summary>
    public bool KeepOtherVersions { get; init; }
    /// <summary>The longest replay taken, in frames of 1/60 s (six hours).</summary>
    public int MaxFrames { get; init; } = 6 * 3600 * 60;

    public static VerifyOptions From(IConfiguration config)
    {
        var s = config.GetSection("Verify");
        var d = new VerifyOptions();
        return new VerifyOptions
        {
            Required = s.GetValue("Required", d.Required),
            Workers = Math.Max(0, s.GetValue("Workers", d.Workers)),
            CpuSecondsPerRound = s.GetValue("CpuSecondsPerRound", d.CpuSecondsPerRound),
            PlayerCpuSecondsPerHour = s.GetValue("PlayerCpuSecondsPerHour", d.PlayerCpuSecondsPerHour),
            MaxQueued = s.GetValue("MaxQueued", d.MaxQueued),
            MaxQueuedPerPlayer = s.GetValue("MaxQueuedPerPlayer", d.MaxQueuedPerPlayer),
            KeepOtherVersions = s.GetValue("KeepOtherVersions", d.KeepOtherVersions),
            MaxFrames = s.GetValue("MaxFrames", d.MaxFrames),
        };
    }
}
