namespace Skitter.Server.Tests;

/// <summary>A clock the test moves.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 12, 20, 15, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}
