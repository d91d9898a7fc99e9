namespace Skitter.Platform.GameServices;

/// <summary>
/// One view of a board. <see cref="Top"/> holds the first entries; <see cref="Around"/> the player's
/// best with its neighbours (empty when the player has no score, or when the best is already in the top).
/// <see cref="Ok"/> is false when the board could not be read (the lists are then empty).
/// </summary>
public sealed class LeaderboardPage
{
    public bool Ok { get; init; } = true;
    public ScorePeriod Period { get; init; }
    public IReadOnlyList<ScoreEntry> Top { get; init; } = Array.Empty<ScoreEntry>();
    public IReadOnlyList<ScoreEntry> Around { get; init; } = Array.Empty<ScoreEntry>();
    /// <summary>The player's best entry with its rank, or null when the player has no score on this view.</summary>
    public ScoreEntry PlayerBest { get; init; }
    public int Total { get; init; }

    public static LeaderboardPage Failed(ScorePeriod period) => new() { Ok = false, Period = period };
}
