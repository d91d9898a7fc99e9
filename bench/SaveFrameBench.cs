using System.Diagnostics;
using Skitter.Platform;

namespace Skitter.Bench;

/// <summary>
/// Frames while the game saves. The same bot round (same seed, same input) is played headless on a
/// save folder on the disk three ways: with a stored best too high to beat (only the coin pickups save),
/// with no best stored (every kill sets a new best and saves), and the new-best round again with the
/// save written and flushed on the main thread at the end of each changed frame, as the game did
/// before saving moved to the background writer. The frames of every round of a way are taken
/// together (some 70,000): the longest single frame is a hiccup of the machine's as often as not and
/// cannot tell even the main-thread control apart. The target counts the frames a player could feel
/// (a quarter of the frame budget or more) per 10,000; the 99.9th percentiles are printed beside it,
/// where the saves' own cost, dozens of frames a round, shows too.
/// </summary>
public sealed class SaveFrameBench : IBenchmark
{
    public string Name => "save-frames";

    private enum Way { NoBest, NewBestBackground, NewBestOnMainThread }

    public void Run(BenchOutput o)
    {
        // Under the build output, so on the disk the game saves to, not a memory file system.
        string root = Path.Combine(AppContext.BaseDirectory, "save-frames-" + Guid.NewGuid().ToString("N"));
        Log.Threshold = LogLevel.Error;
        try
        {
            const int rounds = 9;
            var longest = new Dictionary<Way, List<double>>();
            var p99 = new Dictionary<Way, List<double>>();
            var saves = new Dictionary<Way, int>();
            var pooled = new Dictionary<Way, List<double>>();
            foreach (Way w in Enum.GetValues<Way>()) { longest[w] = new(); p99[w] = new(); pooled[w] = new(); }
            Play(root, Way.NoBest, out _);   // warm-up: the JIT and the file system caches
            for (int r = 0; r < rounds; r++)
                foreach (Way w in Enum.GetValues<Way>())
                {
                    var frames = Play(Path.Combine(root, $"{w}-{r}"), w, out int written);
                    pooled[w].AddRange(frames);
                    frames.Sort();
                    longest[w].Add(frames[^1]);
                    p99[w].Add(frames[(int)(frames.Count * 0.99)]);
                    saves[w] = written;
                }
            o.Note($"one bot round (seed 11) played {rounds} times each way; figures are medians over the rounds");
            foreach (Way w in Enum.GetValues<Way>())
            {
                string what = w switch
                {
                    Way.NoBest => "no new best (coin pickups still save)",
                    Way.NewBestBackground => "new best at every kill, background writer",
                    _ => "new best at every kill, saved on the main thread",
                };
                o.Note($"{what}: {saves[w]} writes");
                o.Figure($"  longest frame", Median(longest[w]), "ms");
                o.Figure($"  99th percentile frame", Median(p99[w]), "ms");
            }
            double P999(Way w) { var all = pooled[w]; all.Sort(); return all[(int)(all.Count * 0.999)]; }
            double none = P999(Way.NoBest), background = P999(Way.NewBestBackground), main = P999(Way.NewBestOnMainThread);
            o.Note($"99.9th percentile over {pooled[Way.NoBest].Count} frames: no new best {none:F3} ms, background writer {background:F3} ms, main-thread saves {main:F3} ms");
            // What a player would feel: frames long enough to matter, a quarter of the frame budget and more.
            const double Long = 1000.0 / 60 / 4;
            double PerTenThousand(Way w) => 10_000.0 * pooled[w].Count(f => f >= Long) / pooled[w].Count;
            o.AtMost($"frames of {Long:F1} ms or more per 10,000, background saves (no saves beside it)", PerTenThousand(Way.NewBestBackground), "", 1,
                PerTenThousand(Way.NewBestBackground), PerTenThousand(Way.NoBest), "frames");
            o.Figure($"frames of {Long:F1} ms or more per 10,000, main-thread saves (the control)", PerTenThousand(Way.NewBestOnMainThread), "frames");
            o.Figure("99.9th percentile frame, background saves / no saves", background / none, "x");
            o.Figure("99.9th percentile frame, main-thread saves / no saves (the control)", main / none, "x");
            o.Figure("longest frame, background saves / no saves", Median(longest[Way.NewBestBackground]) / Median(longest[Way.NoBest]), "x");
        }
        finally
        {
            Log.Threshold = LogLevel.Info;
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>Plays one bot round and returns the length of each of its frames in milliseconds.</summary>
    private static List<double> Play(string folder, Way way, out int changedFrames)
    {
        Directory.CreateDirectory(folder);
        var seedStore = new SettingsStore(folder);
        if (way == Way.NoBest)
            seedStore.SetString(DataManager.PLAYER_PREF, "{\"coin\":0,\"collectCoins\":0,\"bestScore\":999999,\"shopItem\":[0,0,0,0]}");
        else
            seedStore.SetString(DataManager.PLAYER_PREF, "{\"coin\":0,\"collectCoins\":0,\"bestScore\":0,\"shopItem\":[0,0,0,0]}");
        seedStore.Save();

        var options = new CommandLine { Seed = 11, DataDir = folder, Bot = true, AutoStart = true, Rounds = 1, Headless = true };
        var scene = GameApp.Create(options);
        var store = scene.Settings;
        int mainThreadWrites = 0;
        if (way == Way.NewBestOnMainThread) scene.FrameEnded += () => { if (store.IsDirty) { mainThreadWrites++; store.Save(); } };
        var host = new HeadlessHost();
        var bot = new Bot(scene);
        host.Script = (_, input) => bot.Steer(input);
        var lengths = new List<double>(8000);
        var clock = new Stopwatch();
        for (int f = 1; f <= 30_000 && !scene.QuitRequested; f++)
        {
            clock.Restart();
            host.Step(scene, f);
            lengths.Add(clock.Elapsed.TotalMilliseconds);
        }
        scene.Dispose();
        changedFrames = way == Way.NewBestOnMainThread ? mainThreadWrites : (int)store.WriteAttempts;
        return lengths;
    }
}
