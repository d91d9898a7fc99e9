namespace Skitter.Platform.GameServices;

/// <summary>
/// One line of a board: place, name, score and when it was made; <see cref="IsPlayer"/> marks the
/// player's own. <see cref="RoundId"/> names the verified round that made it, on a server that
/// keeps rounds' replays (null elsewhere).
/// </summary>
public sealed record ScoreEntry(int Rank, string Name, long Score, DateTime At, bool IsPlayer, string RoundId = null);
