using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>
/// The schema, as numbered steps the server applies itself at start. Each step runs once, in its
/// own transaction, under a lock, so several servers starting together on one PostgreSQL database
/// apply it once. The steps' text is fixed here; only the column types differ between databases.
/// </summary>
internal static class Migrations
{
    private static readonly string[] Steps =
    {
        // 1: players with hashed tokens; every submission; each player's best per board; achievements.
        @"CREATE TABLE players (id TEXT PRIMARY KEY, name TEXT NOT NULL, token_hash {BYTES} NOT NULL, created_at BIGINT NOT NULL);
CREATE TABLE submissions (player_id TEXT NOT NULL REFERENCES players (id), submission_id TEXT NOT NULL, board TEXT NOT NULL,
    score BIGINT NOT NULL, round_seconds {DOUBLE} NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (player_id, submission_id));
CREATE INDEX submissions_by_board_time ON submissions (board, at);
CREATE TABLE best_scores (board TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id), score BIGINT NOT NULL, at BIGINT NOT NULL,
    PRIMARY KEY (board, player_id));
CREATE INDEX best_scores_ranking ON best_scores (board, score DESC, at, player_id);
CREATE TABLE achievements (player_id TEXT NOT NULL REFERENCES players (id), achievement_id TEXT NOT NULL, percent {DOUBLE} NOT NULL,
    completed_at BIGINT, PRIMARY KEY (player_id, achievement_id));",

        // 2: each player's best of each UTC day, kept as scores arrive, so today's and this week's
        // boards rank a few rows a player instead of every submission; filled from what is there.
        @"CREATE TABLE daily_bests (board TEXT NOT NULL, day BIGINT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id),
    score BIGINT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (board, day, player_id));
INSERT INTO daily_bests (board, day, player_id, score, at)
SELECT board, day, player_id, score, at FROM (
    SELECT board, at / 86400000 AS day, player_id, score, at,
        ROW_NUMBER() OVER (PARTITION BY board, at / 86400000, player_id ORDER BY score DESC, at) AS rn
    FROM submissions) t WHERE rn = 1;",

        // 3: each player's best of every board and period (all time, day, week from Monday, month;
        // UTC), past periods kept, with the counts per score and per bucket of 1,024 scores that
        // rank them without walking the board; moderation marks. Filled from the submissions; the
        // tables of steps 1 and 2 that these replace are dropped.
        @"ALTER TABLE players ADD COLUMN banned_at BIGINT;
ALTER TABLE submissions ADD COLUMN removed INTEGER NOT NULL DEFAULT 0;
CREATE TABLE period_bests (board TEXT NOT NULL, kind INTEGER NOT NULL, idx BIGINT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id),
    score BIGINT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (board, kind, idx, player_id));
CREATE INDEX period_bests_ranking ON period_bests (board, kind, idx, score DESC, at, player_id);
CREATE INDEX period_bests_of_player ON period_bests (player_id);
CREATE TABLE score_counts (board TEXT NOT NULL, kind INTEGER NOT NULL, idx BIGINT NOT NULL, level INTEGER NOT NULL, bucket BIGINT NOT NULL,
    n BIGINT NOT NULL, PRIMARY KEY (board, kind, idx, level, bucket));
INSERT INTO period_bests (board, kind, idx, player_id, score, at)
SELECT board, kind, idx, player_id, score, at FROM (
    SELECT board, kind, idx, player_id, score, at, ROW_NUMBER() OVER (PARTITION BY board, kind, idx, player_id ORDER BY score DESC, at) AS rn
    FROM (SELECT board, 0 AS kind, CAST(0 AS BIGINT) AS idx, player_id, score, at FROM submissions
          UNION ALL SELECT board, 1, at / 86400000, player_id, score, at FROM submissions
          UNION ALL SELECT board, 2, (at / 86400000 + 3) / 7, player_id, score, at FROM submissions
          UNION ALL SELECT board, 3, {MONTH_OF_AT}, player_id, score, at FROM submissions) s) t WHERE rn = 1;
INSERT INTO score_counts (board, kind, idx, level, bucket, n) SELECT board, kind, idx, 0, score, COUNT(*) FROM period_bests GROUP BY board, kind, idx, score;
INSERT INTO score_counts (board, kind, idx, level, bucket, n) SELECT board, kind, idx, 1, score / 1024, COUNT(*) FROM period_bests GROUP BY board, kind, idx, score / 1024;
DROP TABLE daily_bests;
DROP TABLE best_scores;",
    };

    public static int Latest => Steps.Length;

    /// <param name="upTo">the last step to apply (tests start from an older schema); all when 0</param>
    public static async Task ApplyAsync(Database db, CancellationToken ct, int upTo = 0)
    {
        int last = upTo > 0 ? Math.Min(upTo, Steps.Length) : Steps.Length;
        await db.WriteAsync(async (c, tx) =>
        {
            if (db.Kind == DatabaseKind.Postgres)
                await Sql.ExecuteAsync(c, tx, "SELECT pg_advisory_xact_lock(7305112);", ct);
            await Sql.ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL);", ct);
            long current = Convert.ToInt64(await Sql.ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations;", ct) ?? 0L);
            if (current > Steps.Length)
                throw new InvalidOperationException($"the database has schema version {current}, newer than this server's {Steps.Length}");
            for (int v = (int)current + 1; v <= last; v++)
            {
                await Sql.ExecuteAsync(c, tx, Dialect(db.Kind, Steps[v - 1]), ct);
                await Sql.ExecuteAsync(c, tx, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at);", ct,
                    ("@v", v), ("@at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            return 0;
        }, ct);
    }

    private static string Dialect(DatabaseKind kind, string step) => kind == DatabaseKind.Postgres
        ? step.Replace("{BYTES}", "BYTEA").Replace("{DOUBLE}", "DOUBLE PRECISION")
            .Replace("{MONTH_OF_AT}", "CAST((EXTRACT(YEAR FROM (to_timestamp(at / 1000) AT TIME ZONE 'UTC')) - 1970) * 12 + EXTRACT(MONTH FROM (to_timestamp(at / 1000) AT TIME ZONE 'UTC')) - 1 AS BIGINT)")
        : step.Replace("{BYTES}", "BLOB").Replace("{DOUBLE}", "REAL")
            .Replace("{MONTH_OF_AT}", "((CAST(strftime('%Y', at / 1000, 'unixepoch') AS INTEGER) - 1970) * 12 + CAST(strftime('%m', at / 1000, 'unixepoch') AS INTEGER) - 1)");
}
