using System.Data.Common;
using System.Text;
using Skitter.Server.Storage;

namespace Skitter.Server.Verify;

/// <summary>
/// The verification queue and the verified rounds, in the database. With PostgreSQL any number of
/// verifier processes take jobs from it at once (each row taken by one, FOR UPDATE SKIP LOCKED);
/// with SQLite one process does, its writes passing the database's write gate one at a time.
/// Statuses: queued, running, verified, refused.
/// </summary>
public sealed class RoundStore
{
    private readonly Database db;

    public RoundStore(Database db) => this.db = db;

    public sealed record Job(string Id, string PlayerId, string SubmissionId, string Board, long ClaimedScore, string GameVersion, int Frames, byte[] Replay, long CreatedAt);

    public sealed record Status(string Id, string Board, string State, long ClaimedScore, long? Score, string Reason, string Detail);

    public sealed record Verified(string Id, string PlayerId, string Name, string Board, long Score, double Seconds, string Items, long At);

    /// <summary>Queues a round; a resent one (same player and submission id) gives the round already kept.</summary>
    public Task<(Status round, bool duplicate)> AddAsync(string playerId, string submissionId, string board, long claimed, ReplayPayload replay, long now, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            var existing = await StatusAsync(c, tx, "player_id = @p AND submission_id = @s", ct, ("@p", playerId), ("@s", submissionId));
            if (existing != null) return (existing, true);
            string id = Guid.NewGuid().ToString("N")[..20];
            await Sql.ExecuteAsync(c, tx, @"INSERT INTO rounds (id, player_id, submission_id, board, claimed_score, game_version, frames, replay, status, created_at)
VALUES (@id, @p, @s, @b, @claim, @v, @f, @r, 'queued', @now);", ct,
                ("@id", id), ("@p", playerId), ("@s", submissionId), ("@b", board), ("@claim", claimed), ("@v", replay.GameVersion),
                ("@f", (long)replay.Frames), ("@r", replay.Compressed), ("@now", now));
            return (new Status(id, board, "queued", claimed, null, null, null), false);
        }, ct);

    /// <summary>The player's round of that submission id, or null.</summary>
    public async Task<Status> FindAsync(string playerId, string submissionId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await StatusAsync(c, null, "player_id = @p AND submission_id = @s", ct, ("@p", playerId), ("@s", submissionId));
    }

    /// <summary>Rounds waiting or being played back: all of them, and the player's.</summary>
    public async Task<(long all, long player)> WaitingAsync(string playerId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        long all = Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rounds WHERE status IN ('queued', 'running');", ct));
        long mine = Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rounds WHERE status IN ('queued', 'running') AND player_id = @p;", ct, ("@p", playerId)));
        return (all, mine);
    }

    /// <summary>The CPU time the player's rounds took to verify since <paramref name="since"/>, in milliseconds.</summary>
    public async Task<long> CpuSinceAsync(string playerId, long since, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT COALESCE(SUM(cpu_ms), 0) FROM rounds WHERE player_id = @p AND finished_at >= @since;", ct,
            ("@p", playerId), ("@since", since)) ?? 0L);
    }

    /// <summary>
    /// Takes the oldest queued round of <paramref name="version"/> for playback, or null when none
    /// waits. Rounds taken by a verifier that never finished them (it stopped) go back to the queue
    /// once <paramref name="staleBefore"/> has passed their taking.
    /// </summary>
    public Task<Job> TakeAsync(string version, long now, long staleBefore, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            await Sql.ExecuteAsync(c, tx, "UPDATE rounds SET status = 'queued', taken_at = NULL WHERE status = 'running' AND taken_at < @stale;", ct, ("@stale", staleBefore));
            string pick = db.Kind == DatabaseKind.Postgres
                ? "SELECT id FROM rounds WHERE status = 'queued' AND game_version = @v ORDER BY created_at, id LIMIT 1 FOR UPDATE SKIP LOCKED"
                : "SELECT id FROM rounds WHERE status = 'queued' AND game_version = @v ORDER BY created_at, id LIMIT 1";
            await using var cmd = Sql.Command(c, tx, $@"UPDATE rounds SET status = 'running', taken_at = @now WHERE id = ({pick})
RETURNING id, player_id, submission_id, board, claimed_score, game_version, frames, replay, created_at;", ("@v", version), ("@now", now));
            await using var r = await cmd.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct)) return null;
            return new Job(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), (int)r.GetInt64(6), (byte[])r.GetValue(7), r.GetInt64(8));
        }, ct);

    /// <summary>A taken round goes back to the queue (its verifier could not finish it).</summary>
    public Task ReleaseAsync(string id, CancellationToken ct) =>
        db.WriteAsync((c, tx) => Sql.ExecuteAsync(c, tx, "UPDATE rounds SET status = 'queued', taken_at = NULL WHERE id = @id AND status = 'running';", ct, ("@id", id)), ct);

    public Task FinishAsync(string id, bool verified, long? score, double seconds, string items, string reason, string detail, long cpuMs, long now, CancellationToken ct) =>
        db.WriteAsync((c, tx) => FinishAsync(c, tx, id, verified, score, seconds, items, reason, detail, cpuMs, now, ct), ct);

    /// <summary>The same, inside the caller's transaction.</summary>
    public Task<int> FinishAsync(DbConnection c, DbTransaction tx, string id, bool verified, long? score, double seconds, string items, string reason, string detail,
        long cpuMs, long now, CancellationToken ct) =>
        Sql.ExecuteAsync(c, tx, @"UPDATE rounds SET status = @st, score = @score, round_seconds = @sec, items = @items, reason = @reason,
    detail = @detail, cpu_ms = @cpu, finished_at = @now WHERE id = @id;", ct,
            ("@id", id), ("@st", verified ? "verified" : "refused"), ("@score", score), ("@sec", seconds), ("@items", items),
            ("@reason", reason), ("@detail", detail), ("@cpu", cpuMs), ("@now", now));

    public async Task<Status> StatusAsync(string id, string playerId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await StatusAsync(c, null, "id = @id AND player_id = @p", ct, ("@id", id), ("@p", playerId));
    }

    private static async Task<Status> StatusAsync(DbConnection c, DbTransaction tx, string where, CancellationToken ct, params (string, object)[] args)
    {
        await using var cmd = Sql.Command(c, tx, $"SELECT id, board, status, claimed_score, score, reason, detail FROM rounds WHERE {where};", args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new Status(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.IsDBNull(4) ? null : r.GetInt64(4),
            r.IsDBNull(5) ? null : r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6));
    }

    /// <summary>A verified round's compressed replay, or null (unknown, or not verified).</summary>
    public async Task<byte[]> ReplayAsync(string id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await Sql.ScalarAsync(c, null, "SELECT replay FROM rounds WHERE id = @id AND status = 'verified';", ct, ("@id", id)) as byte[];
    }

    /// <summary>The verified round that holds each board row: the player's first on the board with that score.
    /// One query for all the rows, keyed "player/score".</summary>
    public async Task<Dictionary<string, string>> RoundsOfAsync(string board, IEnumerable<(string player, long score)> rows, CancellationToken ct)
    {
        var found = new Dictionary<string, string>();
        var pairs = rows.Distinct().ToList();
        if (pairs.Count == 0) return found;
        var args = new List<(string, object)> { ("@b", board) };
        var match = new StringBuilder();
        for (int i = 0; i < pairs.Count; i++)
        {
            match.Append(i == 0 ? "" : " OR ").Append("(player_id = @p").Append(i).Append(" AND score = @s").Append(i).Append(')');
            args.Add(("@p" + i, pairs[i].player));
            args.Add(("@s" + i, pairs[i].score));
        }
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, $@"SELECT player_id, score, id FROM rounds WHERE board = @b AND status = 'verified' AND ({match})
ORDER BY finished_at, id;", args.ToArray());
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            found.TryAdd(r.GetString(0) + "/" + r.GetInt64(1), r.GetString(2));
        return found;
    }

    /// <summary>The player's latest verified rounds, on every board.</summary>
    public async Task<List<Verified>> RecentAsync(string playerId, int count, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, @"SELECT r.id, r.player_id, p.name, r.board, r.score, r.round_seconds, r.items, r.finished_at
FROM rounds r JOIN players p ON p.id = r.player_id WHERE r.player_id = @p AND r.status = 'verified' ORDER BY r.finished_at DESC, r.id LIMIT @n;",
            ("@p", playerId), ("@n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<Verified>();
        while (await r.ReadAsync(ct))
            list.Add(new Verified(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.IsDBNull(5) ? 0 : r.GetDouble(5),
                r.IsDBNull(6) ? "" : r.GetString(6), r.GetInt64(7)));
        return list;
    }

    /// <summary>The player's best verified round on each board, highest first.</summary>
    public async Task<List<Verified>> BestsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, @"SELECT id, player_id, '', board, score, round_seconds, items, finished_at FROM (
SELECT r.*, ROW_NUMBER() OVER (PARTITION BY r.board ORDER BY r.score DESC, r.finished_at, r.id) AS rn FROM rounds r
WHERE r.player_id = @p AND r.status = 'verified') t WHERE rn = 1 ORDER BY score DESC, board;", ("@p", playerId));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<Verified>();
        while (await r.ReadAsync(ct))
            list.Add(new Verified(r.GetString(0), r.GetString(1), "", r.GetString(3), r.GetInt64(4), r.IsDBNull(5) ? 0 : r.GetDouble(5),
                r.IsDBNull(6) ? "" : r.GetString(6), r.GetInt64(7)));
        return list;
    }

    /// <summary>The latest days' challenge boards that have verified rounds: each with its players and best score.</summary>
    public async Task<List<(string board, long players, long best)>> DailyBoardsAsync(int count, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, @"SELECT board, COUNT(DISTINCT player_id), MAX(score) FROM rounds
WHERE status = 'verified' AND board LIKE 'daily\_%' ESCAPE '\' GROUP BY board ORDER BY board DESC LIMIT @n;", ("@n", count));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<(string, long, long)>();
        while (await r.ReadAsync(ct)) list.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2)));
        return list;
    }

    /// <summary>Counts by status, and the refusals whose claim the playback did not reproduce.</summary>
    public async Task<Dictionary<string, long>> CountsAsync(CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        var counts = new Dictionary<string, long> { ["queued"] = 0, ["running"] = 0, ["verified"] = 0, ["refused"] = 0 };
        await using (var cmd = Sql.Command(c, null, "SELECT status, COUNT(*) FROM rounds GROUP BY status;"))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) counts[r.GetString(0)] = r.GetInt64(1);
        counts["mismatched"] = Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT COUNT(*) FROM rounds WHERE reason = 'mismatch';", ct));
        return counts;
    }
}
