using Skitter.Server.Storage;

namespace Skitter.Server.Verify;

/// <summary>
/// The verification workers: each takes the oldest queued round of this server's game version,
/// plays it back with the game (within the round's CPU limit), and keeps the score the playback
/// gave when it matches the claim: only then does the round go on its board. A claim the playback
/// does not reproduce is refused and counted ("mismatch").
/// </summary>
public sealed class Verifier : BackgroundService
{
    private readonly RoundStore rounds;
    private readonly LeaderboardStore boards;
    private readonly Playback playback;
    private readonly GameBuild game;
    private readonly VerifyOptions options;
    private readonly TimeProvider clock;
    private readonly ILogger<Verifier> log;
    private readonly SemaphoreSlim wake = new(0);

    public Verifier(RoundStore rounds, LeaderboardStore boards, GameBuild game, VerifyOptions options, TimeProvider clock, ILogger<Verifier> log)
    {
        this.rounds = rounds;
        this.boards = boards;
        this.game = game;
        playback = !game.Found ? null : new Playback(game);
        this.options = options;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>A round was queued: an idle worker looks at once instead of at its next poll.</summary>
    public void Wake() => wake.Release();

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    protected override Task ExecuteAsync(CancellationToken stop)
    {
        if (!game.Found || options.Workers == 0) return Task.CompletedTask;
        return Task.WhenAll(Enumerable.Range(0, options.Workers).Select(_ => Task.Run(() => WorkAsync(stop), stop)));
    }

    private async Task WorkAsync(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            bool worked;
            try { worked = await OneAsync(stop); }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { return; }
            catch (Exception ex)
            {
                log.LogError(ex, "verification: a round could not be handled");
                worked = false;
            }
            // Another server's rounds (PostgreSQL) arrive without a wake-up: look again within a second.
            if (!worked) await wake.WaitAsync(TimeSpan.FromSeconds(1), stop).ContinueWith(_ => { }, TaskScheduler.Default);
        }
    }

    /// <summary>Plays back one queued round; false when none was waiting.</summary>
    public async Task<bool> OneAsync(CancellationToken ct)
    {
        long now = Now;
        long stale = now - (long)(options.CpuSecondsPerRound * 4 * 1000) - 60_000;
        var job = await rounds.TakeAsync(game.Version, now, stale, ct);
        if (job == null) return false;
        try
        {
            string text = ReplayPayload.Unpack(job.Replay, out string problem);
            var result = text == null ? PlaybackResult.Failed("broken_replay", problem, 0)
                : await playback.RunAsync(text, TimeSpan.FromSeconds(options.CpuSecondsPerRound), ct);
            await FinishAsync(job, result, ct);
        }
        catch (Exception ex) when (ex is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            // Back in the queue at once, for this worker or another to try again.
            log.LogError(ex, "verification: round {Id} could not be played back; it waits again", job.Id);
            await rounds.ReleaseAsync(job.Id, CancellationToken.None);
        }
        return true;
    }

    private async Task FinishAsync(RoundStore.Job job, PlaybackResult result, CancellationToken ct)
    {
        long cpuMs = (long)(result.CpuSeconds * 1000);
        string reason = result.Failure, detail = result.Detail;
        if (reason == null && !result.EndsWithFinishedRound)
            (reason, detail) = ("unfinished", "the replay does not end with a finished round");
        if (reason == null)
        {
            string dailyBoard = DailyBoards.OfPlayback(result.Daily);
            if (DailyBoards.IsDaily(job.Board) ? dailyBoard != job.Board : dailyBoard != null)
                (reason, detail) = ("wrong_board", dailyBoard == null ? "the round was no daily challenge" : $"the round was the challenge of {result.Daily}");
        }
        if (reason == null && result.Score != job.ClaimedScore)
            (reason, detail) = ("mismatch", $"the playback scored {result.Score}, the claim was {job.ClaimedScore}");
        string items = string.Join(',', result.Items);
        long now = Now;
        if (reason != null)
        {
            await rounds.FinishAsync(job.Id, false, reason == "mismatch" ? result.Score : null, result.Length, items, reason, detail, cpuMs, now, ct);
            log.LogWarning("verification: round {Id} of player {Player} refused: {Reason} ({Detail})", job.Id, job.PlayerId, reason, detail);
            return;
        }
        // The board's line and the round it names are written together: a board read between the two
        // showed the line without its round (nothing to watch), and a verifier stopped between them
        // left a ranked round still marked as being played back.
        await boards.Database.WriteAsync(async (c, tx) =>
        {
            await boards.SubmitAsync(c, tx, job.PlayerId, job.Board, result.Score, result.Length, job.SubmissionId, now, ct);
            return await rounds.FinishAsync(c, tx, job.Id, true, result.Score, result.Length, items, null, null, cpuMs, now, ct);
        }, ct);
    }
}
