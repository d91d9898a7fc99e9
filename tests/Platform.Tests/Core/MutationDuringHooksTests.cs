/*
 * Changes the scene from inside its own hooks and checks that the pass under way neither calls
 * what is gone, nor skips what remains, nor calls anything twice. HookLog.On ties an action to a
 * label and a hook name, and the action runs when that hook is delivered, in the middle of the
 * scene's walk over its lists. The log then shows nested calls in the order they happened. Setting
 * another action for the same label and hook replaces the earlier one, which is how a test
 * switches its interference off before checking the frames that follow.
 */
using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>Adds, removals, activations and destructions made from inside hooks.</summary>
public class MutationDuringHooksTests
{
    [Fact]
    public void A_component_destroyed_by_an_earlier_one_in_the_same_pass_is_not_called()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        scene.Spawn("a");
        var b = scene.Spawn("b");
        scene.Spawn("c");
        scene.RunFrame(1 / 60f);
        log.Take();

        // The destruction is immediate, so b's two closing hooks appear between a.Update and
        // c.Update. b.Update must be missing, and c must not be skipped because b left the list.
        log.On("a", "Update", _ => scene.Destroy(b.Entity));
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "b.OnDestroy", "c.Update" }, log.Take());
    }

    [Fact]
    public void A_component_spawned_in_update_starts_after_the_pass_and_updates_from_the_next_frame()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        scene.Spawn("a");
        scene.RunFrame(1 / 60f);
        log.Take();

        // The action runs in each of a's updates, so the lookup keeps it from spawning a second
        // kid in the next frame.
        log.On("a", "Update", _ => { if (scene.FindEntity("kid") == null) scene.Spawn("kid"); });
        scene.RunFrame(1 / 60f);
        // The newcomer is woken inside the spawn call and started in the same frame, but it has no
        // Update until the next one.
        Assert.Equal(new[] { "a.Update", "kid.Awake", "kid.OnEnable", "kid.Start" }, log.Take());
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a.Update", "kid.Update" }, log.Take());
    }

    [Fact]
    public void A_component_spawned_in_a_physics_step_joins_from_the_next_step()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        scene.SpawnStepping("a");
        log.On("a", "FixedUpdate", _ => { if (scene.FindEntity("kid") == null) scene.SpawnStepping("kid"); });
        log.Take();

        scene.RunFrame(0.04f); // two steps
        // The kid spawned in step one is started before step two and so takes part in it. Having
        // started by then, it also gets the Update of this same frame.
        Assert.Equal(new[]
        {
            "a.Start",
            "a.FixedUpdate", "kid.Awake", "kid.OnEnable", "kid.Start",
            "a.FixedUpdate", "kid.FixedUpdate",
            "a.Update", "kid.Update",
        }, log.Take());
    }

    [Fact]
    public void A_component_that_disables_itself_in_update_is_left_out_until_enabled_again()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var a = scene.Spawn("a");
        scene.Spawn("b");
        scene.RunFrame(1 / 60f);
        log.Take();

        // Switching itself off in the middle of the pass must not cost b its turn.
        log.On("a", "Update", p => p.Enabled = false);
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "b.Update" }, log.Take());
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "b.Update" }, log.Take());

        // An empty action replaces the one that disables, or a would switch itself off again in
        // its next Update.
        log.On("a", "Update", _ => { });
        a.Enabled = true;
        scene.RunFrame(1 / 60f);
        // Being enabled again puts a at the end of the update list, so it now runs after b.
        Assert.Equal(new[] { "a.OnEnable", "b.Update", "a.Update" }, log.Take()); // no second Start
    }

    [Fact]
    public void Destroying_the_entity_in_on_enable_undoes_the_enable_and_never_starts()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        // Set before the entity exists, because OnEnable is delivered inside AddComponent and
        // would be over by the time it returned.
        log.On("doomed", "OnEnable", p => scene.Destroy(p.Entity));

        var e = scene.CreateEntity("doomed");
        var p = e.AddComponent<Probe>();
        // All four hooks have run when AddComponent returns, and the caller is still handed the
        // component, though it is already destroyed.
        Assert.Equal(new[] { "doomed.Awake", "doomed.OnEnable", "doomed.OnDisable", "doomed.OnDestroy" }, log.Take());
        Assert.True(e.IsDestroyed);
        Assert.False(p.IsActiveAndEnabled);
        scene.Run(2);
        Assert.Empty(log.Take());
        Assert.Equal(0, scene.EntityCount);
    }

    [Fact]
    public void Deactivating_the_parent_from_a_childs_awake_holds_the_child_back_until_reactivated()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        // The parent goes inactive between the child's Awake and its OnEnable, so activity has to
        // be looked at again after Awake.
        log.On("child", "Awake", p => p.Entity.Parent.SetActive(false));
        var parent = scene.CreateEntity("parent");
        var child = scene.CreateEntity("child", parent);

        child.AddComponent<Probe>();
        // There is no OnDisable either, since the component was never enabled.
        Assert.Equal(new[] { "child.Awake" }, log.Take());
        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        scene.Run(2);
        Assert.Empty(log.Take());

        // Awake has been used up, so reactivation goes straight to OnEnable.
        parent.SetActive(true);
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "child.OnEnable", "child.Start", "child.Update" }, log.Take());
    }

    [Fact]
    public void Deactivating_the_parent_from_a_childs_awake_during_activation_stops_the_rest_of_the_tree()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var parent = scene.CreateEntity("parent");
        parent.SetActive(false);
        scene.CreateEntity("first", parent).AddComponent<Probe>();
        scene.CreateEntity("second", parent).AddComponent<Probe>();
        // Switches the parent off while its own activation is still walking down the tree, before
        // the walk has reached the second child.
        log.On("first", "Awake", p => { if (p.Entity.Parent.ActiveSelf) p.Entity.Parent.SetActive(false); });

        parent.SetActive(true);
        Assert.Equal(new[] { "first.Awake" }, log.Take());
        // The entity still exists, as its Awake further down shows, but the lookup does not return
        // it while it is inactive.
        Assert.Null(scene.FindEntity("second"));

        log.On("first", "Awake", _ => { });
        parent.SetActive(true);
        // The first child was woken in the broken-off attempt and only needs its OnEnable, while
        // the second gets both hooks now.
        Assert.Equal(new[] { "first.OnEnable", "second.Awake", "second.OnEnable" }, log.Take());
    }

    /// <summary>
    /// The four cases cross switching on or off with a tree of child entities or two components on
    /// one entity.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_hook_that_removes_its_own_part_of_the_tree_during_a_change_of_activity_skips_nothing(bool activating, bool childEntities)
    {
        // The first part (a child entity, or a component) destroys itself from the hook that the change
        // delivers; the part after it must still be switched. Lists shift under the walk when that happens.
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var root = scene.CreateEntity("root");
        // Switched off before the parts are added, so that their first OnEnable is delivered by
        // the SetActive under test and not by the adding.
        if (activating) root.SetActive(false);
        Probe first, second;
        if (childEntities)
        {
            first = scene.Spawn("first", root);
            second = scene.Spawn("second", root);
        }
        else
        {
            first = root.AddComponent<Probe>();
            second = root.AddComponent<OtherProbe>();
        }
        string hook = activating ? "OnEnable" : "OnDisable";
        log.On(first.Label, hook, p => { if (childEntities) scene.Destroy(p.Entity); else p.Entity.RemoveComponent(p); });
        // In the deactivating cases this frame starts the parts, so they are in the update list
        // when the root is switched off.
        scene.RunFrame(1 / 60f);
        log.Take();

        root.SetActive(activating);
        // The label is taken from the probe, because two components on one entity log under
        // different names.
        Assert.Contains(second.Label + "." + hook, log.Lines);
        Assert.Equal(activating, second.IsActiveAndEnabled);
        log.Take();
        scene.RunFrame(1 / 60f);
        // Compares two truth values: after activation the second part must update, after
        // deactivation it must not.
        Assert.Equal(activating, log.Lines.Contains(second.Label + ".Update"));
        Assert.DoesNotContain(first.Label + ".Update", log.Lines);
    }

    [Fact]
    public void Switching_off_and_on_again_in_start_still_updates_once_a_frame_and_never_after_destruction()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        // Both actions take the component out and put it back while its Start is still running. If
        // that left it in the update list twice, the counts below would be 6 instead of 3.
        log.On("a", "Start", p => { p.Enabled = false; p.Enabled = true; });
        log.On("b", "Start", p => { p.Entity.SetActive(false); p.Entity.SetActive(true); });
        var a = scene.Spawn("a");
        var b = scene.Spawn("b");

        scene.Run(3);
        Assert.Equal(3, log.Count("a.Update"));
        Assert.Equal(3, log.Count("b.Update"));

        scene.Destroy(a.Entity);
        scene.Destroy(b.Entity);
        log.Take();
        scene.Run(2);
        Assert.Empty(log.Take());
        // No entry may stay behind in the update list, even one that would no longer be called.
        Assert.Equal(0, scene.UpdateHookCount);
    }

    /// <summary>
    /// Three is the smallest count at which the first, the second and the last component are
    /// different ones. The others lie on and beside 64 and 128, with 200 beyond both.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(200)]
    public void A_pass_stays_exact_when_the_hook_list_grows_under_it(int count)
    {
        // The first component switches the second off and on (which re-enters it at the end of the
        // list, possibly growing it) and then destroys the last: the last must not be called.
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var probes = new List<Probe>();
        for (int i = 0; i < count; i++) probes.Add(scene.Spawn("p" + i));
        scene.RunFrame(1 / 60f);
        log.Take();

        log.On("p0", "Update", _ =>
        {
            probes[1].Enabled = false;
            probes[1].Enabled = true;
            scene.Destroy(probes[^1].Entity);
        });
        scene.RunFrame(1 / 60f);
        Assert.DoesNotContain($"p{count - 1}.Update", log.Lines);
        Assert.DoesNotContain("p1.Update", log.Lines); // re-entered during the pass: waits for the next one
        // Missing are the second, which waits, and the last, which is destroyed. With 3 components
        // only p0 updates, and with 64 there are 62 updates.
        Assert.Equal(count - 2, log.Lines.Count(l => l.EndsWith(".Update")));

        // Without this the action would take p1 out of the next pass again and the count below
        // would be one short.
        log.On("p0", "Update", _ => { });
        log.Take();
        scene.RunFrame(1 / 60f);
        // Only the destroyed one is missing now. With 3 components, p0 and p1 update.
        Assert.Equal(count - 1, log.Lines.Count(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first_and_a_destroy_hook_may_destroy_others()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var parent = scene.Spawn("parent");
        scene.Spawn("kid", parent.Entity);
        var bystander = scene.Spawn("bystander");
        // The bystander is no relative of the parent. It is destroyed from within the kid's hook,
        // so its lines fall between the kid's and the parent's.
        log.On("kid", "OnDestroy", _ => scene.Destroy(bystander.Entity));
        log.Take();

        scene.Destroy(parent.Entity);
        Assert.Equal(new[]
        {
            "kid.OnDisable", "kid.OnDestroy",
            "bystander.OnDisable", "bystander.OnDestroy",
            "parent.OnDisable", "parent.OnDestroy",
        }, log.Take());
        Assert.Equal(0, scene.EntityCount);
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void A_child_hung_under_an_entity_by_its_destruction_hook_goes_with_it()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var dying = scene.Spawn("dying");
        // The new child arrives while its parent is already being destroyed, after the parent's
        // own OnDestroy has begun.
        log.On("dying", "OnDestroy", p => scene.Spawn("effect", p.Entity));
        log.Take();

        scene.Destroy(dying.Entity);
        // The effect is woken and enabled as usual, then destroyed before the outer Destroy
        // returns. Otherwise a live child would be left under a dead parent.
        Assert.Equal(new[] { "dying.OnDisable", "dying.OnDestroy", "effect.Awake", "effect.OnEnable", "effect.OnDisable", "effect.OnDestroy" }, log.Take());
        Assert.Equal(0, scene.EntityCount);
        scene.RunFrame(1 / 60f);
        Assert.Empty(log.Take());
    }
}
