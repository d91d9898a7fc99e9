using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skitter.Platform;
using RColor = Raylib_cs.Color;

namespace Skitter.Bench;

/// <summary>
/// The busy arena in the window (needs a display; bench/draw.sh-style: run under xvfb-run with
/// LP_NUM_THREADS pinned): the real game with 60 enemies of all kinds, their shadows, footprints and
/// the play bar, each frame stepped and drawn by the window host, against a raw Raylib-cs loop drawing
/// as many textured quads of the same enemy frames in the same window. Prints the median and the
/// 99th percentile of the frame times and their ratio.
/// </summary>
public sealed class BusyWindowBench : IBenchmark
{
    private const int Frames = 600;

    public string Name => "busy-window";

    public void Run(BenchOutput o)
    {
        if (!DisplayCheck.HasDisplay(out string reason))
        {
            o.Note($"skipped: no display ({reason}); run it under xvfb-run");
            return;
        }
        DrawBench.PinSoftwareGlThreads(o);
        var dir = Path.Combine(Path.GetTempPath(), "skitter-bench-" + Guid.NewGuid().ToString("N"));
        Log.Threshold = LogLevel.Error;
        try
        {
            var scene = GameApp.Create(new CommandLine { Seed = 9, DataDir = dir, AutoStart = true });
            scene.Time.TargetFrameRate = 0;
            using var host = new WindowHost(new WindowOptions { Width = 540, Height = 960, VSync = false, Audio = false, Resizable = false });
            Raylib.SetTargetFPS(0);
            while (RoundManager.State != RoundState.Play) host.RunFrame(scene, 1 / 60f);
            SpawnerManager.Existing.SetupLevels(new List<LevelData>());
            RoundManager.State = RoundState.Preparing;   // crowding, bumping, nothing breaks
            RoundManager.Existing.Player.collider2d.Enabled = false;
            var rng = new GameRandom(3);
            BusyArenaBench.Fill(scene, rng, "Crab", 28);
            BusyArenaBench.Fill(scene, rng, "Red", 16);
            BusyArenaBench.Fill(scene, rng, "Bomber", 10);
            BusyArenaBench.Fill(scene, rng, "Ghost", 6);
            for (int i = 0; i < 120; i++) host.RunFrame(scene, 1 / 60f);
            int quads = host.Renderer.QuadCount;

            var engine = Time(() => host.RunFrame(scene, 1 / 60f));
            var raw = new RawQuads(scene.Resources, quads);
            var rawTimes = Time(raw.Draw);
            raw.Dispose();

            o.Note($"{quads} quads a frame (61 enemies, shadows, footprints, the play bar), {Frames} frames each, window 540x960");
            o.Figure("engine frame, median", Percentile(engine, 0.5), "ms");
            o.Figure("engine frame, 99th percentile", Percentile(engine, 0.99), "ms");
            o.Figure("raw loop, same quad count, median", Percentile(rawTimes, 0.5), "ms");
            o.Figure("raw loop, 99th percentile", Percentile(rawTimes, 0.99), "ms");
            o.Figure("ratio of 99th percentiles engine / raw", Percentile(engine, 0.99) / Percentile(rawTimes, 0.99), "x");
            scene.Dispose();
        }
        finally
        {
            Log.Threshold = LogLevel.Info;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double[] Time(Action frame)
    {
        for (int i = 0; i < 60; i++) frame();
        var t = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            frame();
            t[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return t;
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }

    /// <summary>The same number of quads of the enemies' frames at fixed places, drawn straight with the library.</summary>
    private sealed class RawQuads : IDisposable
    {
        private static readonly string[] Names =
        {
            "crab_crawl_0", "crab_crawl_1", "red_walk_down_0", "red_walk_side_1", "ghost_float_down_0",
            "bomber_walk_down_0", "shadow", "footprint", "player_walk_side_1",
        };
        private readonly Texture2D[] textures;
        private readonly Rectangle[] dest;
        private readonly int[] which;
        private int step;

        public RawQuads(ResourceStore resources, int count)
        {
            textures = Names.Select(n =>
            {
                var t = Raylib.LoadTexture(resources.LoadTexture("Sprites/" + n).File);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                return t;
            }).ToArray();
            var r = new System.Random(7);
            dest = new Rectangle[count];
            which = new int[count];
            for (int i = 0; i < count; i++)
            {
                dest[i] = new Rectangle(r.NextSingle() * 540, r.NextSingle() * 960, 48, 48);
                which[i] = r.Next(textures.Length);
            }
        }

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(233, 215, 168, 255));
            for (int i = 0; i < dest.Length; i++)
            {
                var t = textures[(which[i] + (step >> 3)) % textures.Length];
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest[i], new Vector2(24, 24), 0f, RColor.White);
            }
            Raylib.EndDrawing();
            step++;
        }

        public void Dispose()
        {
            foreach (var t in textures) Raylib.UnloadTexture(t);
        }
    }
}
