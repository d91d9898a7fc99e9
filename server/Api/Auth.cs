using Skitter.Server.Storage;

namespace Skitter.Server.Api;

/// <summary>Finds the player a request's bearer token belongs to.</summary>
internal static class Auth
{
    // Compared against when the id is unknown, so an unknown player takes as long as a wrong secret.
    private static readonly byte[] Decoy = Tokens.Hash("decoy");

    public static string BearerToken(HttpRequest request)
    {
        string header = request.Headers.Authorization;
        if (header == null || !header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        return header[7..].Trim();
    }

    /// <summary>The player a valid token belongs to, otherwise null.</summary>
    public static async Task<(string id, bool banned)?> FindAsync(HttpRequest request, LeaderboardStore store, CancellationToken ct)
    {
        if (!Tokens.TryParse(BearerToken(request), out string id, out string secret)) return null;
        var found = await store.FindPlayerAsync(id, ct);
        bool ok = Tokens.Matches(secret, found?.Hash ?? Decoy);
        return ok && found != null ? (id, found.Banned) : null;
    }

    /// <summary>The player id when the request carries a valid token, otherwise null.</summary>
    public static async Task<string> PlayerAsync(HttpRequest request, LeaderboardStore store, CancellationToken ct) =>
        (await FindAsync(request, store, ct))?.id;
}
