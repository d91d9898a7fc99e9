/*
 * Checks when and where queued callbacks run, once through a scene's frame and once by draining a
 * bare queue by hand.
 */
using Xunit;

namespace Skitter.Platform.Tests.Video;

/// <summary>Work posted from other threads runs on the frame's thread, in the next frame.</summary>
public sealed class MainThreadQueueTests
{
    [Fact]
    public async Task Work_posted_from_another_thread_runs_in_the_next_frame_on_the_frame_thread()
    {
        var scene = new Scene(1, new ResourceStore(Path.GetTempPath()));
        var queue = scene.MainThread;
        // Neither a thread id nor a frame count is -1, so the value shows the callback has not
        // run.
        int ranOn = -1, ranAt = -1;
        await Task.Run(() => queue.Post(() => { ranOn = Environment.CurrentManagedThreadId; ranAt = scene.Time.FrameCount; }));
        Assert.Equal(-1, ranOn);
        // Read after the await, which may resume on another thread than the one the test began on.
        int frameThread = Environment.CurrentManagedThreadId;
        scene.RunFrame(1 / 60f);
        Assert.Equal(frameThread, ranOn);
        Assert.Equal(1, ranAt);
        scene.Dispose();
    }

    [Fact]
    public void Work_posted_while_draining_waits_a_frame_and_a_failure_does_not_stop_the_rest()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        // The nested post happens during the first drain and must be left for the second.
        queue.Post(() => { ran.Add("a"); queue.Post(() => ran.Add("later")); });
        queue.Post(() => throw new InvalidOperationException("broken"));
        queue.Post(() => ran.Add("b"));
        queue.Drain();
        Assert.Equal(new[] { "a", "b" }, ran);
        queue.Drain();
        Assert.Equal(new[] { "a", "b", "later" }, ran);
    }
}
