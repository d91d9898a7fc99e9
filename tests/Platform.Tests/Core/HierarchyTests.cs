/*
 * Checks how entities combine their local placement with that of their parents, what changing the
 * parent does, and what the scene's searches return. Each test builds a small tree in a fresh
 * scene and reads the results directly, without running a frame, so the effects must be visible as
 * soon as the call returns. Calculated positions and angles are compared through the Near helpers,
 * since rotations leave small float errors.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>World placement through parents, re-parenting, and finding things in the scene.</summary>
public class HierarchyTests
{
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares angles as plain numbers to three decimals, so 180 and -180 do not count as equal.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 3);

    [Fact]
    public void World_position_and_rotation_compose_through_every_parent()
    {
        var scene = SceneFixture.New();
        var grand = scene.CreateEntity("grand");
        grand.LocalPosition = new Vector2(10, 0);
        grand.LocalRotation = 90;
        grand.LocalScale = new Vector2(2, 2);
        var parent = scene.CreateEntity("parent", grand);
        parent.LocalPosition = new Vector2(1, 0);   // 2 units up from grand: rotated a quarter turn, doubled
        parent.LocalRotation = 90;
        var child = scene.CreateEntity("child", parent);
        child.LocalPosition = new Vector2(0, 1);   // parent faces -x (180°): local up is world down, doubled

        // Local offsets are scaled, then rotated, then moved by the parent: (1, 0) doubles to (2,
        // 0), turns to (0, 2) and lands at (10, 2). The child's (0, 1) becomes (0, 2), turns by
        // 180° to (0, -2) and ends at (10, 0).
        Near(new Vector2(10, 2), parent.Position);
        Near(new Vector2(10, 0), child.Position);
        Near(180, child.Rotation);
        Near(new Vector2(2, 2), child.LossyScale);
        Near(new Vector2(-1, 0), child.Right);

        child.Position = new Vector2(4, 2); // setting the world position goes back through the chain
        Near(new Vector2(4, 2), child.Position);
        // The way back undoes this: (4, 2) - (10, 2) = (-6, 0), turned back by 180° is (6, 0), and
        // halved is (3, 0). The rotation below follows likewise: 45 - 180 = -135.
        Near(new Vector2(3, 0), child.LocalPosition);
        child.Rotation = 45;
        Near(-135, child.LocalRotation);
        Near(new Vector2(1, 1), parent.InverseTransformPoint(parent.TransformPoint(new Vector2(1, 1))));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_unless_told_otherwise()
    {
        var scene = SceneFixture.New();
        var holder = scene.CreateEntity("holder");
        holder.LocalPosition = new Vector2(-3, 5);
        holder.LocalRotation = 30;
        holder.LocalScale = new Vector2(0.5f, 0.5f);
        var item = scene.CreateEntity("item");
        item.LocalPosition = new Vector2(2, 1);
        item.LocalRotation = 10;

        // The default keeps the world placement, so the local values must be recalculated to
        // cancel the holder's offset, rotation and half scale.
        item.SetParent(holder);
        Assert.Same(holder, item.Parent);
        Assert.DoesNotContain(item, scene.Roots);
        Near(new Vector2(2, 1), item.Position);
        Near(10, item.Rotation);
        Near(Vector2.One, item.LossyScale);

        holder.LocalPosition += new Vector2(1, 0); // now it travels with its holder
        Near(new Vector2(3, 1), item.Position);

        item.SetParent(null);
        Assert.Contains(item, scene.Roots);
        Near(new Vector2(3, 1), item.Position);
        Near(10, item.Rotation);

        var local = new Vector2(1, 1);
        item.LocalPosition = local;
        // Without keepWorld the local position stays untouched, so it is compared exactly, and the
        // item's world position is free to jump.
        item.SetParent(holder, keepWorld: false);
        Assert.Equal(local, item.LocalPosition);
    }

    [Fact]
    public void Re_parenting_under_its_own_descendant_is_refused()
    {
        var scene = SceneFixture.New();
        var a = scene.CreateEntity("a");
        var b = scene.CreateEntity("b", a);
        var c = scene.CreateEntity("c", b);
        // Either call would close a loop in the parent chain. The checks after them make sure that
        // a refused move leaves the tree as it was.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Same(b, c.Parent);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_disables_and_moving_out_enables()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var closet = scene.CreateEntity("closet");
        closet.SetActive(false);
        var p = scene.Spawn("coat");
        // Throws away the lines from spawning, so that only the hooks caused by the moves are
        // compared below.
        log.Take();

        p.Entity.SetParent(closet);
        Assert.Equal(new[] { "coat.OnDisable" }, log.Take());
        p.Entity.SetParent(null);
        Assert.Equal(new[] { "coat.OnEnable" }, log.Take());
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var scene = SceneFixture.New();
        var parent = scene.CreateEntity("parent");
        var a = scene.CreateEntity("a", parent);
        var b = scene.CreateEntity("b", parent);
        var c = scene.CreateEntity("c", parent);
        a.SetAsLastSibling();
        // From a, b, c the first call gives b, c, a. The index of -5 is treated as 0, which puts c
        // in front: c, b, a.
        c.SetSiblingIndex(-5);
        Assert.Equal(new[] { c, b, a }, parent.Children);
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(b, parent.FindChild("b"));
    }

    [Fact]
    public void Finding_by_type_tag_or_name_skips_inactive_and_destroyed_things()
    {
        var scene = SceneFixture.New();
        var hidden = scene.CreateEntity("target");
        hidden.Tag = "Enemy";
        var hiddenProbe = hidden.AddComponent<Probe>();
        var gone = scene.CreateEntity("target");
        gone.Tag = "Enemy";
        gone.AddComponent<Probe>();
        var removed = scene.CreateEntity("target");
        removed.Tag = "Other";
        // The probe is added and removed at once, leaving an active entity that matches by name
        // but has no component to find.
        removed.RemoveComponent(removed.AddComponent<Probe>());
        var under = scene.CreateEntity("under");
        var deep = scene.CreateEntity("target", under);
        deep.Tag = "Enemy";
        var found = deep.AddComponent<Probe>();

        hidden.SetActive(false);
        scene.Destroy(gone);
        // Of the four candidates only deep passes both the component and the tag search: hidden is
        // inactive, gone is destroyed, and removed has no probe and another tag. The search by
        // name still returns removed, which is active and was created before deep.
        Assert.Same(found, scene.FindComponent<Probe>());
        Assert.Same(deep, scene.FindWithTag("Enemy"));
        Assert.Same(removed, scene.FindEntity("target"));
        var all = new List<Probe>();
        scene.FindComponents(all);
        Assert.Equal(new[] { found }, all);

        under.SetActive(false); // inactive through the parent
        Assert.Null(scene.FindComponent<Probe>());
        Assert.Null(scene.FindWithTag("Enemy"));
        hidden.SetActive(true);
        Assert.Same(hiddenProbe, scene.FindComponent<Probe>());
        // The search begins at the entity itself: the probe sits on deep, not on a child. It is
        // skipped here because the parent's inactive state reaches down, and includeInactive
        // brings it back.
        Assert.Null(deep.GetComponentInChildren<Probe>());
        Assert.Same(found, deep.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(found, under.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
