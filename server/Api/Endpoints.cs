using Skitter.Platform;
using Skitter.Server.Storage;

namespace Skitter.Server.Api;

/// <summary>The version 1 HTTP API (see server/README.md).</summary>
internal static class Endpoints
{
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapGet("/health", Health);
        v1.MapPost("/players", Register).RequireRateLimiting(RateLimits.RegisterPolicy);
        v1.MapPut("/players/me", Rename);
        v1.MapPost("/boards/{board}/scores", Submit);
        v1.MapGet("/boards/{board}", Board);
        v1.MapPut("/achievements/{id}", Progress);
        v1.MapGet("/achievements", Achievements);
    }

    private static IResult Error(int status, string error, string detail = null) =>
        Results.Json(detail == null ? new { error } : new { error, detail }, JsonBody.Options, statusCode: status);

    private static IResult Bad(string detail) => Error(StatusCodes.Status400BadRequest, "bad_request", detail);
    private static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "unauthorized");

    private static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static async Task<IResult> Health(LeaderboardStore store, CancellationToken ct)
    {
        bool ok;
        try { ok = await store.HealthyAsync(ct); }
        catch (Exception ex) when (ex is not OperationCanceledException) { ok = false; }
        return ok ? Results.Json(new { status = "ok", version = 1 }, JsonBody.Options)
                  : Error(StatusCodes.Status503ServiceUnavailable, "unavailable");
    }

    private static async Task<IResult> Register(HttpRequest request, LeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<RegisterRequest>(request, ct);
        string name = PlayerNameRule.Clean(body.Name);
        if (name == null) return Bad("name: 1 to 20 characters, no control characters");
        string id = Tokens.NewPlayerId(), secret = Tokens.NewSecret();
        await store.AddPlayerAsync(id, name, Tokens.Hash(secret), Now(clock), ct);
        return Results.Json(new { playerId = id, name, token = id + "." + secret }, JsonBody.Options, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> Rename(HttpRequest request, LeaderboardStore store, CancellationToken ct)
    {
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Unauthorized();
        var body = await JsonBody.ReadAsync<RenameRequest>(request, ct);
        string name = PlayerNameRule.Clean(body.Name);
        if (name == null) return Bad("name: 1 to 20 characters, no control characters");
        await store.RenameAsync(player, name, ct);
        return Results.Json(new { playerId = player, name }, JsonBody.Options);
    }

    private static async Task<IResult> Submit(string board, HttpRequest request, LeaderboardStore store, Verify.VerifyOptions verify, TimeProvider clock, CancellationToken ct)
    {
        // Boards show only what the server played back itself (see Verify/RoundEndpoints).
        if (verify.Required) return Error(StatusCodes.Status403Forbidden, "replay_required", "send the round with its replay: POST /v1/boards/{board}/rounds");
        if (!Rules.IsIdentifier(board)) return Bad("board: letters a-z, digits and _ only");
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Unauthorized();
        var body = await JsonBody.ReadAsync<ScoreRequest>(request, ct);
        if (body.Score is not { } score || body.RoundSeconds is not { } seconds) return Bad("score and roundSeconds are required");
        if (body.SubmissionId == null || !Rules.SubmissionId().IsMatch(body.SubmissionId)) return Bad("submissionId: 8 to 64 letters, digits or -");
        if (Rules.CheckScore(score, seconds) is { } why) return Bad(why);
        var result = await store.SubmitAsync(player, board, score, seconds, body.SubmissionId, Now(clock), ct);
        return Results.Json(new { accepted = true, duplicate = result.Duplicate, best = result.Best }, JsonBody.Options);
    }

    private static async Task<IResult> Board(string board, HttpRequest request, LeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        if (!Rules.IsIdentifier(board)) return Bad("board: letters a-z, digits and _ only");
        foreach (var key in request.Query.Keys)
            if (key is not ("period" or "top")) return Bad("unknown query parameter");
        string period = request.Query["period"].Count == 0 ? "all" : request.Query["period"].ToString();
        long today = Now(clock) / LeaderboardStore.DayMs;
        long? fromDay = period switch
        {
            "all" => null,
            "week" => today - 6,   // today and the six days before it
            "today" => today,
            _ => -1,
        };
        if (fromDay == -1) return Bad("period: all, week or today");
        int top = 10;
        if (request.Query["top"].Count > 0 && (!int.TryParse(request.Query["top"].ToString(), System.Globalization.NumberStyles.None, null, out top) || top < 1 || top > Rules.MaxTop))
            return Bad($"top: 1 to {Rules.MaxTop}");
        string player = null;
        if (Auth.BearerToken(request) != null)
        {
            player = await Auth.PlayerAsync(request, store, ct);
            if (player == null) return Unauthorized();
        }
        var view = await store.BoardAsync(board, fromDay, top, player, ct);
        return Results.Json(new
        {
            board,
            period,
            total = view.Total,
            top = view.Top.Select(r => Row(r, player)),
            player = view.Player == null ? null : Row(view.Player, player),
            around = view.Around.Select(r => Row(r, player)),
        }, JsonBody.Options);
    }

    private static object Row(BoardRow r, string player) =>
        new { rank = r.Rank, name = r.Name, score = r.Score, at = r.At, you = r.PlayerId == player };

    private static async Task<IResult> Progress(string id, HttpRequest request, LeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        if (!Rules.IsIdentifier(id)) return Bad("achievement: letters a-z, digits and _ only");
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Unauthorized();
        var body = await JsonBody.ReadAsync<ProgressRequest>(request, ct);
        if (body.Percent is not { } percent || !double.IsFinite(percent) || percent < 0 || percent > 100) return Bad("percent: 0 to 100");
        var row = await store.SetProgressAsync(player, id, percent, Now(clock), ct);
        return Results.Json(Achievement(row), JsonBody.Options);
    }

    private static async Task<IResult> Achievements(HttpRequest request, LeaderboardStore store, CancellationToken ct)
    {
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Unauthorized();
        var rows = await store.AchievementsAsync(player, ct);
        return Results.Json(new { achievements = rows.Select(Achievement) }, JsonBody.Options);
    }

    private static object Achievement(AchievementRow a) => new { id = a.Id, percent = a.Percent, completedAt = a.CompletedAt };
}
