using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>
/// What a moderator does: take a player's entry off a board, ban a player (their entries are taken
/// off every board and what they send is refused) or lift the ban, and look at the newest entries
/// near the top. Each works on the submissions, the record, and rebuilds the player's bests from
/// what is left, counts included, in one transaction.
/// </summary>
public sealed partial class LeaderboardStore
{
    /// <summary>Marks every submission of the player on the board removed and takes their entries off it; false when they had none.</summary>
    public Task<bool> RemoveEntryAsync(string board, string playerId, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            int marked = await Sql.ExecuteAsync(c, tx, "UPDATE submissions SET removed = 1 WHERE player_id = @player AND board = @board AND removed = 0;", ct,
                ("@player", playerId), ("@board", board));
            await RebuildAsync(c, tx, playerId, board, ct);
            return marked > 0;
        }, ct);

    /// <summary>Bans the player (their entries leave every board) or lifts the ban (their entries come back); false when there is no such player.</summary>
    public Task<bool> SetBannedAsync(string playerId, bool banned, long now, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            int found = await Sql.ExecuteAsync(c, tx, "UPDATE players SET banned_at = @at WHERE id = @player;", ct,
                ("@player", playerId), ("@at", banned ? now : null));
            if (found == 0) return false;
            await RebuildAsync(c, tx, playerId, null, ct);
            return true;
        }, ct);

    /// <summary>
    /// The newest entries among the first <paramref name="top"/> of a board's period, newest first:
    /// where a moderator looks for a score too good to be true.
    /// </summary>
    public async Task<List<BoardRow>> RecentTopAsync(string board, Period period, int top, int count, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        var rows = await PageAsync(c, board, period, 1, top, ct);
        return rows.OrderByDescending(r => r.At).ThenBy(r => r.Rank).Take(count).ToList();
    }

    /// <summary>
    /// Takes the player's entries off (one board, or all) and puts back the bests of their
    /// submissions that still stand, unless they are banned.
    /// </summary>
    private async Task RebuildAsync(DbConnection c, DbTransaction tx, string playerId, string board, CancellationToken ct)
    {
        string onBoard = board == null ? "" : " AND board = @board";
        var args = new (string, object)[] { ("@player", playerId), ("@board", board) };
        var changes = new Dictionary<string, ScoreCounts.Changes>();
        ScoreCounts.Changes For(string b) => changes.TryGetValue(b, out var ch) ? ch : changes[b] = new ScoreCounts.Changes();

        await using (var cmd = Sql.Command(c, tx, "SELECT board, kind, idx, score FROM period_bests WHERE player_id = @player" + onBoard + ";", args))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
                For(r.GetString(0)).Remove(new Period((PeriodKind)r.GetInt32(1), r.GetInt64(2)), r.GetInt64(3));
        await Sql.ExecuteAsync(c, tx, "DELETE FROM period_bests WHERE player_id = @player" + onBoard + ";", ct, args);

        var bests = new Dictionary<(string board, Period p), (long score, long at)>();
        bool banned = await Sql.ScalarAsync(c, tx, "SELECT banned_at FROM players WHERE id = @player;", ct, args) != null;
        if (!banned)
        {
            await using var cmd = Sql.Command(c, tx, "SELECT board, score, at FROM submissions WHERE player_id = @player AND removed = 0" + onBoard + ";", args);
            await using var r = await cmd.ExecuteReaderAsync(ct);
            while (await r.ReadAsync(ct))
            {
                string b = r.GetString(0);
                long score = r.GetInt64(1), at = r.GetInt64(2);
                foreach (var p in Period.Of(at))
                    if (!bests.TryGetValue((b, p), out var had) || score > had.score || (score == had.score && at < had.at))
                        bests[(b, p)] = (score, at);
            }
        }
        foreach (var ((b, p), (score, at)) in bests)
        {
            await Sql.ExecuteAsync(c, tx, "INSERT INTO period_bests (board, kind, idx, player_id, score, at) VALUES (@board, @kind, @idx, @player, @score, @at);", ct,
                ("@board", b), ("@kind", (int)p.Kind), ("@idx", p.Index), ("@player", playerId), ("@score", score), ("@at", at));
            For(b).Add(p, score);
        }
        foreach (var (b, ch) in changes.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            await ch.ApplyAsync(c, tx, b, ct);
    }
}
