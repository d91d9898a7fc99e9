using System.Diagnostics;
using Raylib_cs;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// What a frame of a menu costs (needs a display; run under xvfb-run with LP_NUM_THREADS pinned):
/// the real game in a 540x960 window on its home screen (calmer flashing asked for, so its hint
/// breathes and every frame is drawn), the shop, the settings, a round in play, a paused round and
/// the game-over screen. On each, game frames are run and drawn by the window host as it draws
/// every frame, against the same host drawing every quad gathered, layer over layer, as it did
/// before it looked for what a frame's layers hide: the same game, the same window, alternating
/// rounds of 10 frames (the first frame of each round, in which the backdrop is taken again, is not
/// timed). A screen that stands still is not drawn at all (with layers, not even while what it hides
/// changes): its frames cost the game frame.
/// Beside the times: the quads and the area they cover (in windows), gathered and drawn, and the
/// largest difference between the two pictures, pixel by pixel (they must be the same), the
/// processor time of a frame (every thread: software OpenGL's too) and the bytes it allocates (the
/// game allocates a little now and then either way, in a round in play more: not the drawing's). The pictures are
/// saved to bench/out/menus-*.png for looking at.
/// </summary>
public sealed class MenusBench : IBenchmark
{
    private const int FramesPerRound = 10;
    private const int Rounds = 25;
    private const int Width = 540, Height = 960;

    public string Name => "menus";

