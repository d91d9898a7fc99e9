using Microsoft.AspNetCore.Http.Features;
using Skitter.Server.Api;
using Skitter.Server.Storage;

namespace Skitter.Server.Verify;

internal sealed class RoundRequest
{
    public long? Score { get; set; }
    public string SubmissionId { get; set; }
    /// <summary>The round's replay: the game's replay text, gzip, base64.</summary>
    public string Replay { get; set; }
}

/// <summary>
/// Verified rounds: a round is submitted with its replay and queued; the client asks after it
/// until the playback's answer is there; a verified round's replay can be fetched by anyone to be
/// watched. The bare score report goes on no board while verification is required.
/// </summary>
internal static class RoundEndpoints
{
    /// <summary>The largest body a round's submission may have (the replay in base64, and the rest).</summary>
    public const int MaxBodyBytes = ReplayPayload.MaxCompressedBytes * 4 / 3 + 4096;

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapPost("/boards/{board}/rounds", Submit);
        v1.MapGet("/rounds/{id}", Status);
        v1.MapGet("/rounds/{id}/replay", Replay);
        v1.MapGet("/verification", Counts);
    }

    private static IResult Error(int status, string error, string detail = null, int retryAfter = 0, HttpResponse response = null)
    {
        if (retryAfter > 0 && response != null) response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Endpoints.Error(status, error, detail);
    }

    private static async Task<IResult> Submit(string board, HttpContext ctx, LeaderboardStore store, RoundStore rounds, Verifier verifier,
        GameBuild game, VerifyOptions options, TimeProvider clock, CancellationToken ct)
    {
        if (!Rules.IsIdentifier(board)) return Error(400, "bad_request", "board: letters a-z, digits and _ only");
        string player = await Auth.PlayerAsync(ctx.Request, store, ct);
        if (player == null) return Error(401, "unauthorized");
        // This endpoint takes a replay: its body may be larger than the others'.
        var size = ctx.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (size is { IsReadOnly: false }) size.MaxRequestBodySize = MaxBodyBytes;
        var body = await JsonBody.ReadAsync<RoundRequest>(ctx.Request, ct, MaxBodyBytes);
        if (body.Score is not { } score || score < 0 || score > Rules.MaxScore) return Error(400, "bad_request", "score: 0 to 10,000,000");
        if (body.SubmissionId == null || !Rules.SubmissionId().IsMatch(body.SubmissionId)) return Error(400, "bad_request", "submissionId: 8 to 64 letters, digits or -");
        var replay = ReplayPayload.Read(body.Replay, out string problem);
        if (replay == null) return Error(400, "bad_request", problem);
        if (replay.Frames > options.MaxFrames) return Error(400, "bad_request", $"replay: longer than {options.MaxFrames / 216000} hours");
        if (DailyBoards.IsDaily(board))
        {
            if (DailyBoards.DayOf(board) is not { } day) return Error(400, "bad_request", "board: a daily board is daily_YYYYMMDD");
            // A day's challenge is open from its start; one played offline may come in days later.
            if (day > DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime.AddHours(14))) return Error(400, "bad_request", "board: that day's challenge has not begun");
        }
        if (!game.Found) return Error(503, "unavailable", "this server cannot play rounds back");
        if (replay.GameVersion != game.Version && !options.KeepOtherVersions)
            return Error(409, "other_version", $"this server verifies rounds of version {game.Version}; the replay is of version {replay.GameVersion}");

        // A resend (the answer to the first was lost) is the same round, whatever the queue holds now.
        if (await rounds.FindAsync(player, body.SubmissionId, ct) is { } known)
            return Results.Json(StatusBody(known, true), JsonBody.Options, statusCode: StatusCodes.Status202Accepted);
        var waiting = await rounds.WaitingAsync(player, ct);
        if (waiting.player >= options.MaxQueuedPerPlayer)
            return Error(429, "busy", "your earlier rounds are still being checked", 10, ctx.Response);
        long hourAgo = Endpoints.Now(clock) - 3_600_000;
        if (await rounds.CpuSinceAsync(player, hourAgo, ct) >= options.PlayerCpuSecondsPerHour * 1000)
            return Error(429, "busy", "your rounds of the last hour used up their checking time", 300, ctx.Response);
        if (waiting.all >= options.MaxQueued)
            return Error(503, "busy", "too many rounds waiting to be checked", 30, ctx.Response);

        var (round, duplicate) = await rounds.AddAsync(player, body.SubmissionId, board, score, replay, Endpoints.Now(clock), ct);
        if (!duplicate) verifier.Wake();
        return Results.Json(StatusBody(round, duplicate), JsonBody.Options, statusCode: StatusCodes.Status202Accepted);
    }

    private static object StatusBody(RoundStore.Status r, bool duplicate = false) => new
    {
        id = r.Id,
        board = r.Board,
        status = r.State is "queued" or "running" ? "checking" : r.State,
        claimed = r.ClaimedScore,
        score = r.State == "verified" ? r.Score : null,
        playedBack = r.State == "refused" ? r.Score : null,
        reason = r.Reason,
        detail = r.Detail,
        duplicate,
    };

    private static async Task<IResult> Status(string id, HttpRequest request, LeaderboardStore store, RoundStore rounds, CancellationToken ct)
    {
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Error(401, "unauthorized");
        var r = await rounds.StatusAsync(id, player, ct);
        return r == null ? Error(404, "not_found") : Results.Json(StatusBody(r), JsonBody.Options);
    }

    /// <summary>A verified round's replay text, to watch it in the game (--replay URL).</summary>
    private static async Task<IResult> Replay(string id, RoundStore rounds, CancellationToken ct)
    {
        var packed = await rounds.ReplayAsync(id, ct);
        string text = packed == null ? null : ReplayPayload.Unpack(packed, out _);
        return text == null ? Error(404, "not_found", "no verified round has that id") : Results.Text(text, "text/plain; charset=utf-8");
    }

    private static async Task<IResult> Counts(RoundStore rounds, GameBuild game, CancellationToken ct)
    {
        var counts = await rounds.CountsAsync(ct);
        return Results.Json(new { version = game.Version, counts }, JsonBody.Options);
    }
}
