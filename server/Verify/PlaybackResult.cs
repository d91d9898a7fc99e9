namespace Skitter.Server.Verify;

/// <summary>
/// What the game's own headless playback of a replay gave: the last round that ended (its score,
/// coins, length), the state the run ended in, the daily challenge it was ("" for none) and the
/// item levels it was played with. <see cref="Failure"/> is set instead when the playback could not run
/// to its end: "cpu_limit", "broken_replay", "crashed".
/// </summary>
public sealed record PlaybackResult(string RoundState, int RoundsFinished, long Score, int Coins, double Length, string Daily, int[] Items, double CpuSeconds)
{
    public string Failure { get; init; }
    public string Detail { get; init; }

    public static PlaybackResult Failed(string failure, string detail, double cpu) =>
        new("", 0, 0, 0, 0, "", Array.Empty<int>(), cpu) { Failure = failure, Detail = detail };

    /// <summary>True when the replay ends with a round just finished, as a round's submission is cut.</summary>
    public bool EndsWithFinishedRound => Failure == null && RoundsFinished > 0 && RoundState == "Finish";
}
