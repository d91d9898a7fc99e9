/*
 * Exercises an event bus: listeners are registered and removed by event id, and a post calls the
 * ones it found when it began. The fixture puts one EventDispatcher into the scene that SceneTest
 * supplies; tests register delegates that write to a list, post, and compare that list or the log
 * lines. Several tests change the chain from inside a listener, because a post must keep its own
 * snapshot while later or nested posts see the change. The second class reaches the same kind of
 * bus through the shorthand on components, in normal play and after the quit notice.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Core;

public sealed class EventDispatcherTests : SceneTest
{
    private readonly EventDispatcher bus;
    /// <summary>
    /// One list is shared by the lambdas and the Listener objects, so the order across different
    /// listeners can be compared. xUnit builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> calls = new();

    public EventDispatcherTests()
    {
        bus = scene.CreateEntity("Bus").AddComponent<EventDispatcher>();
    }

    public override void Dispose()
    {
        // The hook is static and outlives this test's scene. Left in place, it would go on adding
        // to a finished test's list when a later test posts.
        EventDispatcher.Posted = null;
        base.Dispose();
    }

    /// <summary>A listening object: delegates made from its handler are equal, as removal needs.</summary>
    private sealed class Listener
    {
        private readonly string name;
        private readonly List<string> calls;
        /// <summary>
        /// Runs after the name is recorded and receives the listener itself, so a callback can pass
        /// self.Handle to the bus and change the chain in the middle of a post.
        /// </summary>
        public Action<Listener> During;
        public Listener(string name, List<string> calls) { this.name = name; this.calls = calls; }
        public void Handle(object payload) { calls.Add(name); During?.Invoke(this); }
    }

    private Listener Make(string name) => new(name, calls);

    [Fact]
    public void Post_without_an_entry_notes_the_event_name_once_and_calls_nothing()
    {
        bus.PostEvent(EventID.CountDown, 2f);
        bus.PostEvent(EventID.CountDown, 2f);   // every round posts it: said once, not every time
        Assert.Equal(new[] { "CountDown: NO LISTENER" }, Lines(LogLevel.Info));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void Listeners_run_in_registration_order_with_the_payload_unchanged()
    {
        var seen = new List<object>();
        // Boxing 42 once here gives one reference, which Assert.Same compares by identity. An int
        // handed over directly would have no such reference to compare with.
        object payload = 42;
        bus.RegisterListener(EventID.SyncTempScore, p => { calls.Add("A"); seen.Add(p); });
        bus.RegisterListener(EventID.SyncTempScore, p => { calls.Add("B"); seen.Add(p); });
        bus.PostEvent(EventID.SyncTempScore, payload);

        Assert.Equal(new[] { "A", "B" }, calls);
        // Assert.All passes on an empty list; it is the check of calls above that proves both
        // listeners ran.
        Assert.All(seen, p => Assert.Same(payload, p));
    }

    [Fact]
    public void Removing_during_a_post_takes_effect_from_the_next_post()
    {
        var a = Make("A");
        var b = Make("B");
        a.During = self => bus.RemoveListener(EventID.EndRound, self.Handle);
        bus.RegisterListener(EventID.EndRound, a.Handle);
        bus.RegisterListener(EventID.EndRound, b.Handle);

        bus.PostEvent(EventID.EndRound);
        bus.PostEvent(EventID.EndRound);
        // The first post gives A, B although A removes itself before B's turn. The second finds B
        // alone.
        Assert.Equal(new[] { "A", "B", "B" }, calls);
    }

    [Fact]
    public void Listener_removed_by_an_earlier_one_still_runs_in_that_post()
    {
        var a = Make("A");
        var b = Make("B");
        // A runs on each of the two posts, so the second removal looks for a B that is already
        // gone. That must leave A's own registration untouched.
        a.During = _ => bus.RemoveListener(EventID.EndRound, b.Handle);
        bus.RegisterListener(EventID.EndRound, a.Handle);
        bus.RegisterListener(EventID.EndRound, b.Handle);

        bus.PostEvent(EventID.EndRound);
        bus.PostEvent(EventID.EndRound);
        Assert.Equal(new[] { "A", "B", "A" }, calls);
    }

    [Fact]
    public void Registering_during_a_post_takes_effect_from_the_next_post()
    {
        var a = Make("A");
        a.During = self => bus.RegisterListener(EventID.StartRound, self.Handle);
        bus.RegisterListener(EventID.StartRound, a.Handle);

        bus.PostEvent(EventID.StartRound);
        // A registers itself again while it runs. A loop over the live chain would reach the new
        // entry in this same post, which would add another in turn.
        Assert.Single(calls);
        // Stops further growth. The chain now holds A twice, so the next post adds two calls to
        // the first one: 1 + 2 = 3.
        a.During = null;
        bus.PostEvent(EventID.StartRound);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Removal_takes_the_last_registration_of_an_equal_listener()
    {
        var a = Make("A");
        var b = Make("B");
        bus.RegisterListener(EventID.SyncCoin, a.Handle);
        bus.RegisterListener(EventID.SyncCoin, b.Handle);
        bus.RegisterListener(EventID.SyncCoin, a.Handle);

        // A fresh delegate of the same owner and handler matches.
        bus.RemoveListener(EventID.SyncCoin, new Action<object>(a.Handle));
        bus.PostEvent(EventID.SyncCoin);
        // The chain was A, B, A. Dropping the last match leaves A, B; dropping the first would
        // leave B, A, and dropping all matches would leave B.
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void Emptied_chain_is_dropped_silently_by_the_next_post_then_noted()
    {
        var a = Make("A");
        bus.RegisterListener(EventID.SyncItems, a.Handle);
        bus.RemoveListener(EventID.SyncItems, a.Handle);

        // Removing the only listener leaves an empty chain under the id. This post finds it and
        // drops it without a note, so only the next post meets a missing entry and logs it.
        bus.PostEvent(EventID.SyncItems);
        Assert.Empty(Lines(LogLevel.Info));
        bus.PostEvent(EventID.SyncItems);
        Assert.Equal(new[] { "SyncItems: NO LISTENER" }, Lines(LogLevel.Info));
        Assert.Empty(calls);
    }

    [Fact]
    public void Removing_under_an_event_never_registered_only_warns()
    {
        var a = Make("A");
        bus.RegisterListener(EventID.SyncCoin, a.Handle);
        // The same delegate is registered under SyncCoin, but removal looks only under the id it
        // is given. The post below shows that the other chain is intact.
        bus.RemoveListener(EventID.UpCombo, a.Handle);

        Assert.Equal(new[] { "not found key" }, Lines(LogLevel.Warning));
        bus.PostEvent(EventID.SyncCoin);
        Assert.Equal(new[] { "A" }, calls);
    }

    [Fact]
    public void Nested_posts_are_delivered_at_once_and_keep_the_outer_snapshot()
    {
        int depth = 0;
        bus.RegisterListener(EventID.SyncCombo, _ =>
        {
            calls.Add("A" + depth);
            // Without this guard the inner SyncCombo post would call this listener again without
            // end. Only the outermost run, at depth 0, posts.
            if (depth > 0) return;
            depth++;
            bus.RegisterListener(EventID.SyncCombo, _ => calls.Add("late"));
            bus.PostEvent(EventID.UpCombo);
            bus.PostEvent(EventID.SyncCombo);
            depth--;
        });
        bus.RegisterListener(EventID.SyncCombo, _ => calls.Add("B" + depth));
        bus.RegisterListener(EventID.UpCombo, _ => calls.Add("U"));

        // The outer post holds two listeners. A records A0, raises depth to 1 and adds "late";
        // UpCombo gives U; the inner post runs A1, B1, late. Depth then falls back to 0 and the
        // outer post finishes with B0.
        bus.PostEvent(EventID.SyncCombo);
        // The inner post sees the listener added just before it; the outer one does not.
        Assert.Equal(new[] { "A0", "U", "A1", "B1", "late", "B0" }, calls);
    }

    [Fact]
    public void Throwing_listener_is_logged_and_the_others_still_run()
    {
        bus.RegisterListener(EventID.SyncTempCoin, _ => calls.Add("A"));
        // Sits between two working listeners, so C in the list proves the exception was caught
        // around the single call and not around the whole loop. PostEvent must not rethrow it
        // either, or the test would stop there.
        bus.RegisterListener(EventID.SyncTempCoin, _ => throw new InvalidOperationException("broken label"));
        bus.RegisterListener(EventID.SyncTempCoin, _ => calls.Add("C"));

        bus.PostEvent(EventID.SyncTempCoin, 3);
        Assert.Equal(new[] { "A", "C" }, calls);
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("SyncTempCoin", error);
        Assert.Contains("broken label", error);
    }

    [Fact]
    public void Trace_hook_sees_every_post_delivered_or_not()
    {
        var traced = new List<(EventID, object)>();
        EventDispatcher.Posted = (id, p) => traced.Add((id, p));
        bus.RegisterListener(EventID.SyncTempScore, _ => { });

        bus.PostEvent(EventID.SyncTempScore, 5);
        bus.PostEvent(EventID.CountDown, 2f);
        // SyncTempScore has a listener and CountDown has none, yet both are traced in posting
        // order. The boxed payloads compare by type and value, so 2f must arrive as a float.
        Assert.Equal(new (EventID, object)[] { (EventID.SyncTempScore, 5), (EventID.CountDown, 2f) }, traced);
    }

    [Fact]
    public void A_value_reaches_listeners_of_its_type_as_itself_and_listeners_of_object_in_a_box_of_its_own()
    {
        var values = new List<int>();
        var boxes = new List<object>();
        // The variable's type makes this a listener of int, while the two lambdas below take
        // object.
        Action<int> typed = values.Add;
        bus.RegisterListener(EventID.SyncTempScore, typed);
        bus.RegisterListener(EventID.SyncTempScore, p => boxes.Add(p));
        bus.RegisterListener(EventID.SyncTempScore, p => boxes.Add(p));

        bus.PostEvent(EventID.SyncTempScore, 4);
        bus.PostEvent(EventID.SyncTempScore, 9);
        bus.PostEvent(EventID.SyncTempScore, (object)11);   // a box posted as it is reaches the typed listener too
        Assert.Equal(new[] { 4, 9, 11 }, values);
        Assert.Equal(new object[] { 4, 4, 9, 9, 11, 11 }, boxes);
        Assert.Same(boxes[0], boxes[1]);        // one box a post, shared by its listeners
        Assert.NotSame(boxes[0], boxes[2]);     // and never reused by a later post

        // A new delegate on the same list and method equals the registered one, so removal finds
        // it. The count staying at 3 after 12 is posted proves that.
        bus.RemoveListener(EventID.SyncTempScore, new Action<int>(values.Add));
        bus.PostEvent(EventID.SyncTempScore, 12);
        Assert.Equal(3, values.Count);
    }

    [Fact]
    public void A_listener_of_another_type_is_left_out_and_said_once()
    {
        var floats = new List<float>();
        bus.RegisterListener<float>(EventID.SyncCombo, floats.Add);
        bus.RegisterListener(EventID.SyncCombo, _ => calls.Add("any"));

        // Neither an int nor a missing payload fits a float listener, so these two posts skip it,
        // while the object listener runs for all three. The two misses must give one error line
        // between them.
        bus.PostEvent(EventID.SyncCombo, 3);
        bus.PostEvent(EventID.SyncCombo);
        bus.PostEvent(EventID.SyncCombo, 0.5f);
        Assert.Equal(new[] { 0.5f }, floats);
        Assert.Equal(3, calls.Count);
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains("SyncCombo", error);
        // Single is the .NET type name of float, so the message has to name the type the listener
        // expects.
        Assert.Contains("Single", error);
    }

    [Fact]
    public void Posting_values_to_listeners_of_their_type_allocates_nothing()
    {
        float sum = 0;
        bus.RegisterListener<float>(EventID.SyncCombo, f => { sum += f; bus.PostEvent(EventID.SyncTempScore, (int)f); });
        bus.RegisterListener<int>(EventID.SyncTempScore, n => sum += n);
        // Warms up first, so that one-time allocations happen before the count is taken.
        for (int i = 0; i < 100; i++) bus.PostEvent(EventID.SyncCombo, 1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) bus.PostEvent(EventID.SyncCombo, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each outer post adds 1 in the float listener and 1 in the int listener it triggers. With
        // the warm-up that makes 1100 * 2 = 2200, which a float holds exactly.
        Assert.Equal(2200f, sum);
    }

    [Fact]
    public void Clear_drops_every_chain()
    {
        bus.RegisterListener(EventID.StartRound, _ => calls.Add("A"));
        bus.ClearAllListener();
        bus.PostEvent(EventID.StartRound);
        Assert.Empty(calls);
        // The note comes on the very first post, unlike after removing the last listener, so
        // clearing drops the entries themselves and not just their contents.
        Assert.Equal(new[] { "StartRound: NO LISTENER" }, Lines(LogLevel.Info));
    }

    [Fact]
    public void Steady_state_posts_allocate_nothing_even_when_nested()
    {
        int hits = 0;
        // Boxed once, outside the measured loop, so that the test does not allocate through its
        // own payload.
        object payload = 1;
        Action<object> inner = _ => hits++;
        Action<object> outer = _ => { hits++; bus.PostEvent(EventID.UpCombo, payload); };
        // Registering the same delegate five times makes five entries. One post therefore gives 5
        // outer and 5 inner hits, and 1100 posts give 11000.
        for (int i = 0; i < 5; i++) bus.RegisterListener(EventID.SyncCombo, outer);
        bus.RegisterListener(EventID.UpCombo, inner);
        for (int i = 0; i < 100; i++) bus.PostEvent(EventID.SyncCombo, payload);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) bus.PostEvent(EventID.SyncCombo, payload);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1100 * 10, hits);
    }
}

public sealed class EventDispatcherExtensionTests : SceneTest
{
    private sealed class Probe : Component { }

    [Fact]
    public void Component_shorthand_forwards_to_the_bus()
    {
        var bus = scene.CreateEntity("Bus").AddComponent<EventDispatcher>();
        var probe = scene.CreateEntity("Probe").AddComponent<Probe>();
        var got = new List<object>();
        Action<object> listener = p => got.Add(p);

        probe.RegisterListener(EventID.SyncTempScore, listener);
        probe.PostEvent(EventID.SyncTempScore, 9);
        // A post without a payload reaches the listener as null, hence the second expected
        // element.
        probe.PostEvent(EventID.SyncTempScore);
        probe.RemoveListener(EventID.SyncTempScore, listener);
        // Posted on the bus directly. The 10 is missing from the result, so the shorthand removed
        // its listener from this bus.
        bus.PostEvent(EventID.SyncTempScore, 10);

        Assert.Equal(new object[] { 9, null }, got);
    }

    [Fact]
    public void Shorthand_does_nothing_while_the_game_shuts_down()
    {
        var bus = scene.CreateEntity("Bus").AddComponent<EventDispatcher>();
        var probe = scene.CreateEntity("Probe").AddComponent<Probe>();
        int calls = 0;
        Action<object> listener = _ => calls++;
        // Registered on the bus itself before the quit notice, so the post below would have a
        // listener to reach if the shorthand passed it on.
        bus.RegisterListener(EventID.EndRound, listener);
        scene.NotifyQuit();

        probe.PostEvent(EventID.EndRound);
        probe.RemoveListener(EventID.EndRound, listener);
        probe.RegisterListener(EventID.EndRound, listener);

        Assert.Equal(0, calls);
        // The shorthand must also stay silent: not even a note or a warning is logged for the
        // three calls.
        Assert.Empty(logs);
    }
}
