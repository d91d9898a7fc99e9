using System.Runtime.InteropServices;

namespace Skitter.Platform.Core;

/// <summary>
/// Lowers the CPU priority of the calling thread, for work nothing on screen waits for (fonts for
/// later frames, the local games board opening): on a machine with few cores it then takes the
/// time the frame loop leaves instead of the loop's. The runtime's own thread priorities do nothing
/// on Linux, so there the thread's nice value is raised; elsewhere the runtime's setting is used.
/// Harmless when the system refuses: the work then runs as before.
/// </summary>
public static partial class BackgroundPriority
{
    // Linux weighs nice 10 at about a tenth of nice 0: a busy frame loop keeps nine tenths of a shared core.
    private const int Nice = 10;
    private const int PrioProcess = 0;

    public static void Lower()
    {
        try
        {
            if (OperatingSystem.IsLinux()) SetPriority(PrioProcess, GetThreadId(), Nice);
            else Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or PlatformNotSupportedException) { }
    }

    // With PRIO_PROCESS and a thread's id, Linux sets that one thread's nice value.
    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
