/*
 * Measures what it costs to play recorded rounds back, and prints the figures as Markdown tables
 * and lines of text. Main has the game record bot rounds through Run, plays each replay back on
 * its own to collect a Sample, then plays the single-round ones back side by side for the
 * throughput of the whole machine. The samples' wall times become the service times of
 * SimulateDay, which models the queue by arithmetic alone and starts no process. Their gzip sizes,
 * from Pack, are scaled up to a million rounds. Recordings go to a fresh temporary directory,
 * which the finally block deletes.
 */
using System.Diagnostics;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Skitter.Server.Verify;

namespace Skitter.VerifyBench;

/// <summary>
/// The verification figures of the server's README: how many rounds a core plays back a second,
/// by the length of what it plays back; the queue's wait at the busiest hour of a simulated day;
/// and the size of the stored replays per million rounds. Real replays of the autoplayer, played
/// back by the server's own playback (a child process of the game, as in service).
/// usage: dotnet run -c Release --project bench/Verify [-- --seeds N --rounds-per-day N]
/// </summary>
public static class Program
{
    /// <summary>
    /// Compressed and Text are sizes in bytes, the rest but Rounds are seconds. Cpu gives the
    /// rounds a core can do; Wall gives the simulated queue its service times, because a worker is
    /// held for the elapsed time and not for the CPU time.
    /// </summary>
    private sealed record Sample(int Rounds, double GameSeconds, int Compressed, int Text, double Cpu, double Wall);

