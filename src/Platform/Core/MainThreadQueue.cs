using System.Collections.Concurrent;

namespace Skitter.Platform.Core;

/// <summary>
/// Work handed to the game's main thread. Outside services (a video client, a games service) may
/// report from any thread; what they post here runs in the next frame, among the late systems,
/// on the thread that runs the frames. Work posted while the queue drains waits for the next frame,
/// so a handler that posts again cannot keep a frame from ending.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work)
    {
        if (work != null) queue.Enqueue(work);
    }

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call began; a failing item is logged and the rest still run.</summary>
    public void Drain()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception ex) { Log.Error($"work posted to the main thread failed: {ex}"); }
        }
    }
}
