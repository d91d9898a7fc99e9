using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using Skitter.Bench;

// The benchmark runner: `dotnet run -c Release --project bench -- [name...]` runs every benchmark,
// or only those named (a name matches when it is contained in the benchmark's name, any case).
// `--list` prints the names. The exit code is 1 when a benchmark failed or missed a target.

var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
    .Select(t => (IBenchmark)Activator.CreateInstance(t))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// A fresh process for the level benchmark's first read (nothing read or compiled before it).
if (args.Length == 1 && args[0] == "--cold-level-read") return LevelLoadBench.ColdRead();

if (args.Contains("--list"))
{
    foreach (var b in all) Console.WriteLine(b.Name);
    return 0;
}

// --json FILE: every figure with a target, as a JSON array, for bench/all.sh's table.
string jsonFile = null;
int jsonAt = Array.IndexOf(args, "--json");
if (jsonAt >= 0)
{
    if (jsonAt + 1 >= args.Length) { Console.Error.WriteLine("--json needs a file"); return 2; }
    jsonFile = args[jsonAt + 1];
    args = args.Where((_, i) => i != jsonAt && i != jsonAt + 1).ToArray();
}

var wanted = args.Where(a => !a.StartsWith("--")).ToArray();
var chosen = wanted.Length == 0
    ? all
    : all.Where(b => wanted.Any(w => b.Name.Contains(w, StringComparison.OrdinalIgnoreCase))).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"no benchmark matches {string.Join(", ", wanted)}; there are: {string.Join(", ", all.Select(b => b.Name))}");
    return 2;
}

bool optimized = typeof(IBenchmark).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled != true;
Console.WriteLine($"bench: {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.OSDescription}, {Environment.ProcessorCount} cores, " +
                  $"{(optimized ? "optimized" : "NOT OPTIMIZED (use -c Release)")}, server GC {System.Runtime.GCSettings.IsServerGC}");

var missed = new List<string>();
var rows = new List<BenchRow>();
bool failed = false;
foreach (var bench in chosen)
{
    var output = new BenchOutput(Console.Out, bench.Name);
    var clock = Stopwatch.StartNew();
    try
    {
        bench.Run(output);
    }
    catch (Exception ex)
    {
        Console.WriteLine($"{bench.Name}: FAILED: {ex}");
        failed = true;
    }
    missed.AddRange(output.Missed);
    rows.AddRange(output.Rows);
    Console.WriteLine($"{bench.Name}: ({clock.Elapsed.TotalSeconds:F1} s)");
}

if (jsonFile != null)
{
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(jsonFile)));
    File.WriteAllText(jsonFile, System.Text.Json.JsonSerializer.Serialize(rows, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
}

if (missed.Count > 0)
{
    Console.WriteLine("bench: targets missed:");
    foreach (var m in missed) Console.WriteLine("  " + m);
}
return failed || missed.Count > 0 ? 1 : 0;
