using System.Runtime.CompilerServices;

namespace Skitter.Platform.Tests.Core;

/// <summary>
/// What the probes of one scene saw, as "entity.Hook" lines, plus scripted reactions: a test says
/// "when b gets Update, destroy c" before the hooks run, so even Awake can be scripted.
/// </summary>
internal sealed class HookLog
{
    private static readonly ConditionalWeakTable<Scene, HookLog> logs = new();
    private readonly Dictionary<string, Action<Probe>> reactions = new();

    public static HookLog For(Scene scene) => logs.GetValue(scene, _ => new HookLog());

    public List<string> Lines { get; } = new();

    /// <summary>Runs <paramref name="react"/> each time the probe labelled <paramref name="probe"/> gets <paramref name="hook"/>.</summary>
    public void On(string probe, string hook, Action<Probe> react) => reactions[probe + "." + hook] = react;

    public void Hit(Probe p, string hook)
    {
        string key = p.Label + "." + hook;
        Lines.Add(key);
        if (reactions.TryGetValue(key, out var react)) react(p);
    }

    /// <summary>The lines so far, and a clean page for the next step of the test.</summary>
    public string[] Take()
    {
        var taken = Lines.ToArray();
        Lines.Clear();
        return taken;
    }

    public int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>A component that takes every lifecycle hook but the physics one and writes them to its scene's log.</summary>
internal class Probe : Component, IAwake, IOnEnable, IOnDisable, IStart, IUpdate, IOnDestroy
{
    private HookLog Record => HookLog.For(Entity.Scene);

    /// <summary>How the log names this probe: its entity's name.</summary>
    public virtual string Label => Entity.Name;
    public void Awake() => Record.Hit(this, "Awake");
    public void OnEnable() => Record.Hit(this, "OnEnable");
    public void OnDisable() => Record.Hit(this, "OnDisable");
    public void Start() => Record.Hit(this, "Start");
    public void Update() => Record.Hit(this, "Update");
    public void OnDestroy() => Record.Hit(this, "OnDestroy");
}

/// <summary>A probe that also logs its physics steps.</summary>
internal sealed class StepProbe : Probe, IFixedUpdate
{
    public void FixedUpdate() => HookLog.For(Entity.Scene).Hit(this, "FixedUpdate");
}

/// <summary>A second probe for the same entity; the log names it "entity2".</summary>
internal sealed class OtherProbe : Probe
{
    public override string Label => Entity.Name + "2";
}

/// <summary>Counts its frame and physics hooks; nothing else.</summary>
internal sealed class Ticker : Component, IUpdate, IFixedUpdate
{
    public int Updates, Steps;
    public float LastFixedDelta;
    public void Update() => Updates++;
    public void FixedUpdate() { Steps++; LastFixedDelta = Time.DeltaTime; }
}

internal static class SceneFixture
{
    /// <summary>A scene with no resources folder behind it: the engine tests load nothing.</summary>
    public static Scene New(int seed = 1) => new(seed, new ResourceStore(Path.Combine(Path.GetTempPath(), "skitter-no-resources")));

    public static Probe Spawn(this Scene scene, string name, Entity parent = null)
        => scene.CreateEntity(name, parent).AddComponent<Probe>();

    public static StepProbe SpawnStepping(this Scene scene, string name)
        => scene.CreateEntity(name).AddComponent<StepProbe>();

    public static void Run(this Scene scene, int frames, float frameLength = 1 / 60f)
    {
        for (int i = 0; i < frames; i++) scene.RunFrame(frameLength);
    }
}
