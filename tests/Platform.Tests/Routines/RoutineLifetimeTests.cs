/*
 * Runs small iterator bodies in a RoutineBed and compares its marks, each a name and the frame it
 * was made in, with the exact list expected. Starting a routine runs its body at once up to the
 * first wait, so marks at frame 0 come before any Run. Later resumes happen inside Run, which goes
 * through the routines in the order they were started; several tests lean on that order. Handles
 * and the scene's Routines.Count then show which runs are still going.
 */
using System.Collections;
using Xunit;

namespace Skitter.Platform.Tests.Routines;

/// <summary>Nested routines, waiting on routines, handles, and what ends a routine.</summary>
public class RoutineLifetimeTests
{
    [Fact]
    public void A_nested_step_runs_inside_its_parent_which_goes_on_in_the_frame_the_step_ends()
    {
        var bed = new RoutineBed();
        bed.Start(Outer(bed));
        bed.Run(5, 0.02f);
        Assert.Equal(new[] { "outer@0", "inner@0", "inner@1", "innermost@1", "inner-end@3", "outer-end@3" }, bed.Marks);

        static IEnumerator Outer(RoutineBed bed)
        {
            bed.Mark("outer");
            yield return Inner(bed);
            bed.Mark("outer-end");
        }
        static IEnumerator Inner(RoutineBed bed)
        {
            bed.Mark("inner");
            yield return null;
            bed.Mark("inner");
            // Innermost ends without waiting, so Inner goes straight on to its timed wait in frame
            // 1: 0.02 s + 0.04 s = 0.06 s, which is frame 3.
            yield return Innermost(bed);
            yield return new WaitForSeconds(0.04f);
            bed.Mark("inner-end");
        }
        static IEnumerator Innermost(RoutineBed bed)
        {
            bed.Mark("innermost");
            yield break;
        }
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_in_the_frame_it_ends()
    {
        var bed = new RoutineBed();
        bed.Start(Parent(bed));
        bed.Run(10, 0.02f);
        // The child is started after its parent, so it is resumed after it within a frame; the parent
        // still goes on in the child's last frame, not the one after.
        Assert.Equal(new[] { "child-end@3", "parent@3", "parent-again@3" }, bed.Marks);

        static IEnumerator Parent(RoutineBed bed)
        {
            // The child's wait ends at 0.05 s, between frame 2 (0.04 s) and frame 3 (0.06 s), so
            // frame 3 carries all the marks.
            var child = bed.Start(Child(bed));
            yield return child;
            bed.Mark("parent");
            yield return child; // already over: no wait at all
            bed.Mark("parent-again");
        }
        static IEnumerator Child(RoutineBed bed)
        {
            yield return new WaitForSeconds(0.05f);
            bed.Mark("child-end");
        }
    }

    [Fact]
    public void A_chain_of_routines_waiting_on_each_other_unwinds_in_one_frame()
    {
        var bed = new RoutineBed();
        // Each waits on one started after it, so each link is found only after the pass went by it.
        RoutineHandle middle = default, last = default;
        // The lambdas read middle and last when called in frame 1; passing the handles themselves
        // would hand over default values, since neither routine has been started yet.
        var first = bed.Start(Waiter(bed, () => middle, "first"));
        middle = bed.Start(Waiter(bed, () => last, "middle"));
        last = bed.Start(Last(bed));
        bed.Run(3, 1 / 60f);
        // In frame 2 the end of last frees middle, whose end frees first: the reverse of the start
        // order, with no frame lost between.
        Assert.Equal(new[] { "last@2", "middle@2", "first@2" }, bed.Marks);
        Assert.False(first.IsRunning || middle.IsRunning);

        static IEnumerator Waiter(RoutineBed bed, Func<RoutineHandle> on, string name)
        {
            yield return null; // let the one it waits on be started
            yield return on();
            bed.Mark(name);
        }
        static IEnumerator Last(RoutineBed bed)
        {
            yield return null;
            yield return null;
            bed.Mark("last");
        }
    }

    [Fact]
    public void A_stale_handle_stops_nothing_once_its_record_serves_a_newer_routine()
    {
        var bed = new RoutineBed();
        var old = bed.Start(bed.Forever(null, "old"));
        old.Stop();
        bed.Run(1, 1 / 60f);         // the stopped record goes back to the spare ones
        var fresh = bed.Start(bed.Forever(null, "fresh"));
        // Guards the premise: unless both runs share a record, the checks below would pass without
        // testing a stale handle.
        Assert.Same(old.routine, fresh.routine); // the same record, reused

        Assert.False(old.IsRunning);
        old.Stop();
        bed.Owner.StopRoutine(old);
        bed.Run(2, 1 / 60f);
        Assert.True(fresh.IsRunning);
        Assert.Equal(new[] { "fresh@2", "fresh@3" }, bed.Marks);

        // A routine that waited on the old run is not held up by the new one.
        bed.Start(WaitOn(bed, old));
        // No Run comes between: the old run counts as over, so yielding its handle costs no frame
        // and the mark is made inside Start, still in frame 3.
        Assert.Contains("waited@3", bed.Marks);

        static IEnumerator WaitOn(RoutineBed bed, RoutineHandle h)
        {
            yield return h;
            bed.Mark("waited");
        }
    }

    [Fact]
    public void Deactivating_the_entity_stops_its_routines_for_good()
    {
        var bed = new RoutineBed();
        var other = bed.Scene.CreateEntity("other").AddComponent<RoutineOwner>();
        // The routines of two entities are started interleaved, so stopping the owner's has to
        // pick them out from among the other's.
        var unrelated = other.StartRoutine(bed.Forever(null, "other"));
        var handle = bed.Start(bed.Forever(null));
        // A wait of 1 s outlasts the few frames run here, so second and third are checked through
        // their handles and leave no marks.
        var second = bed.Start(bed.Forever(new WaitForSeconds(1f), "second"));
        var third = bed.Start(bed.Forever(new WaitForSeconds(1f), "third"));
        var unrelated2 = other.StartRoutine(bed.Forever(null, "other"));
        bed.Run(2, 1 / 60f);
        second.Stop(); // one gone from the middle of the owner's routines

        bed.Owner.Entity.SetActive(false);
        Assert.False(handle.IsRunning || second.IsRunning || third.IsRunning);
        Assert.True(unrelated.IsRunning && unrelated2.IsRunning);
        Assert.Equal(2, bed.Scene.Routines.Count);
        bed.Owner.Entity.SetActive(true);
        // Activating the entity again must not revive old runs; otherwise tick would also mark
        // frames 3 and 4.
        bed.Run(2, 1 / 60f);
        Assert.Equal(new[] { "tick@1", "tick@2" }, bed.Marks.Where(m => m.StartsWith("tick")));
        Assert.True(unrelated.IsRunning);

        // A routine can't be started on an inactive entity.
        bed.Owner.Entity.SetActive(false);
        Assert.False(bed.Start(bed.Forever(null)).IsRunning);
    }

    [Fact]
    public void A_routine_stops_when_its_parent_entity_is_deactivated_or_destroyed_from_inside_another_routine()
    {
        var bed = new RoutineBed();
        var parent = bed.Scene.CreateEntity("parent");
        var child = bed.Scene.CreateEntity("child", parent).AddComponent<RoutineOwner>();
        var doomed = bed.Scene.CreateEntity("doomed").AddComponent<RoutineOwner>();
        // Started first, so in frame 2 it runs ahead of the other two, which must then not be
        // resumed even later in that same pass. That is why their marks stop at frame 1.
        bed.Start(Killer(bed, parent, doomed.Entity));
        var onChild = child.StartRoutine(bed.Forever(null, "child"));
        var onDoomed = doomed.StartRoutine(bed.Forever(null, "doomed"));
        bed.Run(4, 1 / 60f);
        Assert.Equal(new[] { "child@1", "doomed@1" }, bed.Marks);
        Assert.False(onChild.IsRunning);
        Assert.False(onDoomed.IsRunning);
        Assert.Equal(0, bed.Scene.Routines.Count);

        static IEnumerator Killer(RoutineBed bed, Entity parent, Entity doomed)
        {
            yield return null;
            yield return null;
            parent.SetActive(false);
            bed.Scene.Destroy(doomed);
        }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stops_alone()
    {
        var bed = new RoutineBed();
        var errors = new List<string>();
        // Log.Written is shared by everything in the process, so the filter keeps only this test's
        // errors, and the finally below takes the handler off again.
        void Catch(LogLevel level, string message) { if (level == LogLevel.Error && message.Contains("sand in the gears")) errors.Add(message); }
        Log.Written += Catch;
        try
        {
            var ticker = bed.Start(bed.Forever(null));
            var failing = bed.Start(Fails());
            // The body throws inside Start, yet the caller gets a handle that is not running
            // instead of the exception. Its error is logged before any frame runs, so it is
            // errors[0].
            var failingAtOnce = bed.Start(FailsAtOnce());
            Assert.False(failingAtOnce.IsRunning);
            bed.Run(4, 1 / 60f);
            Assert.Equal(2, errors.Count);
            Assert.Contains("owner", errors[0]); // names the owner
            Assert.False(failing.IsRunning);
            Assert.True(ticker.IsRunning);
            Assert.Equal(4, bed.Marks.Count);
        }
        finally { Log.Written -= Catch; }

        static IEnumerator Fails()
        {
            yield return null;
            // Frame 1 enters Nested and frame 2 resumes it to throw. The failure ends this outer
            // routine too, while the ticker goes on to mark all 4 frames.
            yield return Nested();
        }
        static IEnumerator Nested()
        {
            yield return null;
            throw new InvalidOperationException("sand in the gears");
        }
        static IEnumerator FailsAtOnce()
        {
            throw new InvalidOperationException("sand in the gears at once");
#pragma warning disable CS0162
            // A yield is what makes this method an iterator; without one it would throw while the
            // argument is evaluated, before Start is entered.
            yield break;
#pragma warning restore CS0162
        }
    }

    [Fact]
    public void Routines_stop_through_their_handle_from_anywhere_even_from_inside_themselves()
    {
        var bed = new RoutineBed();
        RoutineHandle self = default;
        // Start returns only once the body has reached its first yield, so the body gets a
        // function that reads self later, not the handle while it is still default.
        self = bed.Start(StopsItself(bed, () => self));
        var a = bed.Start(bed.Forever(null, "a"));
        // Due at 0.05 s, about frame 3, so StopAllRoutines after frame 2 ends it before its first
        // mark.
        var b = bed.Start(bed.Forever(new WaitForSeconds(0.05f), "b"));
        var scenewide = bed.Scene.Routines.Start(null, bed.Forever(null, "scene"));
        bed.Run(1, 1 / 60f);
        a.Stop();
        bed.Run(1, 1 / 60f);
        bed.Owner.StopAllRoutines();
        bed.Run(5, 1 / 60f);
        // Sorting by frame and then by name leaves the order within a frame out of the test.
        Assert.Equal(new[] { "a@1", "scene@1", "self@1", "scene@2", "scene@3", "scene@4", "scene@5", "scene@6", "scene@7" }, bed.Marks.OrderBy(m => int.Parse(m.Split('@')[1])).ThenBy(m => m, StringComparer.Ordinal));
        Assert.False(self.IsRunning || a.IsRunning || b.IsRunning);
        Assert.True(scenewide.IsRunning); // an unowned routine belongs to the scene, not to the owner
        Assert.Equal(1, bed.Scene.Routines.Count);

        static IEnumerator StopsItself(RoutineBed bed, Func<RoutineHandle> self)
        {
            yield return null;
            bed.Mark("self");
            self().Stop(); // the body runs on to its next yield, and is never resumed from there
            yield return null;
            bed.Mark("never");
        }
    }
}
