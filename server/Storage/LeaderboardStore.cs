using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>
/// The server's data: players, every submission, each player's best of every board and period
/// (<c>period_bests</c>: all time, the day, the week and the month a round was made in, past
/// periods kept) with the counts per score that rank them (<see cref="ScoreCounts"/>), and
/// achievements. Boards rank each player's best: a higher score first, an equal score to whoever
/// made it first. The submissions are the record; the bests and counts follow from them and are
/// rebuilt from them when a moderator removes an entry or bans a player.
/// </summary>
public sealed partial class LeaderboardStore
{
    private readonly Database db;

    public LeaderboardStore(Database db) => this.db = db;

    public Database Database => db;

    public async Task<bool> HealthyAsync(CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return Convert.ToInt64(await Sql.ScalarAsync(c, null, "SELECT 1;", ct)) == 1;
    }

    public Task AddPlayerAsync(string id, string name, byte[] tokenHash, long now, CancellationToken ct) =>
        db.WriteAsync((c, tx) => Sql.ExecuteAsync(c, tx, "INSERT INTO players (id, name, token_hash, created_at) VALUES (@id, @name, @hash, @now);", ct,
            ("@id", id), ("@name", name), ("@hash", tokenHash), ("@now", now)), ct);

    public sealed record PlayerRecord(string Name, byte[] Hash, bool Banned);

    /// <summary>The player's name, token hash and whether they are banned, or null when there is no such player.</summary>
    public async Task<PlayerRecord> FindPlayerAsync(string id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "SELECT name, token_hash, banned_at FROM players WHERE id = @id;", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return new PlayerRecord(r.GetString(0), (byte[])r.GetValue(1), !r.IsDBNull(2));
    }

    public Task RenameAsync(string id, string name, CancellationToken ct) =>
        db.WriteAsync((c, tx) => Sql.ExecuteAsync(c, tx, "UPDATE players SET name = @name WHERE id = @id;", ct, ("@id", id), ("@name", name)), ct);

    /// <summary>
    /// Keeps a submission once (a resent one is recognised by its id) and raises the player's best of
    /// each period it counts in. A submission id already used on another board is a conflict.
    /// </summary>
    public Task<SubmitResult> SubmitAsync(string playerId, string board, long score, double seconds, string submissionId, long now, CancellationToken ct) =>
        db.WriteAsync((c, tx) => SubmitAsync(c, tx, playerId, board, score, seconds, submissionId, now, ct), ct);

    /// <summary>The same, inside the caller's transaction (a played-back round goes on its board together with its verdict).</summary>
    public async Task<SubmitResult> SubmitAsync(DbConnection c, DbTransaction tx, string playerId, string board, long score, double seconds, string submissionId,
        long now, CancellationToken ct)
    {
        int added = await Sql.ExecuteAsync(c, tx, @"INSERT INTO submissions (player_id, submission_id, board, score, round_seconds, at)
VALUES (@player, @sub, @board, @score, @seconds, @now) ON CONFLICT (player_id, submission_id) DO NOTHING;", ct,
            ("@player", playerId), ("@sub", submissionId), ("@board", board), ("@score", score), ("@seconds", seconds), ("@now", now));
        if (added == 0)
        {
            string first = (string)await Sql.ScalarAsync(c, tx, "SELECT board FROM submissions WHERE player_id = @player AND submission_id = @sub;", ct,
                ("@player", playerId), ("@sub", submissionId));
            if (first != board) return new SubmitResult(true, 0, Conflict: true);
            long kept = Convert.ToInt64(await Sql.ScalarAsync(c, tx, "SELECT score FROM period_bests WHERE board = @board AND kind = 0 AND idx = 0 AND player_id = @player;", ct,
                ("@board", board), ("@player", playerId)) ?? 0L);
            return new SubmitResult(true, kept);
        }
        var changes = new ScoreCounts.Changes();
        long best = await RaiseBestsAsync(c, tx, board, Period.Of(now), playerId, score, now, changes, ct);
        await changes.ApplyAsync(c, tx, board, ct);
        return new SubmitResult(false, best);
    }

