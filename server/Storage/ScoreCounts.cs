using System.Data.Common;

namespace Skitter.Server.Storage;

/// <summary>
/// How many entries of a board's period hold each score, kept in the same transaction as the
/// entries themselves, so a rank, a total or the entry at a rank is found without walking the
/// board. Two levels: level 0 counts each exact score, level 1 each bucket of 1,024 scores. The
/// entries above a score are the buckets above its bucket plus the exact scores above it in its own
/// bucket: at most 9,766 + 1,023 rows whatever the board's size (scores end at 10,000,000), and a
/// few dozen for the scores players make. The cost: a best that changes moves up to four counts
/// per period (two levels, the old score out and the new one in), written in key order so that
/// transactions never wait on each other in a circle.
/// </summary>
internal static class ScoreCounts
{
    public const int BucketShift = 10;

    /// <summary>The count changes of one transaction, merged per row.</summary>
    public sealed class Changes
    {
        private readonly SortedDictionary<(int kind, long idx, int level, long bucket), long> deltas = new();

        public bool Any => deltas.Values.Any(d => d != 0);

        public void Add(Period p, long score) => Move(p, score, +1);

        public void Remove(Period p, long score) => Move(p, score, -1);

        private void Move(Period p, long score, int by)
        {
            Bump(((int)p.Kind, p.Index, 0, score), by);
            Bump(((int)p.Kind, p.Index, 1, score >> BucketShift), by);
        }

        private void Bump((int, long, int, long) key, long by) => deltas[key] = deltas.GetValueOrDefault(key) + by;

        /// <summary>Writes the changes in one statement, rows in key order.</summary>
        public async Task ApplyAsync(DbConnection c, DbTransaction tx, string board, CancellationToken ct)
        {
            var rows = deltas.Where(kv => kv.Value != 0).ToList();
            deltas.Clear();
            if (rows.Count == 0) return;
            var sql = new System.Text.StringBuilder("INSERT INTO score_counts (board, kind, idx, level, bucket, n) VALUES ");
            var args = new List<(string, object)> { ("@board", board) };
            for (int i = 0; i < rows.Count; i++)
            {
                var ((kind, idx, level, bucket), n) = (rows[i].Key, rows[i].Value);
                if (i > 0) sql.Append(", ");
                sql.Append($"(@board, @k{i}, @i{i}, @l{i}, @b{i}, @n{i})");
                args.Add(("@k" + i, kind)); args.Add(("@i" + i, idx)); args.Add(("@l" + i, level)); args.Add(("@b" + i, bucket)); args.Add(("@n" + i, n));
            }
            sql.Append(" ON CONFLICT (board, kind, idx, level, bucket) DO UPDATE SET n = score_counts.n + excluded.n;");
            await Sql.ExecuteAsync(c, tx, sql.ToString(), ct, args.ToArray());
        }
    }

    private const string Where = "board = @board AND kind = @kind AND idx = @idx";

    /// <summary>A period's key (@board, @kind, @idx) and any more parameters.</summary>
    internal static (string, object)[] Args(string board, Period p, params (string, object)[] more) =>
        new (string, object)[] { ("@board", board), ("@kind", (int)p.Kind), ("@idx", p.Index) }.Concat(more).ToArray();

    /// <summary>How many entries of the period have a higher score than <paramref name="score"/>.</summary>
    public static async Task<long> AboveAsync(DbConnection c, string board, Period p, long score, CancellationToken ct)
    {
        long bucket = score >> BucketShift;
        return Convert.ToInt64(await Sql.ScalarAsync(c, null,
            $@"SELECT (SELECT COALESCE(SUM(n), 0) FROM score_counts WHERE {Where} AND level = 1 AND bucket > @bucket)
     + (SELECT COALESCE(SUM(n), 0) FROM score_counts WHERE {Where} AND level = 0 AND bucket > @score AND bucket < @next);", ct,
            Args(board, p, ("@bucket", bucket), ("@score", score), ("@next", (bucket + 1) << BucketShift))));
    }

    /// <summary>How many entries the period has.</summary>
    public static async Task<long> TotalAsync(DbConnection c, string board, Period p, CancellationToken ct) =>
        Convert.ToInt64(await Sql.ScalarAsync(c, null, $"SELECT COALESCE(SUM(n), 0) FROM score_counts WHERE {Where} AND level = 1;", ct, Args(board, p)));

    /// <summary>
    /// The score held at <paramref name="rank"/> (1 is first) and how many entries score higher;
    /// null when the period has fewer entries than that.
    /// </summary>
    public static async Task<(long score, long above)?> ScoreAtRankAsync(DbConnection c, string board, Period p, long rank, CancellationToken ct)
    {
        long above = 0;
        long? bucket = null;
        await using (var cmd = Sql.Command(c, null, $"SELECT bucket, n FROM score_counts WHERE {Where} AND level = 1 AND n <> 0 ORDER BY bucket DESC;", Args(board, p)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                long n = r.GetInt64(1);
                if (above + n >= rank) { bucket = r.GetInt64(0); break; }
                above += n;
            }
        if (bucket == null) return null;
        await using (var cmd = Sql.Command(c, null, $"SELECT bucket, n FROM score_counts WHERE {Where} AND level = 0 AND bucket >= @lo AND bucket < @hi AND n <> 0 ORDER BY bucket DESC;",
            Args(board, p, ("@lo", bucket.Value << BucketShift), ("@hi", (bucket.Value + 1) << BucketShift))))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct))
            {
                long n = r.GetInt64(1);
                if (above + n >= rank) return (r.GetInt64(0), above);
                above += n;
            }
        return null;   // the two levels disagree: never, as they change together
    }
}
