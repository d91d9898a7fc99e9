using System.Diagnostics;

namespace Skitter.Platform.Tests.Storage;

/// <summary>
/// Kills a process that saves the player record in a loop (the SaveChild program) with SIGKILL at
/// random moments of its work, and after each kill opens the store afresh as the next run of the game would:
/// the record must load whole, never older than the one seen after the previous kill, with no
/// warning and no damaged file. Used by the crash test and by tools/save-stress.sh (through SaveChild).
/// </summary>
internal static class CrashTrials
{
    public sealed class Result
    {
        public int Trials;
        public int Unreadable;
        /// <summary>Kills that left a temporary file behind, i.e. landed inside a save.</summary>
        public int KillsInsideSave;
        public int LastCounter;
        public TimeSpan Elapsed;
        public readonly List<string> Problems = new();
    }

    /// <param name="background">the child hands each record to the background writer, as the game does at the
    /// end of a frame, instead of waiting for each save: the kills then land in the writer thread's work</param>
    public static Result Run(string childDll, string folder, int trials, int seed, bool background = false)
    {
        var result = new Result();
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        Directory.CreateDirectory(folder);

        var prime = new SettingsStore(folder);
        if (!prime.HasKey(SaveRecord.Key))
        {
            prime.SetString(SaveRecord.Key, SaveRecord.Make(0));
            prime.Save();
        }
        int lastCounter = 0;
        var reported = new HashSet<string>();

        for (int trial = 1; trial <= trials && result.Problems.Count < 20; trial++)
        {
            result.Trials = trial;
            string childProblem = RunChildUntilKilled(childDll, folder, random.Next(5, 61), background);
            if (childProblem != null) result.Problems.Add($"trial {trial}: {childProblem}");
            if (File.Exists(Path.Combine(folder, "settings.json.tmp")) || File.Exists(Path.Combine(folder, "settings.json.bak.tmp")))
                result.KillsInsideSave++;

            var warnings = new List<string>();
            void Capture(LogLevel level, string message)
            {
                if (message.Contains(folder, StringComparison.Ordinal)) lock (warnings) warnings.Add(message);
            }
            Log.Written += Capture;
            try
            {
                var store = new SettingsStore(folder);
                if (!SaveRecord.TryRead(store.GetString(SaveRecord.Key, null), out int counter))
                {
                    result.Unreadable++;
                    string value = store.GetString(SaveRecord.Key, null);
                    result.Problems.Add($"trial {trial}: the record did not load whole (length {value?.Length.ToString() ?? "none"})");
                }
                else if (counter < lastCounter)
                {
                    result.Problems.Add($"trial {trial}: the record went back from {lastCounter} to {counter}");
                }
                else
                {
                    lastCounter = counter;
                }
                // The backup is a whole record too, read the same way the store reads a main file.
                var backup = new SettingsStore(folder, "settings.json.bak");
                if (backup.HasKey(SaveRecord.Key) && !SaveRecord.TryRead(backup.GetString(SaveRecord.Key, null), out _))
                    result.Problems.Add($"trial {trial}: the backup record did not load whole");
            }
            catch (Exception e)
            {
                result.Unreadable++;
                result.Problems.Add($"trial {trial}: opening the store threw {e}");
            }
            finally
            {
                Log.Written -= Capture;
            }
            foreach (string warning in warnings) result.Problems.Add($"trial {trial}: warning: {warning}");
            foreach (string damaged in Directory.GetFiles(folder, "*.damaged-*"))
                if (reported.Add(damaged)) result.Problems.Add($"trial {trial}: damaged file {Path.GetFileName(damaged)}");
        }

        result.LastCounter = lastCounter;
        result.Elapsed = clock.Elapsed;
        return result;
    }

    /// <summary>
    /// Starts the saving loop, waits until it has begun writing, lets it run for <paramref name="delayMs"/>
    /// of its own time on a processor, then SIGKILLs it. Counted in its running time, not the clock's, so
    /// the kills land at the same points of its work on a loaded machine as on a quiet one: by the
    /// clock, a child that got little of the processors was killed before it had saved anything.
    /// </summary>
    static string RunChildUntilKilled(string childDll, string folder, int delayMs, bool background)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            // Held open for the child's life: it ends when this closes, so it never outlives this process.
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(background ? "loop-background" : "loop");
        start.ArgumentList.Add(folder);

        using var child = Process.Start(start);
        var errors = new System.Text.StringBuilder();
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        child.BeginErrorReadLine();

        var ready = child.StandardOutput.ReadLineAsync();
        if (!ready.Wait(TimeSpan.FromSeconds(30)) || ready.Result == null)
        {
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
            lock (errors) return $"the saving process never started writing (exit {child.ExitCode}) {errors}";
        }

        LetRun(child, delayMs);
        bool exitedByItself = child.HasExited;
        if (!exitedByItself) child.Kill(); // SIGKILL on Linux and macOS: no handler, no flush, no finally.
        child.WaitForExit();
        lock (errors)
        {
            if (exitedByItself) return $"the saving process stopped by itself (exit {child.ExitCode}) {errors}";
            if (errors.Length > 0) return $"the saving process wrote to stderr: {errors}";
        }
        return null;
    }

    static void LetRun(Process child, int delayMs)
    {
        double? start = RunningMs(child.Id);
        if (start == null)
        {
            Thread.Sleep(delayMs);
            return;
        }
        // A child that stops running (blocked for good) is killed all the same; its saves then fall short.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30) && !child.HasExited)
        {
            double? now = RunningMs(child.Id);
            if (now == null || now - start >= delayMs) return;
            Thread.Sleep(1);
        }
    }

    /// <summary>The time a process has spent on a processor, in milliseconds, over all its threads (from Linux's schedstat); null where that is not known.</summary>
    static double? RunningMs(int pid)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            long ns = 0;
            foreach (string task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
            {
                string line;
                try { line = File.ReadAllText(Path.Combine(task, "schedstat")); }
                catch (FileNotFoundException) { continue; }   // a thread that has just ended
                catch (DirectoryNotFoundException) { continue; }
                int space = line.IndexOf(' ');
                ns += long.Parse(space < 0 ? line : line[..space]);
            }
            return ns / 1e6;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    /// <summary>The dotnet host that runs this process, so the child runs on the same runtime.</summary>
    static string DotnetHost()
    {
        string self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        return "dotnet";
    }
}
