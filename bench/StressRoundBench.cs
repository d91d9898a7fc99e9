using System.Diagnostics;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// The stress round headless, on the cores it is given (bench/all.sh gives it one; it never pins
/// itself, so a caller's taskset holds): frames per second, bytes allocated per frame after the
/// warm-up (spawns, kills and effects included) and garbage collections over ten minutes of play,
/// with how crowded the arena was and how much happened meanwhile.
/// </summary>
public sealed class StressRoundBench : IBenchmark
{
    private const int WarmupFrames = 60 * 60;            // a minute of play: the pools fill, the code settles
    private const int SoakSeconds = 10 * 60;             // ten minutes of play
    private const int FingerprintFrame = 40_000;         // always reached before the soak, whatever the settling took

    public string Name => "stress-round";

    public void Run(BenchOutput o)
    {
        using var round = new StressRound(seed: 17);
        var scene = round.Scene;
        var host = new HeadlessHost { Script = round.Steer };
        int frame = 0;
        string fingerprint = null;
        void Step()
        {
            host.Step(scene, ++frame);
            if (frame == FingerprintFrame) fingerprint = round.Fingerprint();
        }
        while (!round.Playing && frame < 60 * 30) Step();
        if (!round.Playing) throw new InvalidOperationException("the stress round did not reach play");
        for (int i = 0; i < WarmupFrames; i++) Step();
        string pools = round.SizePools();
        var play = new Stretch(Step, round, SoakSeconds);
        int settling = JitSettle.Run(() => play.Seconds(1)) * 60;

        var timed = Measure.Run(Step, 1000, rounds: 9, warmup: 0);
        // The fingerprint's own lists and strings stay out of the soak.
        while (frame < FingerprintFrame) Step();

        // Ten minutes more: allocation and collections over the whole stretch, the crowd counted each second.
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        int kills = round.Kills, texts = round.Events(EventID.SyncTempScore), combos = round.ComboChanges, rises = round.ComboRises;
        Span<int> pickups = stackalloc int[4];
        for (int k = 0; k < 4; k++) pickups[k] = round.Pickups(k);
        using var sampler = Environment.GetEnvironmentVariable("SKITTER_BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        sampler?.Start();
        int entitiesBefore = scene.EntityCount;
        play.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        play.Seconds(SoakSeconds);
        var took = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        sampler?.Stop();
        int collections = GC.CollectionCount(0) - gc0 + GC.CollectionCount(1) - gc1 + GC.CollectionCount(2) - gc2;
        var crowd = play.Crowd;
        Array.Sort(crowd);
        int inRange = 0;
        foreach (int n in crowd) if (n >= 60 && n <= 100) inRange++;

        o.Note($"stress round: bot-steered shielded player, {StressRound.PatternFile}, seed 17; {WarmupFrames} frames of warm-up and {settling} more while the runtime recompiled hot code, then {timed.Runs} timed frames, play on to frame {FingerprintFrame} at least, and {SoakSeconds * 60} soak frames (from frame {frame - SoakSeconds * 60 + 1})");
        o.Note($"enemies in play over the soak, counted each second: min {crowd[0]}, 5th percentile {crowd[crowd.Length / 20]}, median {crowd[crowd.Length / 2]}, " +
               $"95th percentile {crowd[crowd.Length - 1 - crowd.Length / 20]}, max {crowd[^1]}; between 60 and 100 in {100.0 * inRange / crowd.Length:F0} % of the seconds");
        o.Note($"{round.Kills - kills} kills, {round.Events(EventID.SyncTempScore) - texts} scores with floating texts, " +
               $"{round.ComboChanges - combos} combo level changes ({round.ComboRises - rises} of them up to x2 or more, each showing the badge); pickups taken: {round.Pickups(0) - pickups[0]} coins, " +
               $"{round.Pickups(1) - pickups[1]} shields, {round.Pickups(2) - pickups[2]} shoes, {round.Pickups(3) - pickups[3]} lightning");
        o.Note($"pools sized after the warm-up at twice what it needed of each ({StressRound.PickupsHeld} more at least, pickups {2 * StressRound.PickupsHeld} at least): {pools}");
        if (sampler != null)
        {
            var top = sampler.Top(15);
            if (top.Count == 0) o.Note("allocation samples over the soak (one about every 100 KB): none");
            foreach (var (type, n) in top) o.Note($"allocation samples over the soak (one about every 100 KB): {n,5} {type}");
        }
        o.Figure("entities made during the soak (a crowd larger than ever)", scene.EntityCount - entitiesBefore, "");
        o.Note($"the round at frame {FingerprintFrame}: {fingerprint}");
        o.Figure("frame, headless (one core)", timed.NanosecondsPerRun / 1000, "us");
        o.AtLeast($"frames per second on {Cores()}", 1e9 / timed.NanosecondsPerRun, "fps", 10000);
        o.Figure("ten minutes of play took", took.TotalSeconds, "s");
        o.Figure("frames of the soak that allocated", play.AllocatingFrames, "");
        o.AtMost("bytes allocated per frame after warm-up", bytes / (double)(SoakSeconds * 60), "B", 0);
        o.AtMost("garbage collections in ten minutes of play", collections, "", 0);
    }

    /// <summary>
    /// Play a second at a time, counting the crowd after each second and the frames that allocated.
    /// The soak is this, and so is the settling before it: the runtime has compiled these few
    /// small methods for good before the soak starts, so what the soak measures is the frames and
    /// the counting only, never the runtime replacing a long-running loop's code as it goes.
    /// </summary>
    private sealed class Stretch(Action step, StressRound round, int seconds)
    {
        public readonly int[] Crowd = new int[seconds];
        private int second;

        public int AllocatingFrames { get; private set; }

        public void Reset()
        {
            second = 0;
            AllocatingFrames = 0;
        }

        public void Seconds(int n)
        {
            for (int i = 0; i < n; i++) OneSecond();
        }

        private void OneSecond()
        {
            for (int f = 0; f < 60; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                step();
                if (GC.GetAllocatedBytesForCurrentThread() != before) AllocatingFrames++;
            }
            Crowd[second++ % Crowd.Length] = round.EnemiesInPlay();
        }
    }

    // The cores this process may run on, as the caller's affinity gives them (bench/all.sh gives one).
    private static string Cores()
    {
        int n = Environment.ProcessorCount;
        return n == 1 ? "one core" : $"{n} cores";
    }
}
