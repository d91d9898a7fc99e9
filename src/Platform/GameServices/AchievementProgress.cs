namespace Skitter.Platform.GameServices;

/// <summary>An achievement as the service holds it for the player: progress in percent, completed at 100.</summary>
public sealed record AchievementProgress(string Id, double Percent, DateTime? CompletedAt)
{
    public bool Completed => Percent >= 100.0;
}
