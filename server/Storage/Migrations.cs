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
        : step.Replace("{BYTES}", "BLOB").Replace("{DOUBLE}", "REAL");
}
