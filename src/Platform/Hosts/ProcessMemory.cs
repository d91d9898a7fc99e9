using System.Runtime;
using System.Runtime.InteropServices;

namespace Skitter.Platform.Hosts;

/// <summary>
/// How a window's process keeps its resident memory to what it uses. Two things held memory the
/// game was done with:
/// - Linux's allocator raises its "large block" size to that of the largest block freed (up to
///   32 MB), so after the first decoded picture was let go, later pictures and glyph sheets came
///   from its heaps, which it keeps, instead of from the system, which takes them back on free.
///   The sizes are pinned to the allocator's own starting values once the first frame is shown
///   (the start's own large blocks come faster from its heaps, and the first frame waits for them).
/// - Starting a scene (reading its data, building its entities, decoding) leaves some megabytes of
///   garbage and room in the managed heap, which no collection in a still menu would give back.
///   The first still spell after the start (<see cref="AfterFrame"/>) collects once and returns
///   what is free to the system: a pause of a few milliseconds on a frame that had nothing to draw.
/// </summary>
internal sealed class ProcessMemory
{
    // Frames in a row whose picture stood still (the start's loading and fade-in are over): a quarter
    // of a second, less than the half second after which a still picture is drawn afresh anyway.
    private const int StillFramesBeforeSettling = 15;

    private int stillFrames;
    private bool settled;

    /// <summary>After each display frame: true when its picture was the one on screen already.</summary>
    public void AfterFrame(bool still)
    {
        if (settled) return;
        stillFrames = still ? stillFrames + 1 : 0;
        if (stillFrames < StillFramesBeforeSettling) return;
        settled = true;
        Settle();
    }

    /// <summary>True once the start's garbage has been collected and the free memory given back.</summary>
    public bool Settled => settled;

    internal static void Settle()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private const int MTrimThreshold = -1, MMmapThreshold = -3;
    // glibc's starting values: blocks of 128 KiB and more are the system's, and freed heap tops of 128 KiB go back.
    private const int LargeBlock = 128 * 1024;
    private static int pinned;

    /// <summary>Pins the allocator's large-block and trim sizes (glibc on Linux; elsewhere nothing). Harmless twice.</summary>
    public static void PinAllocatorSizes()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref pinned, 1) == 1) return;
        try
        {
            mallopt(MMmapThreshold, LargeBlock);
            mallopt(MTrimThreshold, LargeBlock);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc (musl has no such knobs): its allocator is left as it is.
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int parameter, int value);
}
