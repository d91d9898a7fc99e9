using System.Numerics;
using System.Text;
using System.Text.Json;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// What reading the level patterns costs: a 1,000-pattern file (1 to 11 enemies each, as the shipped
/// patterns have) read into records, first while the reader is still in its quickly compiled form
/// (the game reads its file once, at start-up) and then warm, against a floor that only walks the
/// JSON tokens of the same pieces; writing the same file back; and the shipped file. The target is
/// the shipped file's first read fitting in one frame at 60 fps.
/// </summary>
public sealed class LevelLoadBench : IBenchmark
{
    private const int Patterns = 1000;
    private const double FrameMs = 1000.0 / 60;

    public string Name => "level-load";

    public void Run(BenchOutput o)
    {
        var source = MakePatterns(Patterns);
        string text = LevelPatternWriter.WriteAll(source);
        int enemies = source.Sum(p => p.enemies.Count);

        int warnings = 0;
        void Count(LogLevel level, string _) { if (level != LogLevel.Info) warnings++; }
        Log.Written += Count;
        // The game reads its file once per run, so the first read, which compiles the reader as it
        // goes, is the one a player waits for: the shipped file first, then the big one cold too.
        var resources = new ResourceStore(ResourceStore.DefaultRoot());
        string shipped = resources.LoadText("Json/LevelsData") ?? throw new InvalidOperationException("no shipped patterns file");
        var (shippedCount, shippedInProcessMs) = Timed(() => LevelPatternReader.ReadAll(shipped, "shipped").Count);
        // Truly first only in a process that has read nothing yet: earlier benchmarks of this run
        // have compiled the JSON code already, so the row's figure comes from fresh processes.
        double shippedColdMs = ColdReadInFreshProcesses(5);
        var (firstCount, coldMs) = Timed(() => LevelPatternReader.ReadAll(text, "bench").Count);
        var (_, secondMs) = Timed(() => LevelPatternReader.ReadAll(text, "bench").Count);
        List<LevelData> read = null;
        var load = Measure.Run(() => read = LevelPatternReader.ReadAll(text, "bench"), 5, rounds: 9, warmup: 60);
        Log.Written -= Count;
        if (warnings > 0 || read.Count != Patterns || firstCount != Patterns) throw new InvalidOperationException($"read {read.Count} patterns with {warnings} warnings");

        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var floor = Measure.Run(() => WalkTokens(utf8), 5, rounds: 9, warmup: 60);

        o.Note($"{Patterns} patterns, {enemies} enemies, {utf8.Length / 1024.0:F0} KB of text");
        o.AtMost($"shipped file ({shippedCount} patterns), first read in a fresh process (median of 5)", shippedColdMs, "ms", FrameMs);
        o.Figure("shipped file, first read in this process (after other benchmarks)", shippedInProcessMs, "ms");
        o.Figure("1,000 patterns, first read", coldMs, "ms");
        o.Figure("1,000 patterns, second read", secondMs, "ms");
        o.Figure("1,000 patterns, warm, per read", load.NanosecondsPerRun / 1e6, "ms");
        o.Figure("warm, per pattern", load.NanosecondsPerRun / 1e3 / Patterns, "us");
        o.Figure("bytes allocated per read", load.BytesPerRun / 1024, "KB");
        o.Figure("bytes allocated per enemy", load.BytesPerRun / enemies, "B");
        o.Figure("token walk of the same pieces (floor)", floor.NanosecondsPerRun / 1e6, "ms");
        o.Figure("warm read / token walk", load.NanosecondsPerRun / floor.NanosecondsPerRun, "x");

        var write = Measure.Run(() => LevelPatternWriter.WriteAll(source), 5, rounds: 9, warmup: 60);
        o.Figure("write all, per file", write.NanosecondsPerRun / 1e6, "ms");
        o.Figure("bytes allocated per write", write.BytesPerRun / 1024, "KB");

        var small = Measure.Run(() => LevelPatternReader.ReadAll(shipped, "shipped"), 50, rounds: 9);
        o.Figure($"shipped file, warm, per load", small.NanosecondsPerRun / 1e3, "us");
    }

    /// <summary>For a fresh process (bench --cold-level-read): reads the shipped file once and prints how long that took, in milliseconds.</summary>
    internal static int ColdRead()
    {
        string text = new ResourceStore(ResourceStore.DefaultRoot()).LoadText("Json/LevelsData");
        var (count, ms) = Timed(() => LevelPatternReader.ReadAll(text, "shipped").Count);
        Console.WriteLine(FormattableString.Invariant($"{ms:F4} {count}"));
        return 0;
    }

    private static double ColdReadInFreshProcesses(int runs)
    {
        var times = new List<double>();
        string self = typeof(LevelLoadBench).Assembly.Location;
        for (int i = 0; i < runs; i++)
        {
            var psi = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath).Equals("Skitter.Bench", StringComparison.OrdinalIgnoreCase)) psi.ArgumentList.Add(self);
            psi.ArgumentList.Add("--cold-level-read");
            using var child = System.Diagnostics.Process.Start(psi);
            string line = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            times.Add(double.Parse(line.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture));
        }
        times.Sort();
        return times[times.Count / 2];
    }

    private static (T Result, double Ms) Timed<T>(Func<T> body)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        T result = body();
        return (result, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>The least any reader must do: every token of every piece, nothing kept.</summary>
    private static int WalkTokens(byte[] utf8)
    {
        int tokens = 0;
        var rest = utf8.AsSpan();
        while (true)
        {
            int end = rest.IndexOf((byte)';');
            var reader = new Utf8JsonReader(end < 0 ? rest : rest[..end]);
            while (reader.Read()) tokens++;
            if (end < 0) return tokens;
            rest = rest[(end + 1)..];
        }
    }

    private static List<LevelData> MakePatterns(int count)
    {
        var random = new Random(1);   // bench content only; the game's randomness is the scene's
        var list = new List<LevelData>(count);
        for (int i = 0; i < count; i++)
        {
            var p = new LevelData { levelNumber = i + 1, time = i * 3.5f };
            int n = 1 + random.Next(11);
            for (int k = 0; k < n; k++)
                p.enemies.Add(new EnemyData
                {
                    id = (EnemyID)random.Next(4),
                    position = new Vector3(MathF.Round(random.NextSingle() * 8 - 4, 2), MathF.Round(random.NextSingle() * 15 - 7.5f, 2), 0),
                    rotation = Quaternion.Identity,
                    scale = Vector3.One,
                });
            list.Add(p);
        }
        return list;
    }
}
