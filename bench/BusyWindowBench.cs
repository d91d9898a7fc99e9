using System.Diagnostics;
using Raylib_cs;
using Skitter.Platform;
using RColor = Raylib_cs.Color;

namespace Skitter.Bench;

/// <summary>
/// The stress round in the window (needs a display; run under xvfb-run with LP_NUM_THREADS pinned):
/// the real game in play with 60-100 enemies, effects, pickups and the play bar, each frame stepped
/// and drawn by the window host, against a raw Raylib-cs loop drawing exactly the quads the engine
/// drew in its last round (the same uploaded textures and atlas pages, sources, sizes and places,
/// one library call a quad). Engine and raw alternate in rounds of 10 frames (short, so that a
/// passing burst of other work on the machine lands on both alike rather than on one side's 99th
/// percentile); at least 3,000 frames
/// each; median and 99th percentile of the frame times and their ratio. The engine draws every quad
/// there, as the raw loop does (every glyph of an outlined label too, not its kept picture); its
/// frames drawn as the game draws them (the still first part of the frame copied from the window,
/// outlined labels drawn from their pictures) are timed after, beside them.
/// </summary>
public sealed class BusyWindowBench : IBenchmark
{
    private const int FramesPerRound = 10;
    private const int Rounds = 300;
    private const int WarmupFrames = 1200;

    public string Name => "busy-window";

    public void Run(BenchOutput o)
    {
        if (!DisplayCheck.HasDisplay(out string reason))
        {
            o.Note($"skipped: no display ({reason}); run it under xvfb-run");
            return;
        }
        DrawBench.PinSoftwareGlThreads(o);
        using var round = new StressRound(seed: 23);
        var scene = round.Scene;
        scene.Time.TargetFrameRate = 0;
        using var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, VSync = false, Audio = false, Resizable = false, RememberPlacement = false });
        Raylib.SetTargetFPS(0);
        host.Script = round.Steer;
        // Labels draw every glyph from the start, so no picture made before is let go while timed.
        host.Renderer.Pictures = false;
        int frame = 0;
        while (!round.Playing && frame < 60 * 30)
        {
            host.RunFrame(scene);
            frame++;
        }
        for (int i = 0; i < WarmupFrames; i++) host.RunFrame(scene);

        // The raw loop draws every quad: so does the engine here. A frame's still first part (the
        // arena's floor and shading) copied from the window instead is measured after, beside it.
        host.Renderer.Layered = false;
        var recorder = new QuadRecorder(host.Renderer, FramesPerRound, 4096);
        var background = RaylibRenderer.ToNative(scene.MainCamera.Background.WithAlpha(1f));
        var engine = new double[Rounds * FramesPerRound];
        var raw = new double[Rounds * FramesPerRound];
        long quads = 0;
        int minCrowd = int.MaxValue, maxCrowd = 0;
        for (int r = 0; r < Rounds; r++)
        {
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.RunFrame(scene);
                frame++;
                engine[r * FramesPerRound + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                recorder.Record(scene, i, host.Letterbox);
                quads += recorder.Frame(i).Length;
            }
            int crowd = round.EnemiesInPlay();
            minCrowd = Math.Min(minCrowd, crowd);
            maxCrowd = Math.Max(maxCrowd, crowd);
            for (int i = 0; i < FramesPerRound; i++)
            {
                long start = Stopwatch.GetTimestamp();
                recorder.DrawRaw(i, background);
                raw[r * FramesPerRound + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }

        o.Note($"stress round in play, {engine.Length} engine and {raw.Length} raw frames in alternating rounds of {FramesPerRound}, " +
               $"{quads / (double)engine.Length:F0} quads a frame, {minCrowd}-{maxCrowd} enemies, window 540x960" +
               (recorder.Dropped > 0 ? $", {recorder.Dropped} quads past the recorder's room" : ""));
        o.Figure("engine frame (play and drawing), median", Percentile(engine, 0.5), "ms");
        o.Figure("engine frame, 99th percentile", Percentile(engine, 0.99), "ms");
        o.Figure("raw loop, the same quads, median", Percentile(raw, 0.5), "ms");
        o.Figure("raw loop, 99th percentile", Percentile(raw, 0.99), "ms");
        o.Figure("ratio of medians engine / raw", Percentile(engine, 0.5) / Percentile(raw, 0.5), "x");
        host.Renderer.Layered = true;
        host.Renderer.Pictures = true;
        var layered = new double[Rounds / 3 * FramesPerRound];
        for (int i = 0; i < FramesPerRound; i++) host.RunFrame(scene);
        for (int i = 0; i < layered.Length; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(scene);
            layered[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        o.Figure("engine frame with layers (still part copied) and label pictures, median", Percentile(layered, 0.5), "ms");
        o.Figure("engine frame with layers, 99th percentile", Percentile(layered, 0.99), "ms");
        o.AtMost("ratio of 99th percentiles engine / raw", Percentile(engine, 0.99) / Percentile(raw, 0.99), "x", 1.1, Percentile(engine, 0.99), Percentile(raw, 0.99), "ms");
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
