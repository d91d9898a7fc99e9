/*
 * Records and ranks what the leaderboard keeps about players, scores and achievements. Writes go
 * through Database.WriteAsync, so the statements of one method commit together or not at all;
 * reads open their own connection and use no transaction. A submission is logged first, and only a
 * new one can raise the all-time and daily bests, the tables that BoardAsync ranks. Both kinds of
 * board are reduced to a table expression named src with the same four columns, so the queries
 * after it are shared.
 */
using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>
/// The server's queries. Boards rank each player's best: a higher score first, an equal score to
/// whoever made it first. All-time boards read the kept bests; today's and this week's rank each
/// player's best of the days in the period, kept per day as scores arrive.
/// </summary>
public sealed class LeaderboardStore
{
    /// <summary>
    /// BoardAsync finds a rank by counting the rows ahead, so its COUNT condition must follow this
    /// same order. player_id settles an equal score and time, which gives OFFSET one fixed order to
    /// skip through.
    /// </summary>
    private const string Order = "ORDER BY score DESC, at, player_id";

    private const string AllTimeSource = @"WITH src AS (SELECT b.player_id, p.name, b.score, b.at FROM best_scores b
JOIN players p ON p.id = b.player_id WHERE b.board = @board) ";

    /// <summary>
    /// Dividing a time by this rounds down to its day number: 172,799,999 gives day 1 and
    /// 172,800,000 gives day 2. Migration step 2 divides by the same figure, so the two have to
    /// agree.
    /// </summary>
    public const long DayMs = 24L * 3600 * 1000;

    // The best of each player over the days from @day on.
    private const string PeriodSource = @"WITH src AS (SELECT player_id, name, score, at FROM (
