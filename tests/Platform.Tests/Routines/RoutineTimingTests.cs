/*
 * Starts routines on game-time, real-time and frame waits, runs a set number of frames of a given
 * length, and compares the frames at which they resumed. Once and Chain are the usual bodies and
 * mark the bed after each wait. Real-time waits also advance by the frame length handed to Run, so
 * the expected frames follow from arithmetic and not from the machine's clock.
 */
using System.Collections;
using Xunit;

namespace Skitter.Platform.Tests.Routines;

/// <summary>When a routine resumes after each kind of wait.</summary>
public class RoutineTimingTests
{
    /// <summary>
    /// 1/60 is not an exact float, yet 30 such frames must count as 0.5 s: rounding may not push
    /// the resume to frame 31.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f, 0.5f, 30)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.1f, 0.25f, 3)]          // the deadline falls inside frame 3: resume there
    [InlineData(1 / 30f, 1f, 30)]
    [InlineData(1 / 144f, 2f, 288)]
    [InlineData(0.3f, 0.05f, 1)]          // the frame is clamped to 0.1 s; still the first frame
    public void A_game_time_wait_resumes_in_the_first_frame_at_which_it_has_run_out(float frame, float seconds, int expectedFrame)
    {
        var bed = new RoutineBed();
        bed.Start(Once(bed, new WaitForSeconds(seconds)));
        bed.Run(expectedFrame + 3, frame);
        Assert.Equal(new[] { $"done@{expectedFrame}" }, bed.Marks);
    }

    [Fact]
    public void Chained_waits_count_from_each_deadline_so_the_overshoot_is_not_lost()
    {
        var bed = new RoutineBed();
        // Counted from the frame of each resume, every wait would take 3 frames and the tenth
        // would end at frame 30, not 25.
        bed.Start(Chain(bed, 10, new WaitForSeconds(0.05f)));
        bed.Run(40, 0.02f);
        // Deadlines at 0.05, 0.10, ... 0.50 s, frames every 0.02 s: frame 3 (0.06), 5 (0.10), 8 (0.16), ...
        Assert.Equal(new[] { "w@3", "w@5", "w@8", "w@10", "w@13", "w@15", "w@18", "w@20", "w@23", "w@25" }, bed.Marks);
    }

    [Fact]
    public void Several_short_waits_that_end_within_one_frame_all_end_in_that_frame()
    {
        var bed = new RoutineBed();
        // Deadlines 0.01 and 0.02 fall in frame 1 (0.025 s); 0.03, 0.04 and 0.05 fall in frame 2,
        // since a deadline equal to the frame's time counts as reached.
        bed.Start(Chain(bed, 5, new WaitForSeconds(0.01f)));
        bed.Run(3, 0.025f);
        Assert.Equal(new[] { "w@1", "w@1", "w@2", "w@2", "w@2" }, bed.Marks);
    }

    [Fact]
    public void Real_time_waits_run_on_while_the_game_is_frozen_and_game_waits_stand_still()
    {
        var bed = new RoutineBed(timeScale: 0f);
        bed.Start(Once(bed, new WaitForSecondsRealtime(0.1f), "real"));
        bed.Start(Once(bed, new WaitForSeconds(0.1f), "game"));
        bed.Start(Chain(bed, 3, new WaitForSecondsRealtime(0.03f), "r3"));
        bed.Run(100, 0.02f);
        // The chain is due at 0.03, 0.06 and 0.09 s: frames 2, 3 and 5. In frame 5 real comes
        // first, though due later, as it was started first.
        Assert.Equal(new[] { "r3@2", "r3@3", "real@5", "r3@5" }, bed.Marks);

        bed.Marks.Clear();
        bed.Scene.Time.TimeScale = 1f;
        // The frozen frames used up none of the 0.1 s, so the game wait needs 5 more frames after
        // the 100.
        bed.Run(10, 0.02f);
        Assert.Equal(new[] { "game@105" }, bed.Marks);
    }

    [Fact]
    public void A_frame_wait_resumes_in_the_next_frame_wherever_the_routine_was_started()
    {
        var bed = new RoutineBed();
        bed.Start(Chain(bed, 2, null, "before"));
        // Its Update starts the routine during frame 1, and a frame wait must not end in the frame
        // it began in, so the first mark is at 2.
        var starter = bed.Scene.CreateEntity("starter").AddComponent<StartsInUpdate>();
        starter.Body = () => Chain(bed, 2, WaitFrame.Instance, "inUpdate");
        bed.Run(4, 1 / 60f);
        Assert.Equal(new[] { "before@1", "before@2", "inUpdate@2", "inUpdate@3" }, bed.Marks);
    }

    [Fact]
    public void A_routine_runs_up_to_its_first_wait_when_started()
    {
        var bed = new RoutineBed();
        var handle = bed.Start(Steps(bed));
        Assert.Equal(new[] { "first@0" }, bed.Marks);
        Assert.True(handle.IsRunning);
        bed.Run(1, 1 / 60f);
        Assert.Equal(new[] { "first@0", "second@1" }, bed.Marks);
        Assert.False(handle.IsRunning);

        static IEnumerator Steps(RoutineBed bed)
        {
            bed.Mark("first");
            yield return null;
            bed.Mark("second");
        }
    }

    [Fact]
    public void A_zero_or_negative_wait_waits_one_frame_instead_of_spinning()
    {
        var bed = new RoutineBed();
        bed.Start(bed.Forever(new WaitForSeconds(0f), "zero"));
        bed.Start(bed.Forever(new WaitForSeconds(-3f), "negative"));
        bed.Start(bed.Forever(new WaitForSecondsRealtime(float.NaN), "nan"));
        // Forever has no end of its own, so a wait that took no frame would hang here. Three
        // routines over 3 frames make 9 marks.
        bed.Run(3, 1 / 60f);
        Assert.Equal(9, bed.Marks.Count);
        Assert.Equal(3, bed.Marks.Count(m => m.EndsWith("@3")));
    }

    [Fact]
    public void One_wait_built_once_serves_many_routines_at_once()
    {
        var bed = new RoutineBed();
        var shared = new WaitForSeconds(0.1f);
        // Each routine needs its own deadline, as the wait object is shared: b, started at 0.04 s,
        // is due at 0.14 s (frame 7) and 0.24 s (frame 12), whatever a and c do.
        bed.Start(bed.Forever(shared, "a"));
        bed.Run(2, 0.02f);
        bed.Start(bed.Forever(shared, "b"));   // at 0.04 s
        bed.Run(1, 0.02f);
        bed.Start(bed.Forever(shared, "c"));   // at 0.06 s
        bed.Run(12, 0.02f);
        Assert.Equal(new[] { "a@5", "b@7", "c@8", "a@10", "b@12", "c@13", "a@15" }, bed.Marks);
    }

    private static IEnumerator Once(RoutineBed bed, object wait, string name = "done")
    {
        yield return wait;
        bed.Mark(name);
    }

    private static IEnumerator Chain(RoutineBed bed, int count, object wait, string name = "w")
    {
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            bed.Mark(name);
        }
    }

    private sealed class StartsInUpdate : Component, IUpdate
    {
        public Func<IEnumerator> Body;
        private bool done;
        public void Update()
        {
            // Body is called in the first Update, so it must be assigned before a frame runs; the
            // flag keeps later frames from starting a second routine.
            if (done) return;
            done = true;
            StartRoutine(Body());
        }
    }
}