    public void Run(BenchOutput o)
    {
        if (!DisplayCheck.HasDisplay(out string reason))
        {
            o.Note($"skipped: no display ({reason}); run it under xvfb-run");
            return;
        }
        DrawBench.PinSoftwareGlThreads(o);
        string data = Path.Combine(Path.GetTempPath(), "skitter-menus-" + Guid.NewGuid().ToString("N"));
        Log.Threshold = LogLevel.Error;
        var scene = GameApp.Create(new CommandLine { Seed = 7, DataDir = data });
        try
        {
            using var host = new WindowHost(new WindowOptions { Width = Width, Height = Height, VSync = false, Audio = false, Resizable = false, RememberPlacement = false });
            Raylib.SetTargetFPS(0);
            o.Note($"game in a {Width}x{Height} window, {FramesPerRound * Rounds} frames a side in alternating rounds of {FramesPerRound}, " +
                   $"LP_NUM_THREADS={Environment.GetEnvironmentVariable("LP_NUM_THREADS")}");
            // Calmer flashing makes the home screen's hint breathe: a frame to draw every frame, as while a button eases or a dialog fades.
            ComfortSettings.ReducedFlashing = true;
            Frames(host, scene, 120);
            var home = Screen(o, host, scene, "home");
            int largest = home.Largest;
            LabelPictures(o, host, scene);
            Transitions(o, host, scene);
            UIManager.ShowDialog(GameDefines.shopDialogPath);
            Frames(host, scene, 60);
            largest = Math.Max(largest, Screen(o, host, scene, "shop").Largest);
            UIManager.HideDialog(GameDefines.shopDialogPath);
            UIManager.ShowDialog(GameDefines.settingDialogPath);
            Frames(host, scene, 60);
            largest = Math.Max(largest, Screen(o, host, scene, "settings").Largest);
            UIManager.HideDialog(GameDefines.settingDialogPath);
            Frames(host, scene, 30);
            ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).PlayGame();
            for (int i = 0; i < 60 * 10 && RoundManager.State != RoundState.Play; i++) host.RunFrame(scene);
            Frames(host, scene, 30);
            ((PlayDialog)UIManager.Find(GameDefines.playDialogPath)).Pause();
            Frames(host, scene, 60);
            largest = Math.Max(largest, Screen(o, host, scene, "pause").Largest);
            UIManager.HideDialog(GameDefines.settingDialogPath);
            // The autoplayer keeps the round going while it is measured.
            var bot = new Bot(scene);
            host.Script = (_, input) => bot.Steer(input);
            Frames(host, scene, 120);
            largest = Math.Max(largest, Screen(o, host, scene, "round").Largest);
            host.Script = null;
            RoundManager.Existing.Player.Die(false);
            for (int i = 0; i < 60 * 10 && UIManager.Find(GameDefines.loseDialogPath) is not { state: DialogState.Ready }; i++) host.RunFrame(scene);
            Frames(host, scene, 180);
            largest = Math.Max(largest, Screen(o, host, scene, "game over").Largest);
            o.AtMost("six screens: largest pixel difference, layers / every quad", largest, "of 255", 0);
            o.AtMost("home, hint breathing: frame, layers / every quad", home.Ratio, "x", 0.5, home.Layered, home.Every, "ms");
        }
        finally
        {
            scene.Dispose();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // Points of the home screen's buttons in virtual-screen pixels (y up): play, shop, board, settings, daily.
    private static readonly System.Numerics.Vector2[] Buttons =
        { new(540, 620), new(280, 395), new(540, 395), new(800, 395), new(540, 220) };

    /// <summary>
    /// Frames in between, where what stands still changes from frame to frame: the pointer going
    /// over the home screen's buttons (each eases into its hover look and back), the shop fading in
    /// and out, the settings fading in and out. Every frame's picture is compared with the same
    /// frame drawn in full.
    /// </summary>
    private static void Transitions(BenchOutput o, WindowHost host, Scene scene)
    {
        int largest = 0, frames = 0, differing = 0;
        void Compare()
        {
            // A font size still being made is drawn with the built-in font until it is done: the
            // two pictures must be drawn with the same glyphs.
            host.Renderer.WaitForFonts();
            var layered = host.Redraw(scene, read: true);
            host.Renderer.Layered = false;
            var full = host.Redraw(scene, read: true);
            host.Renderer.Layered = true;
            var (l, d) = Difference(full, layered);
            if (d > 0 && differing == 0)
            {
                Save(full, "bench/out/menus-transition-every.png");
                Save(layered, "bench/out/menus-transition.png");
            }
            largest = Math.Max(largest, l);
            differing += d;
            frames++;
        }
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.RunFrame(scene);
                Compare();
            }
        }
        var pointer = new System.Numerics.Vector2(-100, -100);
        host.Script = (_, input) => input.SetPointer(pointer, false);
        foreach (var button in Buttons)
        {
            pointer = button;
            Run(12);
        }
        pointer = new System.Numerics.Vector2(-100, -100);
        Run(12);
        host.Script = null;
        UIManager.ShowDialog(GameDefines.shopDialogPath);
        Run(30);
        UIManager.HideDialog(GameDefines.shopDialogPath);
        Run(30);
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        Run(30);
        UIManager.HideDialog(GameDefines.settingDialogPath);
        Run(30);
        o.Note($"transitions: {frames} frames of hovers and dialogs fading in and out, each compared with the frame drawn in full: {differing} pixels differ in all");
        o.AtMost("transitions: largest pixel difference, layers / every quad", largest, "of 255", 0);
    }

    private static void Frames(WindowHost host, Scene scene, int n)
    {
        for (int i = 0; i < n; i++) host.RunFrame(scene);
    }

    private readonly record struct Result(double Layered, double Every, double Ratio, int Largest);

    private static Result Screen(BenchOutput o, WindowHost host, Scene scene, string name)
    {
        var renderer = host.Renderer;
        renderer.CountCoverage = true;
        renderer.Layered = true;
        Frames(host, scene, 20);   // what stands still settles into the backdrop
        renderer.WaitForFonts();
        var layered = host.Redraw(scene, read: true);
        var after = renderer.LastFrame;
        renderer.Layered = false;
        var every = host.Redraw(scene, read: true);
        var before = renderer.LastFrame;
        renderer.CountCoverage = false;
        var (largest, differing) = Difference(every, layered);
        Save(every, $"bench/out/menus-{name.Replace(' ', '-')}-every.png");
        Save(layered, $"bench/out/menus-{name.Replace(' ', '-')}.png");
        // The same frame with every outlined label drawn glyph by glyph instead of from its picture.
        renderer.Layered = true;
        renderer.Pictures = false;
        var glyphs = host.Redraw(scene, read: true);
        renderer.Pictures = true;
        Save(glyphs, $"bench/out/menus-{name.Replace(' ', '-')}-glyphs.png");
        var (largestGlyphs, differingGlyphs) = Difference(glyphs, layered);
        o.Note($"{name}: label pictures / every glyph: {differingGlyphs} pixels differ, by at most {largestGlyphs} of 255, by {MeanDifference(glyphs, layered):F4} of 255 on average over the window");

        var timesEvery = new List<double>(Rounds * FramesPerRound);
        var timesLayered = new List<double>(Rounds * FramesPerRound);
        var ratios = new List<double>();
        double cpuEvery = 0, cpuLayered = 0;
        long bytesLayered = 0, bytesEvery = 0;
        int kept = host.KeptFrames;
        for (int r = 0; r < Rounds; r++)
        {
            double a = Round(host, scene, false, timesEvery, ref cpuEvery, ref bytesEvery);
            double b = Round(host, scene, true, timesLayered, ref cpuLayered, ref bytesLayered);
            ratios.Add(b / a);
        }
        int timed = Rounds * (FramesPerRound - 1);
        int still = host.KeptFrames - kept;
        // What a frame drawn with layers gathers and draws, once they have settled (a screen that
        // stands still keeps the figures of the redraw above).
        renderer.CountCoverage = true;
        renderer.Layered = true;
        int keptBefore = host.KeptFrames;
        Frames(host, scene, 12);
        if (host.KeptFrames - keptBefore < 12) after = renderer.LastFrame;
        renderer.CountCoverage = false;
        double window = (double)Width * Height;
        o.Note($"{name}: {before.GatheredQuads} quads covering {before.GatheredArea / window:F2} windows gathered; with layers, of {after.GatheredQuads} gathered, {after.DrawnQuads} drawn covering {after.DrawnArea / window:F2} " +
               $"(the kept backdrop counted as one window); pictures differ in {differing} pixels, by at most {largest} of 255" +
               (still > 0 ? $"; {still} of {2 * Rounds * FramesPerRound} timed frames stood still and were not drawn" : ""));
        double medianEvery = Median(timesEvery), medianLayered = Median(timesLayered), ratio = Median(ratios);
        o.Figure($"{name}: frame, every quad drawn (median)", medianEvery, "ms");
        o.Figure($"{name}: frame, layers (median)", medianLayered, "ms");
        o.Figure($"{name}: ratio layers / every quad", ratio, "x");
        o.Figure($"{name}: processor time a frame, every quad", cpuEvery / timed, "ms");
        o.Figure($"{name}: processor time a frame, layers", cpuLayered / timed, "ms");
        o.Figure($"{name}: bytes allocated a frame, every quad", bytesEvery / (double)timed, "B");
        o.Figure($"{name}: bytes allocated a frame, layers", bytesLayered / (double)timed, "B");
        o.Figure($"{name}: largest pixel difference", largest, "of 255");
        return new Result(medianLayered, medianEvery, ratio, largest);
    }

    // One round of game frames, each drawn as the window host draws it; the first (in which the
    // backdrop is taken again after the other side's round) is not timed. Returns the round's mean.
    // Processor time (every thread of the process: software GL's too) of the timed frames is added to cpu.
    /// <summary>
    /// The breathing home screen as the game draws it (layers on both sides), with outlined labels
    /// drawn from their kept pictures against every glyph of them drawn each frame, in alternating rounds.
    /// </summary>
    private static void LabelPictures(BenchOutput o, WindowHost host, Scene scene)
    {
        var renderer = host.Renderer;
        var glyphs = new List<double>(Rounds * FramesPerRound);
        var pictures = new List<double>(Rounds * FramesPerRound);
        double cpuGlyphs = 0, cpuPictures = 0;
        long bytesGlyphs = 0, bytesPictures = 0;
        for (int r = 0; r < Rounds; r++)
        {
            renderer.Pictures = false;
            Round(host, scene, true, glyphs, ref cpuGlyphs, ref bytesGlyphs);
            renderer.Pictures = true;
            Round(host, scene, true, pictures, ref cpuPictures, ref bytesPictures);
        }
        int timed = Rounds * (FramesPerRound - 1);
        o.Figure("home, hint breathing: frame, every glyph (median)", Median(glyphs), "ms");
        o.Figure("home, hint breathing: frame, label pictures (median)", Median(pictures), "ms");
        o.Figure("home, hint breathing: processor time a frame, every glyph", cpuGlyphs / timed, "ms");
        o.Figure("home, hint breathing: processor time a frame, label pictures", cpuPictures / timed, "ms");
        o.Figure("home, hint breathing: bytes allocated a frame, label pictures", (double)bytesPictures / timed, "B");
    }

    private static double Round(WindowHost host, Scene scene, bool layered, List<double> times, ref double cpu, ref long bytes)
    {
        host.Renderer.Layered = layered;
        host.RunFrame(scene);
        var process = Process.GetCurrentProcess();
        var before = process.TotalProcessorTime;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        double sum = 0;
        for (int i = 1; i < FramesPerRound; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(scene);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times.Add(ms);
            sum += ms;
        }
        bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        process.Refresh();
        cpu += (process.TotalProcessorTime - before).TotalMilliseconds;
        return sum / (FramesPerRound - 1);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double MeanDifference(byte[] a, byte[] b)
    {
        if (a == null || b == null || a.Length != b.Length) return 255;
        long sum = 0;
        for (int i = 0; i < a.Length; i += 4)
            sum += Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
        return sum / (double)(a.Length / 4);
    }

    private static (int Largest, int Differing) Difference(byte[] a, byte[] b)
    {
        if (a == null || b == null || a.Length != b.Length) return (255, -1);
        int largest = 0, differing = 0;
        for (int p = 0; p < a.Length; p += 4)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[p + c] - b[p + c]));
            if (d > 0) differing++;
            largest = Math.Max(largest, d);
        }
        return (largest, differing);
    }

    private static unsafe void Save(byte[] pixels, string path)
    {
        if (pixels == null) return;
        pixels = (byte[])pixels.Clone();
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;   // the window's alpha is never shown
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path)));
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, Path.GetFullPath(path));
        }
    }
}
