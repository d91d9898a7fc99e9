/*
 * Checks ObjectPool, which keeps a table per template with one list of instances in use and one of
 * free ones. Spawn takes the instance that has been free longest or makes a new one; Despawn
 * deactivates it and moves it back; preallocation fills the free list ahead of time. The tests
 * call the static methods, which find the pool component added in the constructor, and then read
 * the table to confirm what moved.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Core;

/// <summary>Counts how often a pooled copy was (re)started, to see that reuse restarts it.</summary>
public sealed class EnableCounter : Component, IOnEnable
{
    public int enables;
    void IOnEnable.OnEnable() => enables++;
}

public sealed class ObjectPoolTests : SceneTest
{
    private readonly ObjectPool pool;
    private readonly Template crab = Template.FromCode("Crab", e => e.AddComponent<EnableCounter>());

    public ObjectPoolTests()
    {
        pool = scene.CreateEntity("Pools").AddComponent<ObjectPool>();
    }

    [Fact]
    public void Empty_free_list_makes_an_instance_and_hands_it_back_for_reuse()
    {
        var first = ObjectPool.Spawn(crab, new Vector2(1, 2), 30f);
        Assert.Equal("Crab", first.Name);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector2(1, 2), first.Position);
        Assert.Equal(30f, first.Rotation);

        ObjectPool.Despawn(first);
        Assert.False(first.ActiveSelf);

        var again = ObjectPool.Spawn(crab, new Vector2(-3, 4), 90f);
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector2(-3, 4), again.Position);
        Assert.Equal(90f, again.Rotation);
        // One enable from the first spawn and one from the reuse. A pool that moved the instance
        // without switching it off and on would leave the count at 1.
        Assert.Equal(2, again.GetComponent<EnableCounter>().enables);
    }

    [Fact]
    public void Longest_free_instance_is_reused_first()
    {
        var a = ObjectPool.Spawn(crab);
        var b = ObjectPool.Spawn(crab);
        // The free list is first in, first out: a goes back before b and so comes out before it.
        // The third spawn below finds the list empty and has to make a new instance.
        ObjectPool.Despawn(a);
        ObjectPool.Despawn(b);

        Assert.Same(a, ObjectPool.Spawn(crab));
        Assert.Same(b, ObjectPool.Spawn(crab));
        Assert.NotSame(a, ObjectPool.Spawn(crab));
    }

    [Fact]
    public void Handed_back_instance_leaves_its_parent()
    {
        var holder = scene.CreateEntity("Holder");
        var a = ObjectPool.Spawn(crab);
        // The parent is set by the user of the instance and not by the pool, yet handing back must
        // undo it.
        a.SetParent(holder);
        ObjectPool.Despawn(a);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Preallocation_tops_the_table_up_and_never_removes()
    {
        ObjectPool.Spawn(crab);
        ObjectPool.Spawn(crab);
        // The third instance goes straight back, which leaves two in use and one free.
        ObjectPool.Despawn(ObjectPool.Spawn(crab));
        var table = pool.GetOrCreateTable(crab);
        int entities = scene.EntityCount;

        // The count is a target for in use and free together: 5 - (2 + 1) = 2 new instances, both
        // free, which gives two in use and three free.
        pool.DoPreallocation(new ObjectPool.Preallocation(crab, 5));
        Assert.Equal(entities + 2, scene.EntityCount);
        Assert.Equal((2, 3), (table.InUseCount, table.FreeCount));
        Assert.All(table.free, e => Assert.False(e.ActiveSelf));

        // A target of 1 lies below the five that exist, so nothing changes.
        pool.DoPreallocation(new ObjectPool.Preallocation(crab, 1));
        Assert.Equal((2, 3), (table.InUseCount, table.FreeCount));
    }

    [Fact]
    public void A_preallocated_table_hands_out_and_takes_back_all_its_instances_without_allocating()
    {
        // Every instance can be in use at once or free at once: both lists have room for all of them.
        var warm = Template.FromCode("Warm", e => e.AddComponent<EnableCounter>());
        // Another template goes through the full cycle first, so that one-time costs fall before
        // the measurement. The lists for crab stay unused, so if they had to grow it would show in
        // the byte count.
        pool.DoPreallocation(new ObjectPool.Preallocation(warm, 2));
        ObjectPool.Despawn(ObjectPool.Spawn(warm));
        pool.DoPreallocation(new ObjectPool.Preallocation(crab, 20));
        var spawned = new Entity[20];

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < spawned.Length; i++) spawned[i] = ObjectPool.Spawn(crab);
            // Round 0 hands back in spawn order and round 1 in reverse, so instances leave the
            // in-use list from both its ends.
            for (int i = 0; i < spawned.Length; i++) ObjectPool.Despawn(spawned[round == 0 ? i : spawned.Length - 1 - i]);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal((0, 20), (pool.GetOrCreateTable(crab).InUseCount, pool.GetOrCreateTable(crab).FreeCount));
    }

    [Fact]
    public void Preallocation_runs_at_the_first_frame_with_the_larger_duplicate_count()
    {
        // Each count is a target and not an amount to add, so 2 and 4 for one template end at 4
        // and not at 6.
        pool.preallocations = new[] { new ObjectPool.Preallocation(crab, 2), new ObjectPool.Preallocation(crab, 4) };
        // Asking for the table creates it empty; the configured list is not worked through until
        // the first frame.
        Assert.Equal(0, pool.GetOrCreateTable(crab).FreeCount);

        RunFrame();
        Assert.Equal(4, pool.GetOrCreateTable(crab).FreeCount);
        // Spawning after that creates nothing.
        int entities = scene.EntityCount;
        for (int i = 0; i < 4; i++) ObjectPool.Spawn(crab);
        Assert.Equal(entities, scene.EntityCount);
    }

    [Fact]
    public void Handing_back_an_entity_the_pool_did_not_make_destroys_it()
    {
        var byHand = scene.CreateEntity("Placed by hand");
        scene.CreateEntity("Queues").AddComponent<ObjectQueue>();
        // Made from the same template but by the queue. Origin is what counts, so the pool treats
        // this entity as foreign, too.
        var effect = ObjectQueue.Spawn(crab);

        ObjectPool.Despawn(byHand);
        ObjectPool.Despawn(effect);
        Assert.True(byHand.IsDestroyed);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void Despawn_all_hands_back_last_spawned_first_and_a_second_hand_back_changes_nothing()
    {
        var a = ObjectPool.Spawn(crab);
        var b = ObjectPool.Spawn(crab);
        // Walks the in-use list from its end: b goes back first, then a. The free list is
        // therefore b, a, and the next spawn yields b.
        ObjectPool.DespawnAllPrefab(crab);
        var table = pool.GetOrCreateTable(crab);

        Assert.Equal(new[] { b, a }, table.free);
        // The instance is free already: it must neither enter the list a second time nor be taken
        // for a foreign entity and destroyed.
        ObjectPool.Despawn(a);
        Assert.Equal(new[] { b, a }, table.free);
        Assert.False(a.IsDestroyed);
        Assert.Same(b, ObjectPool.Spawn(crab));
    }

    [Fact]
    public void Despawn_all_of_an_unseen_template_leaves_an_empty_table()
    {
        int entities = scene.EntityCount;
        // Creates the table for the template but no entity, as the unchanged entity count shows.
        ObjectPool.DespawnAllPrefab(crab);
        var table = pool.GetOrCreateTable(crab);
        Assert.Equal((0, 0), (table.InUseCount, table.FreeCount));
        Assert.Equal(entities, scene.EntityCount);
    }

    [Fact]
    public void Handing_back_twice_does_nothing_the_second_time()
    {
        var a = ObjectPool.Spawn(crab);
        ObjectPool.Despawn(a);
        // A second entry in the free list would let two later spawns share one entity.
        ObjectPool.Despawn(a);
        Assert.Equal(1, pool.GetOrCreateTable(crab).FreeCount);
        Assert.False(a.IsDestroyed);
    }

    [Fact]
    public void Instance_destroyed_by_something_else_is_never_handed_out()
    {
        var a = ObjectPool.Spawn(crab);
        var b = ObjectPool.Spawn(crab);
        // Covers both places where a destroyed instance can linger: a dies while free, b while in
        // use.
        ObjectPool.Despawn(a);
        scene.Destroy(a);
        scene.Destroy(b);
        // Handing back the dead b takes it off the in-use list without making it free, so that
        // only the new instance is counted at the end.
        ObjectPool.Despawn(b);

        var next = ObjectPool.Spawn(crab, new Vector2(5, 5), 0f);
        Assert.NotSame(a, next);
        Assert.False(next.IsDestroyed);
        Assert.Equal(new Vector2(5, 5), next.Position);
        var table = pool.GetOrCreateTable(crab);
        Assert.Equal((1, 0), (table.InUseCount, table.FreeCount));
        Assert.Same(next, table.inUse[0]);
    }

    [Fact]
    public void Unavailable_service_spawns_nothing()
    {
        scene.NotifyQuit();
        Assert.Null(ObjectPool.Spawn(crab));
        var loose = scene.CreateEntity("Loose");
        // With the pool available, this unknown entity would be destroyed; after quit it must be
        // left alone.
        ObjectPool.Despawn(loose);
        ObjectPool.DespawnAllPrefab(crab);
        Assert.False(loose.IsDestroyed);
    }
}