    public static async Task<int> Main(string[] args)
    {
        int seeds = 8;
        long roundsPerDay = 500_000;
        for (int i = 0; i < args.Length; i++)
        {
            // Advancing i takes the flag's value along, so the loop does not read it as a flag in
            // turn. Arguments that are neither flag are passed over.
            if (args[i] == "--seeds") seeds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--rounds-per-day") roundsPerDay = long.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        var game = GameBuild.Find(null);
        if (!game.Found) { Console.Error.WriteLine("the game is not built (dotnet build -c Release)"); return 1; }
        int cores = Environment.ProcessorCount;
        Console.WriteLine($"verify bench: {cores} cores, {Cpu()}, {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}; game {game.Version}");

        string dir = Path.Combine(Path.GetTempPath(), "skitter-verify-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var playback = new Playback(game);
        var samples = new List<Sample>();
        var texts = new List<(int rounds, string text)>();
        try
        {
            // Runs of 1, 3 and 10 rounds: the server plays a run back from its start to the round sent.
            foreach (int rounds in new[] { 1, 3, 10 })
                for (int s = 1; s <= seeds; s++)
                {
                    string file = Path.Combine(dir, $"r{rounds}-{s}.replay");
                    // The three run lengths leave different remainders modulo 13, so no two
                    // recordings share a seed: s = 1 gives 14, 16 and 23, s = 2 starts at 27. Each
                    // recording has a data directory of its own as well.
                    Run(game.Path, "--headless", "--bot", "--rounds", rounds.ToString(CultureInfo.InvariantCulture), "--frames", "2000000",
                        "--seed", (s * 13 + rounds).ToString(CultureInfo.InvariantCulture), "--games-service", "off", "--record", file, "--data-dir", Path.Combine(dir, $"d{rounds}-{s}"));
                    texts.Add((rounds, File.ReadAllText(file)));
                }
            // One at a time: CPU time a playback takes (start of the process included).
            foreach (var (rounds, text) in texts)
            {
                var clock = Stopwatch.StartNew();
                var r = await playback.RunAsync(text, TimeSpan.FromMinutes(5), CancellationToken.None);
                // One failed playback ends the bench, since its times would otherwise go into the
                // means and the simulated queue.
                if (r.Failure != null) throw new InvalidOperationException(r.Failure + ": " + r.Detail);
                samples.Add(new Sample(rounds, GameSeconds(text), Pack(text).Length, Encoding.UTF8.GetByteCount(text), r.CpuSeconds, clock.Elapsed.TotalSeconds));
            }
            Console.WriteLine();
            Console.WriteLine("| replay | game time played back (mean) | CPU s a playback (mean) | rounds/s per core | game time / CPU time | compressed (mean) |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (var g in samples.GroupBy(x => x.Rounds))
            {
                // A playback checks one submitted round however long its run is, so 1 / cpu is the
                // rounds a core does in a second: a mean of 0.250 CPU seconds prints as 4.0.
                double game_ = g.Average(x => x.GameSeconds), cpu = g.Average(x => x.Cpu);
                Console.WriteLine($"| runs of {g.Key} round{(g.Key == 1 ? "" : "s")} | {game_:0} s | {cpu:0.000} | {1 / cpu:0.0} | {game_ / cpu:0}x | {g.Average(x => x.Compressed) / 1024:0.0} KB |");
            }

            // All cores at once, as the workers of a busy server: the wall time of the lot.
            var singles = texts.Where(t => t.rounds == 1).Select(t => t.text).ToList();
            // Four playbacks for each core, going round the single-round replays: 8 cores and 8
            // seeds make 32, each replay four times. This needs at least one seed, as the index is
            // taken modulo their count.
            var batch = Enumerable.Range(0, cores * 4).Select(i => singles[i % singles.Count]).ToList();
            var all = Stopwatch.StartNew();
            using (var gate = new SemaphoreSlim(cores))
                await Task.WhenAll(batch.Select(async t =>
                {
                    // The tasks are all created at once and the gate lets only as many run as
                    // there are cores. The wait stands outside the try so that a slot is released
                    // only once it has been taken.
                    await gate.WaitAsync();
                    try { await playback.RunAsync(t, TimeSpan.FromMinutes(5), CancellationToken.None); }
                    finally { gate.Release(); }
                }));
            double perSecond = batch.Count / all.Elapsed.TotalSeconds;
            Console.WriteLine();
            Console.WriteLine($"all {cores} cores busy, single-round runs: {perSecond:0.0} rounds/s, {perSecond / cores:0.0} rounds/s per core");

            // The queue over a simulated day: arrivals follow the hours of a day, peaking in the evening.
            int workers = Math.Max(1, cores / 2);
            // SimulateDay draws from this array evenly, and it holds as many runs of 1 round as of
            // 3, so the simulated mix is half and half.
            var service = samples.Where(x => x.Rounds <= 3).Select(x => x.Wall).ToArray();
            Console.WriteLine();
            Console.WriteLine($"simulated days (a mix of runs of 1 and 3 rounds; {workers} workers, the default, half of {cores} cores; peak hour = 2x the mean):");
            Console.WriteLine("| rounds a day | busiest hour | its rounds | queue wait p50 | p95 | max |");
            Console.WriteLine("|---|---|---|---|---|---|");
            foreach (long day in new[] { roundsPerDay, roundsPerDay * 8 / 5, roundsPerDay * 2 })
            {
                // Each day starts from the same seed, so the rows draw from the same random
                // sequence and differ by their load rather than by luck.
                var (peakHour, arrivals, p50, p95, max) = SimulateDay(day, workers, service, new Random(7));
                Console.WriteLine($"| {day:N0} | {peakHour:00}:00 UTC | {arrivals:N0} | {Ms(p50)} | {Ms(p95)} | {Ms(max)} |");
            }

            double kbPerRound = samples.Where(x => x.Rounds == 1).Average(x => x.Compressed) / 1024.0;
            double kbLater = samples.Where(x => x.Rounds == 3).Average(x => x.Compressed) / 1024.0;
            Console.WriteLine();
            // Dividing by 1024 twice turns KB into GB: 10 KB a round is 9.5 GB per million.
            Console.WriteLine($"stored replays: {kbPerRound:0.0} KB a single-round run (gzip of {samples.Where(x => x.Rounds == 1).Average(x => x.Text) / 1024:0} KB of text) " +
                              $"= {kbPerRound * 1_000_000 / 1024 / 1024:0.0} GB per million rounds; the third round of a run carries its run: {kbLater:0.0} KB " +
                              $"({kbLater * 1_000_000 / 1024 / 1024:0.0} GB per million)");
            return 0;
        }
        finally
        {
            // An IOException here is dropped so that a failed clean-up does not replace the
            // result, or an exception already on its way out.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays a day through a first-come, first-served queue and returns the waits, in seconds, of
    /// the hour with the most arrivals. It needs at least one worker, one service time and enough
    /// rounds for that hour to have an arrival.
    /// </summary>
    private static (int hour, int arrivals, double p50, double p95, double max) SimulateDay(long perDay, int workers, double[] service, Random rng)
    {
        // The share of a day's rounds in each hour: low at night, highest at 20:00 (peak / mean = 2).
        var weight = Enumerable.Range(0, 24).Select(h => 1 + Math.Cos((h - 20) / 24.0 * 2 * Math.PI)).ToArray();
        // The weights run from 0 at 08:00 to 2 at 20:00 and add up to about 24, so 500,000 rounds
        // a day peak at roughly 41,667 an hour, or 11.6 a second.
        double total = weight.Sum();
        // Workers are keyed by the time they become free, so the one taken out is the earliest
        // available. The queue lives through all 24 hours, which carries a backlog from one hour
        // into the next.
        var free = new PriorityQueue<int, double>();
        for (int w = 0; w < workers; w++) free.Enqueue(w, 0);
        var waits = new List<double>[24];
        double t = 0;
        for (int h = 0; h < 24; h++)
        {
            waits[h] = new List<double>();
            double rate = perDay * weight[h] / total / 3600.0;   // a second
            double end = (h + 1) * 3600.0;
            t = Math.Max(t, h * 3600.0);
            while (true)
            {
                // An exponential gap with a mean of 1 / rate makes the arrivals random and
                // independent. Taking the draw from 1 keeps the logarithm's argument above zero.
                // At 08:00 the rate is 0, a positive draw divided by it is infinite, and the hour
                // ends without arrivals.
                t += -Math.Log(1 - rng.NextDouble()) / rate;
                // A gap that crosses the hour is thrown away and drawn again at the next hour's
                // rate. That does not skew the arrivals, because an exponential gap has no memory
                // of the time already waited.
                if (t >= end) { t = end; break; }
                free.TryDequeue(out int worker, out double at);
                // An arrival at 100 s whose earliest worker is free at 103 s waits 3 s; had the
                // worker been free at 98 s, it would wait 0. The wait counts for the hour of
                // arrival, even if the start falls in a later one.
                double start = Math.Max(t, at);
                waits[h].Add(start - t);
                free.Enqueue(worker, start + service[rng.Next(service.Length)]);
            }
        }
        int peak = Enumerable.Range(0, 24).OrderByDescending(h => waits[h].Count).First();
        var sorted = waits[peak].OrderBy(x => x).ToArray();
        // Percentiles are read by index from the sorted waits: of 41,667, the median is at 20,833
        // and the 95th percentile at 39,583.
        return (peak, sorted.Length, sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)], sorted[^1]);
    }

    /// <summary>
    /// Despite the name, waits of 10 seconds or more come out in minutes: 0.25 gives 250 ms, 90
    /// gives 1.5 min.
    /// </summary>
    private static string Ms(double seconds) => seconds < 10 ? $"{seconds * 1000:0} ms" : $"{seconds / 60:0.0} min";

    /// <summary>
    /// Reads the length from the replay's first "frames " line at 60 frames a second, so "frames
    /// 5400" is 90 seconds. A replay without that line counts as 0.
    /// </summary>
    private static double GameSeconds(string replay)
    {
        foreach (var line in replay.Split('\n'))
            if (line.StartsWith("frames ", StringComparison.Ordinal)) return int.Parse(line[7..], CultureInfo.InvariantCulture) / 60.0;
        return 0;
    }

    private static byte[] Pack(string text)
    {
        using var buffer = new MemoryStream();
        // The gzip stream must be closed before the buffer is read, because closing it writes the
        // last block and the trailer; otherwise the size would come out too small.
        using (var gz = new GZipStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true)) gz.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    /// <summary>
    /// Runs the game to its end and throws on a non-zero exit code, so Main never reads the
    /// recording of a failed run. The game's standard output is read and dropped.
    /// </summary>
    private static void Run(string gameDll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(gameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("the game failed: " + p.StandardError.ReadToEnd());
    }

    private static string Cpu()
    {
        try
        {
            // Where /proc does not exist, opening the file throws a kind of IOException, which
            // ends in "cpu unknown" below.
            var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
            return line == null ? "cpu unknown" : line[(line.IndexOf(':') + 1)..].Trim();
        }
        catch (IOException) { return "cpu unknown"; }
    }
}
