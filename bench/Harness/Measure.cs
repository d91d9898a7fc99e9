using System.Diagnostics;

namespace Skitter.Bench;

/// <summary>A timing of one piece of work: time per run (median over rounds) and bytes allocated per run.</summary>
public readonly record struct Sample(double NanosecondsPerRun, double NanosecondsBest, double BytesPerRun, long Runs);

public static class Measure
{
    /// <summary>
    /// Runs <paramref name="body"/> <paramref name="warmup"/> times (so the JIT has settled on its final
    /// code), then <paramref name="rounds"/> rounds of <paramref name="runsPerRound"/> runs each.
    /// Time is the median round, so one interrupted round does not skew it; bytes are counted on
    /// this thread over every measured run.
    /// </summary>
    public static Sample Run(Action body, int runsPerRound, int rounds = 9, int warmup = -1)
    {
        Warm(body, runsPerRound, warmup);
        var perRun = new double[rounds];
        long bytes = 0;
        for (int r = 0; r < rounds; r++) bytes += Round(body, runsPerRound, out perRun[r]);
        return Summarise(perRun, bytes, runsPerRound);
    }

    /// <summary>
    /// Times two pieces of work in alternating rounds, a b a b ..., so that a change in the machine's
    /// speed (other work on it, clock changes) touches both alike; the ratio a / b is taken round
    /// pair by round pair and its median returned.
    /// </summary>
    public static (Sample A, Sample B, double Ratio) Paired(Action a, Action b, int runsPerRound, int rounds = 15, int warmup = -1)
    {
        Warm(a, runsPerRound, warmup);
        Warm(b, runsPerRound, warmup);
        var ta = new double[rounds];
        var tb = new double[rounds];
        var ratios = new double[rounds];
        long bytesA = 0, bytesB = 0;
        for (int r = 0; r < rounds; r++)
        {
            bytesA += Round(a, runsPerRound, out ta[r]);
            bytesB += Round(b, runsPerRound, out tb[r]);
            ratios[r] = ta[r] / tb[r];
        }
        Array.Sort(ratios);
        return (Summarise(ta, bytesA, runsPerRound), Summarise(tb, bytesB, runsPerRound), ratios[rounds / 2]);
    }

    private static void Warm(Action body, int runsPerRound, int warmup)
    {
        if (warmup < 0) warmup = Math.Max(runsPerRound, 100);
        for (int i = 0; i < warmup; i++) body();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static long Round(Action body, int runs, out double nanosecondsPerRun)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < runs; i++) body();
        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        nanosecondsPerRun = ticks * (1e9 / Stopwatch.Frequency) / runs;
        return bytes;
    }

    private static Sample Summarise(double[] perRun, long bytes, int runsPerRound)
    {
        var sorted = (double[])perRun.Clone();
        Array.Sort(sorted);
        long runs = (long)runsPerRound * perRun.Length;
        return new Sample(sorted[sorted.Length / 2], sorted[0], bytes / (double)runs, runs);
    }
}
