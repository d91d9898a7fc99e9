/*
 * Adds the moderation routes to the web application: taking an entry off a board, banning and
 * unbanning a player, and listing a board's recent top entries. Map runs once with the configured
 * key, and each request then passes two group filters, GivenUp outermost and the key check inside
 * it, before a handler's body runs. The handlers check the board and the player id before they
 * call the LeaderboardStore, and share their error answers with Endpoints.
 */
using System.Security.Cryptography;
using System.Text;
using Skitter.Server.Storage;

namespace Skitter.Server.Api;

/// <summary>
/// Moderation, under /admin/v1, for whoever holds the admin key ("Admin:Key" in the configuration,
/// 24 characters or more, sent as "Authorization: Bearer KEY"). No player token opens it. Without a
/// key configured these paths do not exist.
/// </summary>
internal static class AdminEndpoints
{
    public const int MinKeyLength = 24;

    public static void Map(WebApplication app, string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (key.Length < MinKeyLength) throw new InvalidOperationException($"Admin:Key must be {MinKeyLength} characters or more");
        // Hashed once here and captured by the filter. Digests have one fixed length, which
        // FixedTimeEquals needs: it returns at once when the lengths differ.
        byte[] keyHash = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        // Filters run in the order they are added, so GivenUp also covers the key check. A request
        // without the key gets 401 and next is never called.
        var admin = app.MapGroup("/admin/v1").AddEndpointFilter(Endpoints.GivenUp).AddEndpointFilter(async (ctx, next) =>
            Holds(ctx.HttpContext.Request, keyHash) ? await next(ctx) : Endpoints.Error(StatusCodes.Status401Unauthorized, "unauthorized"));
        admin.MapDelete("/boards/{board}/entries/{player}", RemoveEntry);
        // PUT and DELETE on the same path share one handler, which sets the ban or lifts it by the
        // flag passed here.
        admin.MapPut("/players/{player}/ban", (string player, LeaderboardStore store, TimeProvider clock, CancellationToken ct) => Ban(player, true, store, clock, ct));
        admin.MapDelete("/players/{player}/ban", (string player, LeaderboardStore store, TimeProvider clock, CancellationToken ct) => Ban(player, false, store, clock, ct));
        admin.MapGet("/boards/{board}/recent", Recent);
    }

    // Compared as digests in constant time: the answer's timing says nothing about the key.
    private static bool Holds(HttpRequest request, byte[] keyHash)
    {
        string presented = Auth.BearerToken(request);
        // An overlong token is refused before any hashing, so a configured key has to stay within
        // 512 characters to be usable.
        if (string.IsNullOrEmpty(presented) || presented.Length > 512) return false;
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(presented)), keyHash);
    }

    private static async Task<IResult> RemoveEntry(string board, string player, LeaderboardStore store, GameCatalog catalog, CancellationToken ct)
    {
        if (!catalog.Boards.Contains(board)) return Endpoints.NoSuch("board");
        if (!Tokens.IsPlayerId(player)) return Endpoints.Bad("player: a player id");
        // The store reports whether there was an entry to remove, so repeating a successful
        // removal answers 404.
        bool had = await store.RemoveEntryAsync(board, player, ct);
        return had ? Results.Json(new { removed = true }, JsonBody.Options) : Endpoints.NoSuch("entry");
    }

    private static async Task<IResult> Ban(string player, bool banned, LeaderboardStore store, TimeProvider clock, CancellationToken ct)
    {
        if (!Tokens.IsPlayerId(player)) return Endpoints.Bad("player: a player id");
        bool found = await store.SetBannedAsync(player, banned, Endpoints.Now(clock), ct);
        return found ? Results.Json(new { playerId = player, banned }, JsonBody.Options) : Endpoints.NoSuch("player");
    }

    private static async Task<IResult> Recent(string board, HttpRequest request, LeaderboardStore store, GameCatalog catalog, TimeProvider clock, CancellationToken ct)
    {
        if (!catalog.Boards.Contains(board)) return Endpoints.NoSuch("board");
        string periodName = request.Query["period"].Count == 0 ? "all" : request.Query["period"].ToString();
        if (!Period.TryParseKind(periodName, out var kind)) return Endpoints.Bad("period: all, day, week or month");
        int top = 100, count = 20;
        // TryParse overwrites its out variable even when it fails, so it runs only when the
        // parameter is present. Without "top" the 100 stands; "top=abc" and "top=0" are both
        // refused.
        if (request.Query["top"].Count > 0 && (!int.TryParse(request.Query["top"], out top) || top < 1 || top > 1000)) return Endpoints.Bad("top: 1 to 1000");
        if (request.Query["count"].Count > 0 && (!int.TryParse(request.Query["count"], out count) || count < 1 || count > 1000)) return Endpoints.Bad("count: 1 to 1000");
        var rows = await store.RecentTopAsync(board, Period.Containing(kind, Endpoints.Now(clock)), top, count, ct);
        return Results.Json(new
        {
            board,
            period = Period.Name(kind),
            entries = rows.Select(r => new { rank = r.Rank, playerId = r.PlayerId, name = r.Name, score = r.Score, at = r.At }),
        }, JsonBody.Options);
    }
}
