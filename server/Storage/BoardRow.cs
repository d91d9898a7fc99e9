/*
 * Carries what the leaderboard queries return, detached from the connection that read it.
 */
namespace Skitter.Server.Storage;

public sealed record BoardRow(long Rank, string PlayerId, string Name, long Score, long At);

/// <summary>
/// Player is null without a score; Around is empty while Top already reaches the player.
/// </summary>
public sealed record BoardView(long Total, IReadOnlyList<BoardRow> Top, BoardRow Player, IReadOnlyList<BoardRow> Around);

public sealed record AchievementRow(string Id, double Percent, long? CompletedAt);

public sealed record SubmitResult(bool Duplicate, long Best);
