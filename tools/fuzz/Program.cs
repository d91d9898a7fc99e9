/*
 * Takes the readers one at a time and runs mutated inputs through each on one thread per
 * processor. Workers pass each input to Try and store the first input for each distinct problem
 * text in findings, while the main thread polls for inputs that run too long. Once the workers
 * have ended, the main thread shrinks the failing inputs and prints them. The problem text serves
 * both to merge findings and to check a shrunken input, so its wording must be the same on each
 * run.
 */
using System.Diagnostics;
using System.Text;
using Skitter;
using Skitter.Fuzz;
using Skitter.Platform;

// tools/fuzz: feeds mutated inputs to every reader of outside text and reports what escapes it.
//   dotnet run -c Release --project tools/fuzz -- [--inputs N] [--seed S] [--only NAME]
// For each reader: inputs tried, time, and every finding (an exception that escaped, an input that
// took longer than the hang limit, or one that allocated past the memory limit), with the smallest
// input that still shows it. Exit code 1 when anything was found.

int inputs = 1_000_000, seed = Environment.TickCount & 0xFFFF;
string only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--inputs": inputs = int.Parse(args[++i]); break;
        case "--seed": seed = int.Parse(args[++i]); break;
        case "--only": only = args[++i]; break;
        default: Console.Error.WriteLine("usage: fuzz [--inputs N] [--seed S] [--only NAME]"); return 2;
    }
}

Log.Enabled = false;
_ = typeof(DataManager);   // the game's component types, for the template readers
TemplateTypes.Register(typeof(DataManager).Assembly);
string resources = ResourceStore.DefaultRoot();
const double HangSeconds = 2.0;
const long BlowUpBytes = 256L * 1024 * 1024;
Console.WriteLine($"fuzz: {inputs:N0} inputs a reader, seed {seed}, {Environment.ProcessorCount} threads; hang limit {HangSeconds} s, memory limit {BlowUpBytes >> 20} MB an input");

