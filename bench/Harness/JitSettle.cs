using System.Diagnostics;

namespace Skitter.Bench;

/// <summary>
/// Plays on until the runtime has stopped compiling: tiered compilation waits for a quiet spell of
/// about a tenth of a second before it counts calls, then recompiles hot methods in the background
/// in bursts, so a check made by frames (a few thousand headless frames pass in that tenth of a
/// second) passes before it is done, most of all on one core, where the recompiling competes with
/// the game. Settled is two stretches in a row of at least half a second each with no method compiled.
/// </summary>
internal static class JitSettle
{
    /// <summary>Runs <paramref name="play"/> until settled (a minute at most); returns how many times it ran.</summary>
    public static int Run(Action play)
    {
        int runs = 0, quiet = 0;
        var limit = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (quiet < 2 && limit.Elapsed.TotalSeconds < 60)
        {
            var stretch = Stopwatch.StartNew();
            do { play(); runs++; } while (stretch.Elapsed.TotalSeconds < 0.5);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == compiled ? quiet + 1 : 0;
            compiled = now;
        }
        return runs;
    }
}
