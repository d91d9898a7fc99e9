using Xunit;

namespace Skitter.Platform.Tests.Routines;

/// <summary>Timers made once and started again: each start is a new run, and an old run's handle stops nothing new.</summary>
public class RestartableRoutineTests
{
    private sealed class Owner : Component { }

    [Fact]
    public void A_restarted_timer_runs_afresh_for_its_new_length_and_allocates_nothing()
    {
        var scene = new Scene(1);
        var owner = scene.CreateEntity("player").AddComponent<Owner>();
        var log = new List<(bool on, int frame)>(16);
        var timer = new DelayedCall(() => log.Add((true, scene.Time.FrameCount)), () => log.Add((false, scene.Time.FrameCount)));
        void Frames(int n) { for (int i = 0; i < n; i++) scene.RunFrame(0.1f); }

        var first = timer.Start(owner, 1f);
        Frames(5);
        var second = timer.Start(owner, 0.3f);   // a second pair of shoes before the first ran out
        Assert.False(first.IsRunning);
        first.Stop();                             // the old handle: the new run goes on
        Assert.True(second.IsRunning);
        Frames(3);
        Assert.Equal(new[] { (true, 0), (true, 5), (false, 8) }, log);
        Assert.False(timer.IsRunning);

        long before = GC.GetAllocatedBytesForCurrentThread();
        timer.Start(owner, 2f);
        Frames(25);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal((false, 28), log[^1]);
        scene.Dispose();
    }

    [Fact]
    public void More_timers_running_at_once_than_ever_before_allocate_nothing()
    {
        // A crowded moment met for the first time late in a round (a fuse per bomber, a warning per
        // spawn): the scheduler's records for them must already be there.
        var scene = new Scene(1);
        const int crowd = 200;
        var owners = new Owner[crowd];
        var timers = new DelayedCall[crowd];
        int ended = 0;
        Action end = () => ended++;
        for (int i = 0; i < crowd; i++)
        {
            owners[i] = scene.CreateEntity("bomber " + i).AddComponent<Owner>();
            timers[i] = new DelayedCall(null, end);
        }
        scene.RunFrame(0.1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < crowd; i++) timers[i].Start(owners[i], 0.5f);
        for (int f = 0; f < 6; f++) scene.RunFrame(0.1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(crowd, ended);
        Assert.Equal(0, bytes);
        scene.Dispose();
    }
}
