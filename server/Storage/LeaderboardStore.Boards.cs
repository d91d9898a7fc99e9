using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>
/// Board reads. None walks the board: the total and every rank come from <see cref="ScoreCounts"/>,
/// a page from the rank's score found there and then the ranking index from that score on, and a
/// player's entry by its key. What grows with the board is only the index's depth.
/// </summary>
public sealed partial class LeaderboardStore
{
    private const string Entries = @"SELECT e.player_id, p.name, e.score, e.at FROM period_bests e JOIN players p ON p.id = e.player_id
WHERE e.board = @board AND e.kind = @kind AND e.idx = @idx";

    // Entries picked from the ranking index alone, names joined to those picked only: an offset
    // skips index entries, not a name lookup each.
    private static string Picked(string where, string order, string limit) =>
        $@"SELECT e.player_id, p.name, e.score, e.at FROM (SELECT player_id, score, at FROM period_bests
WHERE board = @board AND kind = @kind AND idx = @idx {where} ORDER BY {order} {limit}) e JOIN players p ON p.id = e.player_id ORDER BY {order};";

    /// <summary>
    /// One view of a board's period: <paramref name="count"/> entries from rank <paramref name="first"/>,
    /// the total, and with a player their entry and, when it is not on the page, the
    /// <paramref name="around"/> places on each side of it.
    /// </summary>
    public async Task<BoardView> BoardAsync(string board, Period period, long first, int count, string playerId, int around, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        long total = await ScoreCounts.TotalAsync(c, board, period, ct);
        var page = first <= total ? await PageAsync(c, board, period, first, count, ct) : new List<BoardRow>();
        BoardRow me = playerId == null ? null : await EntryAsync(c, board, period, playerId, ct);
        IReadOnlyList<BoardRow> near = Array.Empty<BoardRow>();
        if (me != null && !page.Exists(r => r.PlayerId == playerId)) near = await AroundAsync(c, board, period, me, around, ct);
        return new BoardView(total, page, me, near);
    }

    /// <summary>The player's entry in the period with its rank, or null when they have none.</summary>
    public async Task<BoardRow> EntryAsync(DbConnection c, string board, Period period, string playerId, CancellationToken ct)
    {
        var mine = await RowsAsync(c, Entries + " AND e.player_id = @me;", 0, ct, ScoreCounts.Args(board, period, ("@me", playerId)));
        if (mine.Count == 0) return null;
        var m = mine[0];
        long above = await ScoreCounts.AboveAsync(c, board, period, m.Score, ct);
        long tiedAhead = Convert.ToInt64(await Sql.ScalarAsync(c, null,
            "SELECT COUNT(*) FROM period_bests WHERE board = @board AND kind = @kind AND idx = @idx AND score = @s AND (at, player_id) < (@at, @me);", ct,
            ScoreCounts.Args(board, period, ("@s", m.Score), ("@at", m.At), ("@me", playerId))));
        return m with { Rank = above + tiedAhead + 1 };
    }

    /// <summary><paramref name="count"/> entries from rank <paramref name="first"/> (1 is first), in board order.</summary>
    public async Task<List<BoardRow>> PageAsync(DbConnection c, string board, Period period, long first, int count, CancellationToken ct)
    {
        if (first <= 1)
            return await RowsAsync(c, Picked("", ByRank, "LIMIT @n"), 1, ct, ScoreCounts.Args(board, period, ("@n", count)));
        var at = await ScoreCounts.ScoreAtRankAsync(c, board, period, first, ct);
        if (at == null) return new List<BoardRow>();
        var (score, above) = at.Value;
        // The rest of that score's entries from the rank on, then the lower scores.
        var rows = await RowsAsync(c, Picked("AND score = @s", "at, player_id", "LIMIT @n OFFSET @skip"), first, ct,
            ScoreCounts.Args(board, period, ("@s", score), ("@n", count), ("@skip", first - above - 1)));
        if (rows.Count < count)
            rows.AddRange(await RowsAsync(c, Picked("AND score < @s", ByRank, "LIMIT @n"), first + rows.Count, ct,
                ScoreCounts.Args(board, period, ("@s", score), ("@n", count - rows.Count))));
        return rows;
    }

    private const string ByRank = "score DESC, at, player_id";
    private const string AgainstRank = "score, at DESC, player_id DESC";

    /// <summary>
    /// The entry with <paramref name="window"/> places on each side, found from the entry itself
    /// along the ranking index (forwards and backwards), so it costs the same at any rank.
    /// </summary>
    public async Task<List<BoardRow>> AroundAsync(DbConnection c, string board, Period period, BoardRow me, int window, CancellationToken ct)
    {
        var mine = new (string, object)[] { ("@s", me.Score), ("@at", me.At), ("@me", me.PlayerId), ("@n", window) };
        var above = await RowsAsync(c, Picked("AND score = @s AND (at, player_id) < (@at, @me)", "at DESC, player_id DESC", "LIMIT @n"), 0, ct, ScoreCounts.Args(board, period, mine));
        if (above.Count < window)
            above.AddRange(await RowsAsync(c, Picked("AND score > @s", AgainstRank, "LIMIT @n"), 0, ct,
                ScoreCounts.Args(board, period, ("@s", me.Score), ("@n", window - above.Count))));
        var below = await RowsAsync(c, Picked("AND score = @s AND (at, player_id) > (@at, @me)", "at, player_id", "LIMIT @n"), 0, ct, ScoreCounts.Args(board, period, mine));
        if (below.Count < window)
            below.AddRange(await RowsAsync(c, Picked("AND score < @s", ByRank, "LIMIT @n"), 0, ct,
                ScoreCounts.Args(board, period, ("@s", me.Score), ("@n", window - below.Count))));
        var rows = new List<BoardRow>(above.Count + below.Count + 1);
        for (int i = above.Count - 1; i >= 0; i--) rows.Add(above[i] with { Rank = me.Rank - 1 - i });
        rows.Add(me);
        for (int i = 0; i < below.Count; i++) rows.Add(below[i] with { Rank = me.Rank + 1 + i });
        return rows;
    }

    private static async Task<List<BoardRow>> RowsAsync(DbConnection c, string sql, long firstRank, CancellationToken ct, params (string, object)[] args)
    {
        var list = new List<BoardRow>();
        await using var cmd = Sql.Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new BoardRow(firstRank == 0 ? 0 : firstRank + list.Count, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }
}
