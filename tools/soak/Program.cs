using System.Diagnostics;
using System.Globalization;
using Skitter;
using Skitter.Platform;

// tools/soak: the real game played by the bot, headless and as fast as the machine goes, for hours
// of game time, saving to a data folder of its own as a player's game does. Every so many minutes
// of play it prints the live managed heap (after a full collection), the bytes allocated so far,
// the process's resident memory, its open file handles and threads, and the rounds played; at the end, how each grew from the first
// report after warm-up to the last.
//   dotnet run -c Release --project tools/soak -- [--hours H] [--every MINUTES] [--seed S]

double hours = 1, every = 5;
int seed = 7;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--hours": hours = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--every": every = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i]); break;
        default: Console.Error.WriteLine("usage: soak [--hours H] [--every MINUTES] [--seed S]"); return 2;
    }
}

Log.Threshold = LogLevel.Error;
string folder = Path.Combine(Path.GetTempPath(), "skitter-soak-" + Guid.NewGuid().ToString("N"));
var options = new CommandLine { Seed = seed, DataDir = folder, Bot = true, AutoStart = true, Headless = true };
var scene = GameApp.Create(options);
var host = new HeadlessHost();
var bot = new Bot(scene);
host.Script = (_, input) => bot.Steer(input);

int framesPerReport = (int)(every * 60 * 60), totalFrames = (int)(hours * 3600 * 60);
var self = Process.GetCurrentProcess();
var clock = Stopwatch.StartNew();
var rows = new List<(double minutes, long heap, long resident, int handles, int threads)>();
Console.WriteLine($"soak: {hours} h of play, seed {seed}, a report every {every} min of play; data folder {folder}");
Console.WriteLine("   play min   real s   rounds   live MB   allocated MB   resident MB   handles   threads");
for (int frame = 1; frame <= totalFrames; frame++)
{
    host.Step(scene, frame);
    if (frame % framesPerReport != 0) continue;
    self.Refresh();
    // Live objects only: garbage not yet collected is no leak.
    long heap = GC.GetTotalMemory(forceFullCollection: true);
    int handles = OpenHandles(self);
    int rounds = RoundManager.Existing?.RoundsFinished ?? 0;
    double minutes = frame / 3600.0;
    rows.Add((minutes, heap, self.WorkingSet64, handles, self.Threads.Count));
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,11:0} {1,8:0.0} {2,8} {3,9:0.00} {4,14:0.0} {5,13:0.0} {6,9} {7,9}",
        minutes, clock.Elapsed.TotalSeconds, rounds, heap / 1048576.0, GC.GetTotalAllocatedBytes() / 1048576.0,
        self.WorkingSet64 / 1048576.0, handles, self.Threads.Count));
}
scene.NotifyQuit();
scene.Dispose();
try { Directory.Delete(folder, recursive: true); } catch (IOException) { }

if (rows.Count >= 3)
{
    // From the second report on: the first one still holds the start's one-time growth.
    var (m0, h0, r0, f0, t0) = rows[1];
    var (m1, h1, r1, f1, t1) = rows[^1];
    Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "soak: from minute {0:0} to {1:0} of play: live heap {2:+0.00;-0.00} MB, resident {3:+0.0;-0.0} MB, handles {4:+0;-0}, threads {5:+0;-0}; {6:0.0} s of real time",
        m0, m1, (h1 - h0) / 1048576.0, (r1 - r0) / 1048576.0, f1 - f0, t1 - t0, clock.Elapsed.TotalSeconds));
}
return 0;

// The process's open file descriptors on Linux (Process.HandleCount reports them elsewhere).
static int OpenHandles(Process self)
{
    try { return Directory.GetFileSystemEntries("/proc/self/fd").Length; }
    catch (IOException) { return self.HandleCount; }
    catch (UnauthorizedAccessException) { return self.HandleCount; }
}
