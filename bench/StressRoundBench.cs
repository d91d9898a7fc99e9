using System.Diagnostics;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// The stress round headless, on one core: frames per second, bytes allocated per frame after the
/// warm-up (spawns, kills and effects included) and garbage collections over ten minutes of play,
/// with how crowded the arena was and how much happened meanwhile.
/// </summary>
public sealed class StressRoundBench : IBenchmark
{
    private const int WarmupFrames = 60 * 60;            // a minute of play: the pools fill, the code settles
    private const int SoakFrames = 10 * 60 * 60;         // ten minutes of play
    private const int SettleChunk = 1000;
    private const int FingerprintFrame = 40_000;         // always inside the run, whatever the settling took

    public string Name => "stress-round";

    public void Run(BenchOutput o)
    {
        PinToOneCore(o);
        using var round = new StressRound(seed: 17);
        var scene = round.Scene;
        var host = new HeadlessHost { Script = round.Steer };
        int frame = 0;
        string fingerprint = null;
        long excluded = 0;   // bytes the bench itself allocates between frames, not the game's
        void Step()
        {
            host.Step(scene, ++frame);
            if (frame != FingerprintFrame) return;
            long a = GC.GetAllocatedBytesForCurrentThread();
            fingerprint = round.Fingerprint();
            excluded += GC.GetAllocatedBytesForCurrentThread() - a;
        }
        while (!round.Playing && frame < 60 * 30) Step();
        if (!round.Playing) throw new InvalidOperationException("the stress round did not reach play");
        for (int i = 0; i < WarmupFrames; i++) Step();
        string pools = round.SizePools();
        int settling = SettleTheJit(Step);

        var timed = Measure.Run(Step, 1000, rounds: 9, warmup: 0);

        // Ten minutes more: allocation and collections over the whole stretch, the crowd sampled each second.
        int gc0 = GC.CollectionCount(0), gc1 = GC.CollectionCount(1), gc2 = GC.CollectionCount(2);
        int kills = round.Kills, texts = round.Events(EventID.SyncTempScore), combos = round.Events(EventID.UpCombo), coins = round.Events(EventID.SyncTempCoin);
        var crowd = new List<int>(SoakFrames / 60);
        using var sampler = Environment.GetEnvironmentVariable("SKITTER_BENCH_ALLOCS") == "1" ? new AllocationSampler() : null;
        sampler?.Start();
        int entitiesBefore = scene.EntityCount;
        long before = GC.GetAllocatedBytesForCurrentThread(), excludedBefore = excluded;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < SoakFrames; i++)
        {
            Step();
            if (i % 60 == 0)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                crowd.Add(round.EnemiesInPlay());
                excluded += GC.GetAllocatedBytesForCurrentThread() - a;   // the sampling's own list growth is not the game's
            }
        }
        clock.Stop();
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before - (excluded - excludedBefore)) / (double)SoakFrames;
        int collections = GC.CollectionCount(0) - gc0 + GC.CollectionCount(1) - gc1 + GC.CollectionCount(2) - gc2;
        crowd.Sort();
        if (sampler != null)
            foreach (var (type, n) in sampler.Top(15)) o.Note($"allocation samples (about 100 KB each): {n,5} {type}");

        o.Note($"stress round: bot-steered shielded player, {StressRound.PatternFile}, seed 17; {WarmupFrames} frames of warm-up and {settling} more while the runtime recompiled hot code, then {timed.Runs} timed and {SoakFrames} soak frames");
        o.Note($"enemies in play over the soak: min {crowd[0]}, median {crowd[crowd.Count / 2]}, max {crowd[^1]}; " +
               $"{round.Kills - kills} kills, {round.Events(EventID.SyncTempScore) - texts} scores with floating texts, " +
               $"{round.Events(EventID.UpCombo) - combos} combo level changes, {round.Events(EventID.SyncTempCoin) - coins} coins taken");
        o.Note($"pools sized after the warm-up at twice what it needed of each: {pools}");
        o.Figure("entities made during the soak (a crowd larger than ever)", scene.EntityCount - entitiesBefore, "");
        o.Note($"the round at frame {FingerprintFrame}: {fingerprint}");
        o.Figure("frame, headless (one core)", timed.NanosecondsPerRun / 1000, "us");
        o.AtLeast("frames per second on one core", 1e9 / timed.NanosecondsPerRun, "fps", 10000);
        o.Figure("ten minutes of play took", clock.Elapsed.TotalSeconds, "s");
        o.AtMost("bytes allocated per frame after warm-up", bytesPerFrame, "B", 0);
        o.AtMost("garbage collections in ten minutes of play", collections, "", 0);
    }

    /// <summary>
    /// Plays on until the runtime has stopped recompiling hot code (it does so in the background, on
    /// this same core), so the timing sees the game's steady speed, as a real game has it long before
    /// its first minute is over; at 60 frames a second the warm-up lasts a minute, here under a second.
    /// </summary>
    private static int SettleTheJit(Action step)
    {
        int frames = 0, quiet = 0;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        // Two quiet stretches in a row: the recompiler works in bursts, with pauses between them.
        for (int chunk = 0; chunk < 60 && quiet < 2; chunk++)
        {
            for (int i = 0; i < SettleChunk; i++) step();
            frames += SettleChunk;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return frames;
    }

    // One core, as the target says: the game is single-threaded, but the runtime's helpers are not.
    private static void PinToOneCore(BenchOutput o)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsWindows()) return;
        try { Process.GetCurrentProcess().ProcessorAffinity = 1; }
        catch (Exception ex) when (ex is PlatformNotSupportedException or System.ComponentModel.Win32Exception) { o.Note("could not pin to one core: " + ex.Message); }
    }
}
