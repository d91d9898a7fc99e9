using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// What the scene costs per updated component: 10,000 entities with one trivial frame hook each,
/// stepped headless, against plain loops over the same components (through the interface, and
/// by direct call). The engine's own work per frame (clocks, step accounting, start and routine
/// passes) is spread over the 10,000.
/// </summary>
public sealed class FrameOverheadBench : IBenchmark
{
    private const int Components = 10_000;

    public string Name => "frame-overhead";

    public void Run(BenchOutput o)
    {
        var scene = new Scene(1, new ResourceStore(Path.Combine(Path.GetTempPath(), "skitter-bench-no-resources")));
        var counters = new Counter[Components];
        for (int i = 0; i < Components; i++)
            counters[i] = scene.CreateEntity("e" + i).AddComponent<Counter>();
        scene.RunFrame(1 / 60f); // starts: everything joins the frame hooks
        IUpdate[] hooks = counters;

        const int framesPerRound = 200;
        Action frame = () => scene.RunFrame(1 / 60f);
        Action viaInterfaceLoop = () =>
        {
            var h = hooks;
            for (int i = 0; i < h.Length; i++) h[i].Update();
        };
        Action directLoop = () =>
        {
            var c = counters;
            for (int i = 0; i < c.Length; i++) c[i].Update();
        };
        var (engine, viaInterface, ratioInterface) = Measure.Paired(frame, viaInterfaceLoop, framesPerRound);
        var (_, direct, ratioDirect) = Measure.Paired(frame, directLoop, framesPerRound);

        // Every counter saw every frame the engine ran (warm-up included): no hook was skipped.
        long expected = counters[0].Count;
        if (counters.Any(c => c.Count != expected)) throw new InvalidOperationException("components were updated unevenly");

        double perEngine = engine.NanosecondsPerRun / Components;
        double perInterface = viaInterface.NanosecondsPerRun / Components;
        double perDirect = direct.NanosecondsPerRun / Components;
        o.Note($"{Components} components, one frame hook each, {engine.Runs} measured frames of 1/60 s");
        o.Figure("scene frame, per component", perEngine, "ns");
        o.Figure("plain loop through IUpdate, per component", perInterface, "ns");
        o.Figure("plain loop, direct call, per component", perDirect, "ns");
        o.Figure("scene frame, whole", engine.NanosecondsPerRun / 1000, "us");
        o.AtMost("ratio scene / interface loop", ratioInterface, "x", 2, engine.NanosecondsPerRun / 1000, viaInterface.NanosecondsPerRun / 1000, "us");
        o.Figure("ratio scene / direct loop", ratioDirect, "x");
        o.AtMost("bytes allocated per frame (steady state)", engine.BytesPerRun, "B", 0);
    }

    private sealed class Counter : Component, IUpdate
    {
        public long Count;
        public void Update() => Count++;
    }
}
