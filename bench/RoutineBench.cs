using System.Collections;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// What live routines cost per frame: 10,000 routines, each on its own entity, looping on one
/// shared half-second wait, started over the first half second so that about a thirtieth of them
/// resume in any frame (as waits do in play); the same frames with a hundred of those entities
/// switched off and on again (a pool recycling enemies); and 10,000 routines resuming every
/// frame against a plain loop stepping the same iterators.
/// </summary>
public sealed class RoutineBench : IBenchmark
{
    private const int Routines = 10_000;
    private const int Recycled = 100;
    private const float Frame = 1 / 60f;

    public string Name => "routines";

    public void Run(BenchOutput o)
    {
        var scene = NewScene();
        var wait = new WaitForSeconds(0.5f);
        var owners = new Owner[Routines];
        for (int i = 0; i < Routines; i++) owners[i] = scene.CreateEntity("r" + i).AddComponent<Owner>();
        // A thirtieth of them start in each of the first 30 frames.
        for (int f = 0; f < 30; f++)
        {
            for (int i = f; i < Routines; i += 30) owners[i].StartRoutine(Loop(owners[i], wait));
            scene.RunFrame(Frame);
        }
        Expect(scene, Routines);

        var waiting = Measure.Run(() => scene.RunFrame(Frame), 300, warmup: 300);
        Expect(scene, Routines);
        long frames = scene.Time.FrameCount - 30;
        long least = owners.Min(x => x.Resumes);
        if (least < frames / 30 - 1) throw new InvalidOperationException($"a routine resumed {least} times in {frames} frames");
        o.Note($"{Routines} routines looping on one shared WaitForSeconds(0.5), starts spread over 30 frames, {waiting.Runs} measured frames");
        o.Figure("frame, whole", waiting.NanosecondsPerRun / 1000, "us");
        o.Figure("frame, per live routine", waiting.NanosecondsPerRun / Routines, "ns");
        o.AtMost("bytes allocated per frame, waiting routines", waiting.BytesPerRun, "B", 0);

        // The newest owners: a search through every routine in start order would reach them last.
        // Each keeps its iterator, which simply carries on when started again.
        var recycled = owners[^Recycled..];
        var bodies = recycled.Select(x => Loop(x, wait)).ToArray();
        var withRecycling = Measure.Run(() =>
        {
            for (int k = 0; k < recycled.Length; k++)
            {
                var e = recycled[k].Entity;
                e.SetActive(false);
                e.SetActive(true);
                recycled[k].StartRoutine(bodies[k]);
            }
            scene.RunFrame(Frame);
        }, 300, warmup: 300);
        Expect(scene, Routines);
        o.Note($"the same, with {Recycled} of the entities switched off and on again each frame, their routine started again");
        o.Figure("frame, whole", withRecycling.NanosecondsPerRun / 1000, "us");
        o.Figure("extra per entity switched off and on", (withRecycling.NanosecondsPerRun - waiting.NanosecondsPerRun) / Recycled, "ns");
        o.AtMost("bytes allocated per frame, owners switched off and on", withRecycling.BytesPerRun, "B", 0);

        var (everyFrame, plain, ratio) = MeasureEveryFrame();
        o.Note($"{Routines} routines yielding null (all resume every frame)");
        o.Figure("per resume", everyFrame.NanosecondsPerRun / Routines, "ns");
        o.Figure("plain MoveNext loop, per step", plain.NanosecondsPerRun / Routines, "ns");
        o.Figure("ratio scheduler / plain loop", ratio, "x");
        o.AtMost("bytes allocated per frame, resuming every frame", everyFrame.BytesPerRun, "B", 0);
    }

    private static (Sample scheduler, Sample plain, double ratio) MeasureEveryFrame()
    {
        var scene = NewScene();
        var owners = new Owner[Routines];
        for (int i = 0; i < Routines; i++)
        {
            owners[i] = scene.CreateEntity("r" + i).AddComponent<Owner>();
            owners[i].StartRoutine(Loop(owners[i], null));
        }
        var bodies = new IEnumerator[Routines];
        var spare = new Owner();
        for (int i = 0; i < Routines; i++) bodies[i] = Loop(spare, null);
        var (scheduler, plain, ratio) = Measure.Paired(() => scene.RunFrame(Frame), () =>
        {
            var b = bodies;
            for (int i = 0; i < b.Length; i++) { b[i].MoveNext(); _ = b[i].Current; }
        }, 200);
        Expect(scene, Routines);
        return (scheduler, plain, ratio);
    }

    private static void Expect(Scene scene, int live)
    {
        if (scene.Routines.Count != live) throw new InvalidOperationException($"{scene.Routines.Count} routines live, not {live}");
    }

    private static Scene NewScene() =>
        new(1, new ResourceStore(Path.Combine(Path.GetTempPath(), "skitter-bench-no-resources")));

    private static IEnumerator Loop(Owner owner, object wait)
    {
        while (true)
        {
            yield return wait;
            owner.Resumes++;
        }
    }

    private sealed class Owner : Component
    {
        public long Resumes;
    }
}
