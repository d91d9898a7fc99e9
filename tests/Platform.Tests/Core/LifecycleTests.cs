/*
 * Drives a scene by hand and compares the hook lines it logs with the exact sequence expected, so
 * a missing, extra or misplaced call fails. A test builds a scene, attaches a HookLog, then
 * spawns, switches or destroys components and runs frames. Take marks the steps: it returns the
 * lines gathered since the last Take and empties the log, so an assertion sees only what the step
 * before it caused. Count and Lines read the log without emptying it, so a Take placed earlier
 * changes what they see.
 */
using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>The order of a component's hooks and which of them come only once.</summary>
public class LifecycleTests
{
    [Fact]
    public void A_component_lives_through_awake_enable_start_frames_and_destroy_in_order()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var p = scene.SpawnStepping("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log.Take());

        // A frame of 0.02 s holds exactly one physics step, so FixedUpdate is expected once, and
        // Start must come before it.
        scene.RunFrame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update" }, log.Take());
        scene.RunFrame(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update" }, log.Take());

        scene.Destroy(p.Entity);
        // Destruction is immediate: both hooks have run when Destroy returns.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, log.Take());
        Assert.False(p.IsAlive);
        // A component left behind in a frame list would still log during these three frames.
        scene.Run(3, 0.02f);
        Assert.Empty(log.Take());
    }

    [Fact]
    public void Awake_and_start_come_once_while_enable_and_disable_follow_every_change()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var parent = scene.CreateEntity("parent");
        var p = scene.Spawn("a", parent);
        scene.RunFrame(1 / 60f);

        // Traced from the spawn, the enables are the spawn itself, Enabled back on, Enabled on
        // under the active parent, and the entity switched back on: 4. The disables are Enabled
        // off, the parent switched off, and the entity switched off: 3.
        p.Enabled = false;
        p.Enabled = true;
        parent.SetActive(false);
        p.Enabled = false;           // no change of "enabled and active": no hook
        parent.SetActive(true);      // still disabled: no hook
        p.Enabled = true;
        p.Entity.SetActive(false);
        p.Entity.SetActive(true);
        scene.Run(2);

        Assert.Equal(1, log.Count("a.Awake"));
        Assert.Equal(1, log.Count("a.Start"));
        Assert.Equal(4, log.Count("a.OnEnable"));
        Assert.Equal(3, log.Count("a.OnDisable"));
        // Enable and disable alternate, starting with the first enable.
        var toggles = log.Lines.Where(l => l is "a.OnEnable" or "a.OnDisable").ToArray();
        // Seven entries are expected, so even indexes hold enables and the last entry is an enable
        // again.
        for (int i = 0; i < toggles.Length; i++) Assert.Equal(i % 2 == 0 ? "a.OnEnable" : "a.OnDisable", toggles[i]);
    }

    [Fact]
    public void A_component_on_an_inactive_entity_waits_for_activation_and_is_never_woken_if_destroyed_first()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var sleeper = scene.CreateEntity("s");
        sleeper.SetActive(false);
        // Adding to an inactive entity logs nothing at all: Awake is put off as well as OnEnable.
        sleeper.AddComponent<Probe>();
        var never = scene.CreateEntity("n");
        never.SetActive(false);
        never.AddComponent<Probe>();
        scene.Run(2);
        Assert.Empty(log.Take());

        sleeper.SetActive(true);
        Assert.Equal(new[] { "s.Awake", "s.OnEnable" }, log.Take());
        scene.Destroy(never);
        Assert.Empty(log.Take()); // no destruction hook for what never woke
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_starts_when_enabled_again()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var p = scene.Spawn("a");
        p.Enabled = false;
        // Start is owed, not lost: two frames pass while the component is disabled, and it must
        // still come later.
        scene.Run(2);
        Assert.DoesNotContain("a.Start", log.Lines);

        p.Enabled = true;
        // Drops the lines of the spawn and the switching, so that only what the frame itself
        // delivers is compared.
        log.Take();
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "a.Start", "a.Update" }, log.Take());
    }

    [Fact]
    public void A_sibling_enabled_from_awake_is_woken_before_its_first_enable()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var e = scene.CreateEntity("e");
        e.SetActive(false);
        e.AddComponent<Probe>();
        var second = e.AddComponent<OtherProbe>();
        // The entity is inactive, so this switch happens before either component has been woken.
        second.Enabled = false;
        // Runs inside the first component's Awake. Enabling the second there must wake it first,
        // so its Awake and OnEnable both land before the first one's OnEnable.
        log.On("e", "Awake", _ => second.Enabled = true);

        e.SetActive(true);
        Assert.Equal(new[] { "e.Awake", "e2.Awake", "e2.OnEnable", "e.OnEnable" }, log.Take());
    }

    [Fact]
    public void Removing_a_component_destroys_only_it()
    {
        var scene = SceneFixture.New();
        var log = HookLog.For(scene);
        var e = scene.CreateEntity("e");
        var first = e.AddComponent<Probe>();
        var second = e.AddComponent<OtherProbe>();
        scene.RunFrame(1 / 60f);
        log.Take();

        e.RemoveComponent(first);
        Assert.Equal(new[] { "e.OnDisable", "e.OnDestroy" }, log.Take());
        // OtherProbe also counts as a Probe, so the lookup by the base type now finds the one that
        // remains.
        Assert.Same(second, e.GetComponent<Probe>());
        Assert.Single(e.Components);
        scene.RunFrame(1 / 60f);
        Assert.Equal(new[] { "e2.Update" }, log.Take());
    }

    [Fact]
    public void Quit_reaches_every_live_component_once_and_dispose_destroys_the_world()
    {
        var scene = SceneFixture.New();
        var a = scene.CreateEntity("a").AddComponent<Quitter>();
        var inactive = scene.CreateEntity("b");
        inactive.SetActive(false);
        // This one sits on an inactive entity and has not been enabled, yet it must still hear of
        // the quit.
        var b = inactive.AddComponent<Quitter>();
        var log = HookLog.For(scene);
        scene.Spawn("p");

        scene.NotifyQuit();
        // The second notice must change nothing: both counts stay at 1, and so they do through
        // Dispose.
        scene.NotifyQuit();
        Assert.Equal(1, a.Quits);
        Assert.Equal(1, b.Quits);
        Assert.False(scene.IsPlaying);

        scene.Dispose();
        Assert.Contains("p.OnDestroy", log.Lines);
        Assert.Equal(0, scene.EntityCount);
        scene.RunFrame(1 / 60f); // a disposed scene ignores frames
        Assert.Equal(1, a.Quits);
    }

    /// <summary>
    /// Counts its calls in a field instead of logging them, so the test can tell one quit from two.
    /// </summary>
    private sealed class Quitter : Component, IApplicationQuit
    {
        public int Quits;
        public void OnApplicationQuit() => Quits++;
    }
}
