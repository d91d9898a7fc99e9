using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Holds the window's frames to a rate by sleeping until each frame's moment comes. The window
/// library's own cap sleeps most of the wait and spins through the rest, reading the clock in a
/// loop: on a still screen that kept a core busy doing nothing. Moments follow each other a period
/// apart, so a frame woken a little late is made up by the next one's shorter wait. A frame that
/// ends after the next one's moment has passed is followed at once, with no sleep: past a whole
/// period late, the count starts afresh from it instead of rushing frames to catch up (a frame of
/// 18 ms at 60 Hz is followed by the next one, not by 17 ms more of sleep).
/// </summary>
internal sealed class FramePacer
{
    private long next;   // Stopwatch timestamp of the moment the frame just drawn was due; 0: none yet

    /// <summary>Sleeps until the next frame of <paramref name="rate"/> frames a second is due (0 or less: no wait).</summary>
    public void Wait(int rate)
    {
        long left = Plan(Stopwatch.GetTimestamp(), rate, Stopwatch.Frequency);
        if (left > 0) Sleep(left);
    }

    /// <summary>
    /// The wait, in ticks of <paramref name="frequency"/> a second, from <paramref name="now"/> (the
    /// frame just drawn) to the next frame's moment; 0 when it is due already.
    /// </summary>
    internal long Plan(long now, int rate, long frequency)
    {
        if (rate <= 0)
        {
            next = 0;
            return 0;
        }
        long period = frequency / rate;
        // The first frame paced, or one so late that its successor's moment has passed as well.
        if (next == 0 || now - next >= period)
        {
            next = now;
            return 0;
        }
        next += period;
        return Math.Max(0, next - now);
    }

    private static void Sleep(long ticks)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            long ns = (long)(ticks * (1e9 / Stopwatch.Frequency));
            var request = new Timespec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            // Interrupted by a signal, it goes on sleeping for what is left.
            while (nanosleep(ref request, out var remaining) != 0 && Marshal.GetLastPInvokeError() == EINTR) request = remaining;
            return;
        }
        Thread.Sleep(TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
    }

    private const int EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int nanosleep(ref Timespec request, out Timespec remaining);
}