    /// <summary>
    /// Makes <paramref name="score"/> the player's best of each period where it beats what they had
    /// (or they had none), in three statements whatever the number of periods; returns the all-time best.
    /// </summary>
    private async Task<long> RaiseBestsAsync(DbConnection c, DbTransaction tx, string board, Period[] periods, string playerId, long score, long at,
        ScoreCounts.Changes changes, CancellationToken ct)
    {
        var args = new List<(string, object)> { ("@board", board), ("@player", playerId), ("@score", score), ("@at", at) };
        var rows = new List<string>();
        var keys = new List<string>();
        for (int i = 0; i < periods.Length; i++)
        {
            args.Add(("@k" + i, (int)periods[i].Kind));
            args.Add(("@i" + i, periods[i].Index));
            rows.Add($"(@board, @k{i}, @i{i}, @player, @score, @at)");
            keys.Add($"(kind = @k{i} AND idx = @i{i})");
        }
        var inserted = new HashSet<int>();
        await using (var cmd = Sql.Command(c, tx, $@"INSERT INTO period_bests (board, kind, idx, player_id, score, at) VALUES {string.Join(", ", rows)}
ON CONFLICT (board, kind, idx, player_id) DO NOTHING RETURNING kind;", args.ToArray()))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) inserted.Add(r.GetInt32(0));
        long best = score;
        var beaten = new List<string>();
        if (inserted.Count < periods.Length)
        {
            // The rows are locked until the end of the transaction, so the old scores read are the ones replaced.
            await using (var cmd = Sql.Command(c, tx, $@"SELECT kind, idx, score FROM period_bests WHERE board = @board AND player_id = @player
AND ({string.Join(" OR ", keys)}){(db.Kind == DatabaseKind.Postgres ? " FOR UPDATE" : "")};", args.ToArray()))
            await using (var r = await cmd.ExecuteReaderAsync(ct))
                while (await r.ReadAsync(ct))
                {
                    var p = new Period((PeriodKind)r.GetInt32(0), r.GetInt64(1));
                    if (inserted.Contains((int)p.Kind)) continue;
                    long was = r.GetInt64(2);
                    if (p.Kind == PeriodKind.All) best = Math.Max(best, was);
                    if (score <= was) continue;
                    changes.Remove(p, was);
                    changes.Add(p, score);
                    beaten.Add(keys[Array.IndexOf(periods, p)]);
                }
            if (beaten.Count > 0)
                await Sql.ExecuteAsync(c, tx, $"UPDATE period_bests SET score = @score, at = @at WHERE board = @board AND player_id = @player AND ({string.Join(" OR ", beaten)});", ct,
                    args.ToArray());
        }
        foreach (var p in periods)
            if (inserted.Contains((int)p.Kind)) changes.Add(p, score);
        return best;
    }

    public Task<AchievementRow> SetProgressAsync(string playerId, string id, double percent, long now, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            await Sql.ExecuteAsync(c, tx, @"INSERT INTO achievements (player_id, achievement_id, percent, completed_at)
VALUES (@player, @id, @p, CASE WHEN @p >= 100 THEN @now ELSE NULL END)
ON CONFLICT (player_id, achievement_id) DO UPDATE SET
    percent = CASE WHEN excluded.percent > achievements.percent THEN excluded.percent ELSE achievements.percent END,
    completed_at = COALESCE(achievements.completed_at, excluded.completed_at);", ct,
                ("@player", playerId), ("@id", id), ("@p", percent), ("@now", now));
            var list = await AchievementRowsAsync(c, tx, "SELECT achievement_id, percent, completed_at FROM achievements WHERE player_id = @player AND achievement_id = @id;", ct,
                ("@player", playerId), ("@id", id));
            return list[0];
        }, ct);

    public async Task<IReadOnlyList<AchievementRow>> AchievementsAsync(string playerId, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        return await AchievementRowsAsync(c, null, "SELECT achievement_id, percent, completed_at FROM achievements WHERE player_id = @player ORDER BY achievement_id;", ct,
            ("@player", playerId));
    }

    private static async Task<List<AchievementRow>> AchievementRowsAsync(DbConnection c, DbTransaction tx, string sql, CancellationToken ct, params (string, object)[] args)
    {
        var list = new List<AchievementRow>();
        await using var cmd = Sql.Command(c, tx, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new AchievementRow(r.GetString(0), r.GetDouble(1), r.IsDBNull(2) ? null : r.GetInt64(2)));
        return list;
    }
}