SELECT d.player_id, p.name, d.score, d.at, ROW_NUMBER() OVER (PARTITION BY d.player_id ORDER BY d.score DESC, d.at) AS rn
FROM daily_bests d JOIN players p ON p.id = d.player_id WHERE d.board = @board AND d.day >= @day) t WHERE rn = 1) ";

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

    /// <summary>The player's name and token hash, or null when there is no such player.</summary>
    public async Task<(string name, byte[] hash)?> FindPlayerAsync(string id, CancellationToken ct)
    {
        await using var c = await db.OpenAsync(ct);
        await using var cmd = Sql.Command(c, null, "SELECT name, token_hash FROM players WHERE id = @id;", ("@id", id));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct)) return null;
        return (r.GetString(0), (byte[])r.GetValue(1));
    }

    /// <summary>
    /// Boards join players for the name, so a rename shows on them without touching score rows. An
    /// unknown id updates nothing and raises no error.
    /// </summary>
    public Task RenameAsync(string id, string name, CancellationToken ct) =>
        db.WriteAsync((c, tx) => Sql.ExecuteAsync(c, tx, "UPDATE players SET name = @name WHERE id = @id;", ct, ("@id", id), ("@name", name)), ct);

    /// <summary>Keeps a submission once (a resent one is recognised by its id) and raises the player's best when beaten.</summary>
    public Task<SubmitResult> SubmitAsync(string playerId, string board, long score, double seconds, string submissionId, long now, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            // The key (player_id, submission_id) decides whether this is new: 1 row added, or 0
            // for a resend, which then skips both bests. A failure further down rolls this row
            // back too, so the same id can be sent again and still count.
            int added = await Sql.ExecuteAsync(c, tx, @"INSERT INTO submissions (player_id, submission_id, board, score, round_seconds, at)
VALUES (@player, @sub, @board, @score, @seconds, @now) ON CONFLICT (player_id, submission_id) DO NOTHING;", ct,
                ("@player", playerId), ("@sub", submissionId), ("@board", board), ("@score", score), ("@seconds", seconds), ("@now", now));
            if (added == 1)
            {
                // Only a strictly higher score replaces the row. An equal one leaves the older
                // time in place, which keeps the player ahead of those who reached that score
                // later.
                await Sql.ExecuteAsync(c, tx, @"INSERT INTO best_scores (board, player_id, score, at) VALUES (@board, @player, @score, @now)
ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score > best_scores.score;", ct,
                    ("@board", board), ("@player", playerId), ("@score", score), ("@now", now));
                await Sql.ExecuteAsync(c, tx, @"INSERT INTO daily_bests (board, day, player_id, score, at) VALUES (@board, @day, @player, @score, @now)
ON CONFLICT (board, day, player_id) DO UPDATE SET score = excluded.score, at = excluded.at WHERE excluded.score > daily_bests.score;", ct,
                    ("@board", board), ("@day", now / DayMs), ("@player", playerId), ("@score", score), ("@now", now));
            }
            // Read after the upserts, so it already includes this score. It is 0 when the player
            // has no best on this board, as when an id already used on another board is sent
            // again.
            long best = Convert.ToInt64(await Sql.ScalarAsync(c, tx, "SELECT score FROM best_scores WHERE board = @board AND player_id = @player;", ct,
                ("@board", board), ("@player", playerId)) ?? 0L);
            return new SubmitResult(added == 0, best);
        }, ct);

    /// <summary>
    /// A board: its first <paramref name="top"/> places, and the player's place with two on each side
    /// when the player has one. <paramref name="fromDay"/> (UTC days since 1970) limits it to the
    /// submissions of that day and after; null is all time.
    /// </summary>
    public async Task<BoardView> BoardAsync(string board, long? fromDay, int top, string playerId, CancellationToken ct)
    {
        string src = fromDay.HasValue ? PeriodSource : AllTimeSource;
        var args = new List<(string, object)> { ("@board", board) };
        if (fromDay.HasValue) args.Add(("@day", fromDay.Value));
        await using var c = await db.OpenAsync(ct);
        long total = Convert.ToInt64(await Sql.ScalarAsync(c, null, src + "SELECT COUNT(*) FROM src;", ct, args.ToArray()));
        var topRows = await RowsAsync(c, src + $"SELECT player_id, name, score, at FROM src {Order} LIMIT @n OFFSET 0;", 1, ct, With(args, ("@n", top)));
        BoardRow me = null;
        IReadOnlyList<BoardRow> around = Array.Empty<BoardRow>();
        if (playerId != null)
        {
            // The rank is left at 0 here, since this query finds the row but not its place.
            var mine = await RowsAsync(c, src + "SELECT player_id, name, score, at FROM src WHERE player_id = @me;", 0, ct, With(args, ("@me", playerId)));
            if (mine.Count == 1)
            {
                var m = mine[0];
                // Counts the rows that Order would put ahead: with 11 of them the player is 12th.
                long better = Convert.ToInt64(await Sql.ScalarAsync(c, null, src +
                    "SELECT COUNT(*) FROM src WHERE score > @s OR (score = @s AND (at < @at OR (at = @at AND player_id < @me)));", ct,
                    With(args, ("@s", m.Score), ("@at", m.At), ("@me", playerId))));
                me = m with { Rank = better + 1 };
                // A player within the first places is already in topRows, so around stays empty.
                if (me.Rank > top)
                {
                    // Rank 12 with top 10 starts at 10, skips 9 rows and gives places 10 to 14.
                    // Max keeps the offset from going negative: with top 1, rank 2 starts at 1 and
                    // gives places 1 to 5.
                    long first = Math.Max(1, me.Rank - 2);
                    around = await RowsAsync(c, src + $"SELECT player_id, name, score, at FROM src {Order} LIMIT 5 OFFSET @off;", first, ct,
                        With(args, ("@off", first - 1)));
                }
            }
        }
        return new BoardView(total, topRows, me, around);
    }

    public Task<AchievementRow> SetProgressAsync(string playerId, string id, double percent, long now, CancellationToken ct) =>
        db.WriteAsync(async (c, tx) =>
        {
            // Progress never goes down and the first completion time stays. Reports of 40, then
            // 100 at time T, then 60 leave 100 percent completed at T, because COALESCE prefers
            // the stored time.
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

    /// <summary>
    /// Makes a new array each time, so args keeps just the parameters that src itself needs.
    /// </summary>
    private static (string, object)[] With(List<(string, object)> args, params (string, object)[] more) => args.Concat(more).ToArray();

    /// <summary>
    /// Columns are read by position, so each SELECT must give player_id, name, score, at in that
    /// order. firstRank is the place of the first row and the others count up from it: 10 gives 10,
    /// 11, 12. With 0, all ranks stay 0 for the caller to fill in.
    /// </summary>
    private static async Task<List<BoardRow>> RowsAsync(DbConnection c, string sql, long firstRank, CancellationToken ct, params (string, object)[] args)
    {
        var list = new List<BoardRow>();
        await using var cmd = Sql.Command(c, null, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct))
            list.Add(new BoardRow(firstRank == 0 ? 0 : firstRank + list.Count, r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return list;
    }

    /// <summary>
    /// Also reads by position. SetProgressAsync passes its transaction, so it sees the row it has
    /// just written; a NULL completed_at means not completed yet.
    /// </summary>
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
