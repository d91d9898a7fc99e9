using Skitter.Platform;
using Skitter.Platform.Tests.Storage;

// loop FOLDER          save the player record with a rising counter until killed
// stress TRIALS [SEED] run the crash trials against this program and print the figures
if (args.Length >= 2 && args[0] == "loop")
{
    var store = new SettingsStore(args[1]);
    int counter = SaveRecord.TryRead(store.GetString(SaveRecord.Key, null), out int last) ? last : 0;
    // One line so the parent knows the loop is about to write; nothing else is printed.
    Console.Out.WriteLine("writing");
    Console.Out.Flush();
    while (true)
    {
        counter++;
        store.SetString(SaveRecord.Key, SaveRecord.Make(counter));
        store.Save();
    }
}

if (args.Length >= 1 && args[0] == "stress")
{
    int trials = args.Length >= 2 ? int.Parse(args[1]) : 1000;
    int seed = args.Length >= 3 ? int.Parse(args[2]) : Environment.TickCount;
    string folder = Path.Combine(Path.GetTempPath(), "skitter-save-stress-" + Guid.NewGuid().ToString("N"));
    try
    {
        Console.WriteLine($"seed {seed}, folder {folder}");
        var result = CrashTrials.Run(typeof(SaveRecord).Assembly.Location, folder, trials, seed);
        foreach (string problem in result.Problems) Console.WriteLine(problem);
        Console.WriteLine($"{result.Trials} trials, {result.Unreadable} unreadable, {result.Problems.Count} problems; " +
            $"{result.KillsInsideSave} kills inside a save, {result.LastCounter} saves in all; " +
            $"{result.Elapsed.TotalSeconds:F1} s ({result.Elapsed.TotalMilliseconds / Math.Max(1, result.Trials):F0} ms a trial)");
        return result.Unreadable == 0 && result.Problems.Count == 0 && result.Trials == trials ? 0 : 1;
    }
    finally
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

Console.Error.WriteLine("usage: Skitter.SaveChild loop FOLDER | stress TRIALS [SEED]");
return 2;