int found = 0;
foreach (var reader in Readers.All(resources))
{
    if (only != null && !reader.Name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
    var findings = new Dictionary<string, byte[]>();
    var clock = Stopwatch.StartNew();
    int threads = Environment.ProcessorCount, done = 0;
    var workers = new Thread[threads];
    // The timestamp at which each thread began its current input, or 0 between inputs. The worker
    // fills current first, so a nonzero stamp has an input to report.
    var started = new long[threads];
    var current = new byte[threads][];
    for (int t = 0; t < threads; t++)
    {
        // The lambda needs its own copy, because the loop goes on changing t after the thread
        // starts.
        int id = t;
        // The 64 MB stack leaves room for recursion on deeply nested input; a stack overflow would
        // end the process, since Try cannot catch it.
        workers[t] = new Thread(() =>
        {
            var store = new ResourceStore(resources);
            // Each thread has its own series: seed 7 gives thread 3 the seed 7003. The inputs
            // tried therefore depend on the processor count as well as the seed.
            var mutator = new Mutator(seed * 1000 + id, reader.Seeds);
            // Threads stride through the indices, so with 8 threads thread 3 takes 3, 11, 19 and
            // the total is exactly inputs.
            for (int n = id; n < inputs; n += threads)
            {
                byte[] input = mutator.Next();
                current[id] = input;
                Volatile.Write(ref started[id], Stopwatch.GetTimestamp());
                // This counter sums what the thread has allocated, including what was already
                // collected, so it measures churn and not live memory.
                long before = GC.GetAllocatedBytesForCurrentThread();
                string problem = Try(reader, input, store);
                long took = Stopwatch.GetTimestamp() - Volatile.Read(ref started[id]);
                Volatile.Write(ref started[id], 0);
                if (problem == null && GC.GetAllocatedBytesForCurrentThread() - before > BlowUpBytes) problem = "memory: allocated past the limit";
                if (problem == null && took > HangSeconds * Stopwatch.Frequency) problem = "hang: took past the limit";
                if (problem != null)
                    lock (findings) if (!findings.ContainsKey(problem)) findings[problem] = input;
                Interlocked.Increment(ref done);
            }
        }, 64 * 1024 * 1024) { IsBackground = true };
        workers[t].Start();
    }
    // A watchdog for inputs that never finish: reported as they run, the rest go on.
    var reportedHangs = new HashSet<int>();
    while (workers.Any(w => w.IsAlive))
    {
        Thread.Sleep(200);
        for (int t = 0; t < threads; t++)
        {
            long s = Volatile.Read(ref started[t]);
            // The watchdog waits ten times the hang limit, 20 seconds, and reports a thread once
            // per reader.
            if (s != 0 && Stopwatch.GetTimestamp() - s > 10 * HangSeconds * Stopwatch.Frequency && reportedHangs.Add(t))
                lock (findings) findings.TryAdd("hang: an input did not finish", current[t]);
        }
    }
    double seconds = clock.Elapsed.TotalSeconds;
    Console.WriteLine($"{reader.Name}: {done:N0} inputs in {seconds:F1} s ({done / seconds:N0} a second), {findings.Count} finding(s)");
    var shrinkStore = new ResourceStore(resources);
    foreach (var (problem, input) in findings)
    {
        // Try reports only exceptions, so a hang or memory problem could not match its result and
        // shrinking would achieve nothing.
        byte[] small = problem.StartsWith("hang") || problem.StartsWith("memory") ? input : Shrink(reader, input, problem, shrinkStore);
        Console.WriteLine($"  {problem}");
        Console.WriteLine($"    smallest input ({small.Length} bytes): {Show(small)}");
        found++;
    }
}
return found == 0 ? 0 : 1;

static string Try(Reader reader, byte[] input, ResourceStore store)
{
    try
    {
        reader.Read(input, store);
        return null;
    }
    catch (Exception e)
    {
        // Names the innermost frame in a Skitter namespace, so an exception thrown inside a
        // library is attributed to the code that called it.
        var frame = new StackTrace(e).GetFrames().FirstOrDefault(f => f.GetMethod()?.DeclaringType?.Namespace?.StartsWith("Skitter") == true);
        return $"{e.GetType().Name} at {frame?.GetMethod()?.DeclaringType?.Name}.{frame?.GetMethod()?.Name}: {First(e.Message)}";
    }
}

static string First(string message)
{
    // Keeps the first sentence or line, so details after it do not split one problem into several:
    // "Bad token. At 17" becomes "Bad token". Otherwise 120 characters at most remain.
    int cut = message.IndexOfAny(new[] { '\n', '.' });
    return cut > 0 && cut < 120 ? message[..cut] : message.Length > 120 ? message[..120] : message;
}

// Removes ever smaller slices while the input still fails the same way.
static byte[] Shrink(Reader reader, byte[] input, string problem, ResourceStore store)
{
    var best = input;
    // For 10 bytes the slices are 5, 2 and 1 long; halving 1 gives 0 and ends the loop.
    for (int chunk = Math.Max(1, best.Length / 2); chunk >= 1; chunk /= 2)
    {
        for (int at = 0; at + chunk <= best.Length;)
        {
            var candidate = best[..at].Concat(best[(at + chunk)..]).ToArray();
            // After a successful cut the position stays, because the following bytes have moved
            // into it. Requiring the same text keeps the search from drifting to a different
            // failure.
            if (Try(reader, candidate, store) == problem) best = candidate;
            else at += chunk;
        }
    }
    return best;
}

static string Show(byte[] bytes)
{
    var text = new StringBuilder("\"");
    foreach (char c in Encoding.UTF8.GetString(bytes.Length > 400 ? bytes[..400] : bytes))
        text.Append(c switch { '"' => "\\\"", '\\' => "\\\\", '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", < ' ' or > '~' => $"\\u{(int)c:x4}", _ => c.ToString() });
    return text.Append(bytes.Length > 400 ? "...\"" : "\"").ToString();
}
