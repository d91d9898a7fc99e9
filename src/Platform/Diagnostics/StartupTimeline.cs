namespace Skitter.Platform.Diagnostics;

/// <summary>
/// The moments of the start-up's steps, when the environment variable SKITTER_STARTUP_TIMELINE is 1:
/// kept in memory as they pass (writing them as they come would start the console on the way and
/// slow what is being timed) and written to standard error by <see cref="Write"/>, once the first
/// frame is shown, one line a step: "startup &lt;Unix microseconds&gt; &lt;thread&gt; &lt;step&gt;".
/// bench/startup.sh reads them to say where the time to the first frame goes. Off, a mark costs one test.
/// </summary>
public static class StartupTimeline
{
    private static readonly bool on = Environment.GetEnvironmentVariable("SKITTER_STARTUP_TIMELINE") == "1";
    private static readonly List<(long micros, int thread, string step)> marks = on ? new(64) : null;

    public static void Mark(string step)
    {
        if (!on) return;
        long micros = (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;
        lock (marks) marks.Add((micros, Environment.CurrentManagedThreadId, step));
    }

    /// <summary>Writes the marks made so far, and forgets them.</summary>
    public static void Write()
    {
        if (!on) return;
        lock (marks)
        {
            foreach (var (micros, thread, step) in marks) Console.Error.WriteLine($"startup {micros} {thread} {step}");
            marks.Clear();
        }
    }
}
