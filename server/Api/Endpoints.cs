/*
 * Serves the public API for health, registration, scores, boards and achievements. Map binds each
 * route to a handler under one group, whose GivenUp filter wraps them all. A handler checks its
 * input and, where a player is needed, has Auth resolve the bearer token; it then calls the
 * LeaderboardStore and shapes the answer as JSON. Handlers keep no state between requests: stores,
 * catalog, options and clock are passed in. The error helpers, GivenUp and Now are shared with
 * AdminEndpoints.
 */
using Skitter.Server.Storage;

namespace Skitter.Server.Api;

/// <summary>The version 1 HTTP API (see server/README.md).</summary>
internal static class Endpoints
{
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1").AddEndpointFilter(GivenUp);
        v1.MapGet("/health", Health);
        // Registering needs no token, and each success adds a player to the store, so this route
        // carries a rate-limiting policy of its own.
        v1.MapPost("/players", Register).RequireRateLimiting(RateLimits.RegisterPolicy);
        v1.MapPut("/players/me", Rename);
        v1.MapPost("/boards/{board}/scores", Submit);
        v1.MapGet("/boards/{board}", Board);
        v1.MapPut("/achievements/{id}", Progress);
        v1.MapGet("/achievements", Achievements);
    }

    // A database command interrupted because the request was given up is a cancellation, which the
    // framework answers (a time-out) or drops (a client gone), not a fault of the server.
    internal static async ValueTask<object> GivenUp(EndpointFilterInvocationContext ctx, EndpointFilterDelegate next)
    {
        // The await has to stay inside the try: returning the task of next directly would let a
        // later failure get past the catch. An interrupted command is translated only if the
        // request itself was aborted; otherwise the exception goes on unchanged.
        try { return await next(ctx); }
        catch (Exception ex) when (Database.Interrupted(ex) && ctx.HttpContext.RequestAborted.IsCancellationRequested)
        {
            throw new OperationCanceledException(ctx.HttpContext.RequestAborted);
        }
    }

    /// <summary>
    /// Without a detail the property is left out of the body, not written as null.
    /// </summary>
    internal static IResult Error(int status, string error, string detail = null) =>
        Results.Json(detail == null ? new { error } : new { error, detail }, JsonBody.Options, statusCode: status);

    internal static IResult Bad(string detail) => Error(StatusCodes.Status400BadRequest, "bad_request", detail);
    private static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "unauthorized");
    internal static IResult NoSuch(string what) => Error(StatusCodes.Status404NotFound, "not_found", "no such " + what);

    /// <summary>
    /// Unix time in UTC milliseconds, from the injected clock. Stored times and the choice of the
    /// current period both go through here, so they agree on the unit and the clock.
    /// </summary>
    internal static long Now(TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private const string NameRule = "name: 1 to 20 characters with a visible letter or digit, no control or invisible characters";

    private static async Task<IResult> Health(LeaderboardStore store, CancellationToken ct)
    {
        bool ok;
        // A store that throws counts as unhealthy and gives 503 rather than an unhandled error.
        // Cancellation is let through, because it tells of the request and not of the store.
        try { ok = await store.HealthyAsync(ct); }
        catch (Exception ex) when (ex is not OperationCanceledException) { ok = false; }
        return ok ? Results.Json(new { status = "ok", version = 1 }, JsonBody.Options)
                  : Error(StatusCodes.Status503ServiceUnavailable, "unavailable");
    }

    private static async Task<IResult> Register(HttpRequest request, LeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        var body = await JsonBody.ReadAsync<RegisterRequest>(request, ct);
        // Clean returns null for a name it refuses. From here on its result is used, not the name
        // as sent, so the client must take its name from the reply.
        string name = PlayerNameRule.Clean(body.Name);
        if (name == null) return Bad(NameRule);
        string id = Tokens.NewPlayerId(), secret = Tokens.NewSecret();
        // The store is given only the secret's hash, while the secret itself goes out in the
        // reply's token. The client has to keep that token, as this code has no way to show it
        // again.
        await store.AddPlayerAsync(id, name, Tokens.Hash(secret), Now(clock), ct);
        return Results.Json(new { playerId = id, name, token = id + "." + secret }, JsonBody.Options, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> Rename(HttpRequest request, LeaderboardStore store, CancellationToken ct)
    {
        // The token is checked before the body is read, so a request without a valid one gets 401
        // whatever its body holds.
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Unauthorized();
        var body = await JsonBody.ReadAsync<RenameRequest>(request, ct);
        string name = PlayerNameRule.Clean(body.Name);
        if (name == null) return Bad(NameRule);
        await store.RenameAsync(player, name, ct);
        return Results.Json(new { playerId = player, name }, JsonBody.Options);
    }

    private static async Task<IResult> Submit(string board, HttpRequest request, LeaderboardStore store, GameCatalog catalog, Verify.VerifyOptions verify, TimeProvider clock, CancellationToken ct)
    {
        // Boards show only what the server played back itself (see Verify/RoundEndpoints).
        if (verify.Required) return Error(StatusCodes.Status403Forbidden, "replay_required", "send the round with its replay: POST /v1/boards/{board}/rounds");
        if (!Rules.IsIdentifier(board)) return Bad("board: letters a-z, digits and _ only");
        if (!catalog.HasBoard(board)) return NoSuch("board");
        // FindAsync is used here rather than PlayerAsync because the ban flag is needed: a bad
        // token answers 401, a banned player 403.
        var who = await Auth.FindAsync(request, store, ct);
        if (who == null) return Unauthorized();
        if (who.Value.banned) return Error(StatusCodes.Status403Forbidden, "banned");
        var body = await JsonBody.ReadAsync<ScoreRequest>(request, ct);
        // The patterns tell a missing number from zero: a score of 0 gets past this line and is
        // left to CheckScore, while an absent one is refused.
        if (body.Score is not { } score || body.RoundSeconds is not { } seconds) return Bad("score and roundSeconds are required");
        if (body.SubmissionId == null || !Rules.SubmissionId().IsMatch(body.SubmissionId)) return Bad("submissionId: 8 to 64 letters, digits or -");
        if (Rules.CheckScore(score, seconds) is { } why) return Bad(why);
        // The submission id lets a client send the same score again after a lost reply. The store
        // reports a repeat as Duplicate, which is still answered as accepted, and an id already
        // used on another board as Conflict, which becomes 409.
        var result = await store.SubmitAsync(who.Value.id, board, score, seconds, body.SubmissionId, Now(clock), ct);
        if (result.Conflict) return Error(StatusCodes.Status409Conflict, "conflict", "submissionId was already used on another board");
        return Results.Json(new { accepted = true, duplicate = result.Duplicate, best = result.Best }, JsonBody.Options);
    }

    private static async Task<IResult> Board(string board, HttpRequest request, LeaderboardStore store, GameCatalog catalog, BoardOptions options,
        Verify.RoundStore rounds, TimeProvider clock, CancellationToken ct)
    {
        if (!Rules.IsIdentifier(board)) return Bad("board: letters a-z, digits and _ only");
        if (!catalog.HasBoard(board)) return NoSuch("board");
        // An unknown parameter is refused, not ignored, so a misspelled "form=11" does not quietly
        // return the first page. The names are compared case-sensitively, so "Top" is refused too.
        foreach (var key in request.Query.Keys)
            if (key is not ("period" or "top" or "from" or "back")) return Bad("unknown query parameter");
        string periodName = request.Query["period"].Count == 0 ? "all" : request.Query["period"].ToString();
        if (!Period.TryParseKind(periodName, out var kind)) return Bad("period: all, day (or today), week or month");
        if (!Number(request, "top", 10, 1, options.MaxPage, out long top)) return Bad($"top: 1 to {options.MaxPage}");
        if (!Number(request, "from", 1, 1, 1_000_000_000, out long from)) return Bad("from: a rank, 1 or more");
        if (!Number(request, "back", 0, 0, 100_000, out long back)) return Bad("back: 0 (this period) to 100000 periods ago");
        // The cast cannot overflow, as Number has capped back at 100,000. With "period=week",
        // back=1 asks for the week before the current one.
        var period = Period.Containing(kind, Now(clock)).Back((int)back);
        string player = null;
        // The token is optional for reading a board, but one that is sent must be valid: a stale
        // token gets 401 instead of an anonymous view in which the player's own entry would be
        // missing without a word.
        if (Auth.BearerToken(request) != null)
        {
            player = await Auth.PlayerAsync(request, store, ct);
            if (player == null) return Unauthorized();
        }
        var view = await store.BoardAsync(board, period, from, (int)top, player, options.AroundWindow, ct);
        // Each line names the verified round that made it, whose replay can be watched.
        var shown = view.Top.Concat(view.Around).Append(view.Player).Where(r => r != null).ToList();
        var ids = await rounds.RoundsOfAsync(board, shown.Select(r => (r.PlayerId, r.Score)), ct);
        // The key, player id and score joined by a slash, must be built the same way as in
        // RoundsOfAsync. A row with no matching round gets null, so it is shown without a replay.
        object Row(BoardRow r, string player) => RowWithRound(r, player, ids.GetValueOrDefault(r.PlayerId + "/" + r.Score));
        return Results.Json(new
        {
            board,
            period = Period.Name(kind),
            periodStart = period.StartMs,
            periodEnd = period.EndMs,
            total = view.Total,
            from,
            top = view.Top.Select(r => Row(r, player)),
            player = view.Player == null ? null : Row(view.Player, player),
            around = view.Around.Select(r => Row(r, player)),
        }, JsonBody.Options);
    }

    // A whole decimal number in range, or the default when absent.
    private static bool Number(HttpRequest request, string key, long fallback, long min, long max, out long value)
    {
        // An absent parameter yields the fallback. NumberStyles.None takes digits alone, so "-1",
        // "+5" and " 5" are refused, as is an empty "top=". A repeated parameter is joined with a
        // comma, "5,6", and refused as well. When this returns false the value is not usable, so
        // callers answer 400 at once.
        value = fallback;
        if (request.Query[key].Count == 0) return true;
        return long.TryParse(request.Query[key].ToString(), System.Globalization.NumberStyles.None, null, out value) && value >= min && value <= max;
    }

    /// <summary>
    /// The row leaves the player id out and marks the caller's own entry with "you" instead. An
    /// anonymous caller has a null player, which matches no entry's id.
    /// </summary>
    internal static object Row(BoardRow r, string player) =>
        new { rank = r.Rank, name = r.Name, score = r.Score, at = r.At, you = r.PlayerId == player };

    private static object RowWithRound(BoardRow r, string player, string round) =>
        new { rank = r.Rank, name = r.Name, score = r.Score, at = r.At, you = r.PlayerId == player, round };

    private static async Task<IResult> Progress(string id, HttpRequest request, LeaderboardStore store, GameCatalog catalog, TimeProvider clock, CancellationToken ct)
    {
        if (!Rules.IsIdentifier(id)) return Bad("achievement: letters a-z, digits and _ only");
        if (!catalog.Achievements.Contains(id)) return NoSuch("achievement");
        string player = await Auth.PlayerAsync(request, store, ct);
        if (player == null) return Unauthorized();
        var body = await JsonBody.ReadAsync<ProgressRequest>(request, ct);
        // The finite check is needed beside the range: NaN compares false with both bounds and
        // would otherwise pass.
        if (body.Percent is not { } percent || !double.IsFinite(percent) || percent < 0 || percent > 100) return Bad("percent: 0 to 100");
        // The answer is built from the row the store returns, not from the percent sent, so it is
        // the store that decides what the client sees.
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

    /// <summary>
    /// Shared by Progress and Achievements, so that an achievement has the same JSON shape whether
    /// it was just updated or listed.
    /// </summary>
    private static object Achievement(AchievementRow a) => new { id = a.Id, percent = a.Percent, completedAt = a.CompletedAt };
}
