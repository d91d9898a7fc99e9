using Skitter.Server.Storage;

namespace Skitter.Server.Verify;

/// <summary>
/// The tables of submitted rounds: each round with its compressed replay, its claim, where it is
/// in the verification queue, and what the playback gave. Created at start when missing (under the
/// same lock as the schema's steps, so servers starting together create them once).
/// </summary>
internal static class RoundSchema
{
    private const string Tables = @"CREATE TABLE IF NOT EXISTS rounds (
    id TEXT PRIMARY KEY,
    player_id TEXT NOT NULL REFERENCES players (id),
    submission_id TEXT NOT NULL,
    board TEXT NOT NULL,
    claimed_score BIGINT NOT NULL,
    game_version TEXT NOT NULL,
    frames BIGINT NOT NULL,
    replay {BYTES} NOT NULL,
    status TEXT NOT NULL,
    created_at BIGINT NOT NULL,
    taken_at BIGINT,
    finished_at BIGINT,
    score BIGINT,
    round_seconds {DOUBLE},
    items TEXT,
    reason TEXT,
    detail TEXT,
    cpu_ms BIGINT NOT NULL DEFAULT 0,
    UNIQUE (player_id, submission_id));
CREATE INDEX IF NOT EXISTS rounds_queue ON rounds (status, game_version, created_at);
CREATE INDEX IF NOT EXISTS rounds_by_player ON rounds (player_id, finished_at);
CREATE INDEX IF NOT EXISTS rounds_by_board ON rounds (board, player_id, score);";

    public static Task EnsureAsync(Database db, CancellationToken ct) => db.WriteAsync(async (c, tx) =>
    {
        if (db.Kind == DatabaseKind.Postgres) await Sql.ExecuteAsync(c, tx, "SELECT pg_advisory_xact_lock(7305112);", ct);
        string text = db.Kind == DatabaseKind.Postgres
            ? Tables.Replace("{BYTES}", "BYTEA").Replace("{DOUBLE}", "DOUBLE PRECISION")
            : Tables.Replace("{BYTES}", "BLOB").Replace("{DOUBLE}", "REAL");
        await Sql.ExecuteAsync(c, tx, text, ct);
        return 0;
    }, ct);
}
