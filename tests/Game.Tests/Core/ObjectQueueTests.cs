/*
 * Checks ObjectQueue, which gives a template a ring of fixed size and so bounds how many instances
 * exist. Spawn takes the instance at the front, restarts it even if it is still showing, and moves
 * it to the back; Despawn hides an instance without moving it. A ring comes into being at
 * preallocation or at first use, then with three instances. The tests check the order through
 * repeated spawns or by reading the ring's queue from front to back.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Core;

public sealed class ObjectQueueTests : SceneTest
{
    private readonly ObjectQueue rings;
    private readonly Template sparks = Template.FromCode("Sparks", e => e.AddComponent<EnableCounter>());

    public ObjectQueueTests()
    {
        rings = scene.CreateEntity("Queues").AddComponent<ObjectQueue>();
    }

    [Fact]
    public void Fourth_spawn_from_a_fresh_ring_restarts_the_first_at_the_new_place()
    {
        // The first spawn fills the whole ring, so the total rises by three at once and stays
        // there when the fourth spawn wraps round.
        int entities = scene.EntityCount;
        var first = ObjectQueue.Spawn(sparks, new Vector2(1, 1), 0f);
        var second = ObjectQueue.Spawn(sparks);
        var third = ObjectQueue.Spawn(sparks);
        Assert.Equal(entities + 3, scene.EntityCount);
        Assert.Equal(3, new HashSet<Entity> { first, second, third }.Count);
        // Read as a baseline, so the test relies on one further enable and not on how many the
        // filling of the ring caused.
        int enablesBefore = first.GetComponent<EnableCounter>().enables;

        // Still showing, never handed back: taken away and started afresh.
        var fourth = ObjectQueue.Spawn(sparks, new Vector2(-2, 3), 45f);
        Assert.Same(first, fourth);
        Assert.True(fourth.ActiveSelf);
        Assert.Equal(new Vector2(-2, 3), fourth.Position);
        Assert.Equal(45f, fourth.Rotation);
        // The instance was still active, so a further enable can come only from switching it off
        // and on again.
        Assert.Equal(enablesBefore + 1, fourth.GetComponent<EnableCounter>().enables);
        Assert.Equal(entities + 3, scene.EntityCount);
    }

    [Fact]
    public void Handed_back_instance_keeps_its_place_in_the_ring()
    {
        var a = ObjectQueue.Spawn(sparks);
        var b = ObjectQueue.Spawn(sparks);
        // After two spawns the ring reads c, a, b from the front. Handing b back, even twice, does
        // not move it, so the next three spawns yield c, a, b.
        ObjectQueue.Despawn(b);
        ObjectQueue.Despawn(b);
        Assert.False(b.ActiveSelf);
        Assert.False(b.IsDestroyed);

        var c = ObjectQueue.Spawn(sparks);
        Assert.NotSame(b, c);
        Assert.Same(a, ObjectQueue.Spawn(sparks));
        Assert.Same(b, ObjectQueue.Spawn(sparks));
    }

    [Fact]
    public void First_preallocation_of_a_template_wins_and_runs_at_the_first_frame()
    {
        // The ring's size is fixed by the first entry, 2, and the 5 is ignored. ObjectPool differs
        // here: there the larger count wins.
        rings.preallocations = new[] { new ObjectQueue.Preallocation(sparks, 2), new ObjectQueue.Preallocation(sparks, 5) };
        RunFrame();
        // The size passed here matters only when there is no ring yet, so a count of 2 shows that
        // the preallocated ring came back.
        var ring = rings.GetOrCreateQueue(sparks, 9);

        Assert.Equal(2, ring.Count);
        Assert.All(ring.queue, e => Assert.False(e.ActiveSelf));
        var a = ObjectQueue.Spawn(sparks);
        ObjectQueue.Spawn(sparks);
        Assert.Same(a, ObjectQueue.Spawn(sparks));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void Ring_below_one_acts_as_a_ring_of_one_with_one_warning(int count)
    {
        // Both counts are raised to 1, since a ring of none would have nothing to hand out. Two
        // spawns then yield the same entity, and neither of them repeats the warning.
        rings.DoPreallocation(new ObjectQueue.Preallocation(sparks, count));
        var a = ObjectQueue.Spawn(sparks);
        var b = ObjectQueue.Spawn(sparks, new Vector2(1, 0), 0f);

        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Single(Lines(LogLevel.Warning), w => w.Contains("Sparks"));
    }

    [Fact]
    public void Despawn_all_hides_active_instances_and_keeps_the_order()
    {
        var a = ObjectQueue.Spawn(sparks);
        var b = ObjectQueue.Spawn(sparks);
        // The third instance, not yet spawned, is at the front, with a and b behind it. Hiding
        // must keep that order, so the next two spawns yield the third instance and then a.
        ObjectQueue.DespawnAllPrefab(sparks);

        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        var c = ObjectQueue.Spawn(sparks);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Same(a, ObjectQueue.Spawn(sparks));
    }

    [Fact]
    public void Despawn_all_of_an_unseen_template_makes_a_hidden_ring_of_three()
    {
        int entities = scene.EntityCount;
        // Makes and fills a ring just to hide it, where ObjectPool would leave an empty table.
        ObjectQueue.DespawnAllPrefab(sparks);
        var ring = rings.GetOrCreateQueue(sparks, 1);
        Assert.Equal(3, ring.Count);
        Assert.Equal(entities + 3, scene.EntityCount);
        Assert.All(ring.queue, e => Assert.False(e.ActiveSelf));
    }

    [Fact]
    public void Handing_back_an_entity_the_ring_did_not_make_destroys_it()
    {
        var byHand = scene.CreateEntity("Placed by hand");
        ObjectQueue.Despawn(byHand);
        Assert.True(byHand.IsDestroyed);
    }

    [Fact]
    public void Instance_destroyed_by_something_else_is_replaced_in_its_place()
    {
        var a = ObjectQueue.Spawn(sparks);
        var b = ObjectQueue.Spawn(sparks);
        // Brings a back to the front of the ring, so that the next spawn meets a destroyed
        // instance.
        ObjectQueue.Spawn(sparks);
        scene.Destroy(a);
        scene.Destroy(b);
        // Handing back a destroyed instance must pass without an exception.
        ObjectQueue.Despawn(b);

        // The dead a is at the front; a new entity takes its place and moves to the back, behind
        // b's place and the third instance.
        var replacement = ObjectQueue.Spawn(sparks, new Vector2(2, 2), 0f);
        Assert.False(replacement.IsDestroyed);
        Assert.Equal(new Vector2(2, 2), replacement.Position);
        // The checks below require b's place to hold a live entity as well by now, with the order
        // unchanged and the replacement still last.
        ObjectQueue.DespawnAllPrefab(sparks);

        var ring = rings.GetOrCreateQueue(sparks, 3);
        Assert.Equal(3, ring.Count);
        Assert.All(ring.queue, e => Assert.False(e.IsDestroyed));
        Assert.Same(replacement, ring.queue.Last());
    }
}
