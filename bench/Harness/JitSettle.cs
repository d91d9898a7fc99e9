using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Skitter.Bench;

/// <summary>
/// Plays on until the runtime has stopped compiling. Tiered compilation first waits for a quiet
/// spell (the tiering delay) before it counts calls, then recompiles hot methods in the background
/// in bursts. The delay is 100 ms, ten times that when the process has one core, and it starts over
/// whenever a method runs for the first time, precompiled ones included, which the count of compiled
/// methods does not see. So on one core a check made on that count alone passes while the hot code
/// still runs as first compiled, and the frames measured after it ran about six times slower
/// than the same frames a few seconds later. Settled is therefore told by the runtime itself: its
/// tiering events say the delay is over and the background compiler idle, and two stretches in a
/// row of at least half a second each then pass with no method compiled and no tiering event.
/// </summary>
internal static class JitSettle
{
    private static TieringWatch watch;

    /// <summary>Runs <paramref name="play"/> until settled (a minute at most); returns how many times it ran.</summary>
    public static int Run(Action play)
    {
        if (watch == null)
        {
            watch = new TieringWatch();
            // Its state is known from the next end of a delay: a method's first run starts one, or prolongs the one running.
            FirstRun();
        }
        int runs = 0, quiet = 0;
        var limit = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        long events = watch.Events;
        while (quiet < 2 && limit.Elapsed.TotalSeconds < 60)
        {
            var stretch = Stopwatch.StartNew();
            do { play(); runs++; } while (stretch.Elapsed.TotalSeconds < 0.5);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            long seen = watch.Events;
            quiet = now == compiled && seen == events && watch.Idle ? quiet + 1 : 0;
            compiled = now;
            events = seen;
        }
        return runs;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FirstRun() { }

    /// <summary>The runtime's tiered-compilation events: whether the tiering delay runs and the background compiler works.</summary>
    private sealed class TieringWatch : EventListener
    {
        private const EventKeywords TieredCompilation = (EventKeywords)0x1000000000;
        private long events;
        private volatile bool delaying = true;   // not known until the runtime says: taken as still waiting
        private volatile bool compiling;
        private volatile bool resumed;

        public long Events => Interlocked.Read(ref events);

        /// <summary>The delay has ended at least once since watching began, is not running again, and nothing is being recompiled.</summary>
        public bool Idle => resumed && !delaying && !compiling;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, TieredCompilation);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            switch (e.EventName)
            {
                case "TieredCompilationPause": delaying = true; break;
                case "TieredCompilationResume": delaying = false; resumed = true; break;
                case "TieredCompilationBackgroundJitStart": compiling = true; break;
                case "TieredCompilationBackgroundJitStop": compiling = false; break;
                default: return;
            }
            Interlocked.Increment(ref events);
        }
    }
}
