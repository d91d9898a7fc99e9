using Skitter.Platform;
using Skitter.Platform.Tests.Storage;

// loop FOLDER            save the player record with a rising counter until killed, waiting for each save
// loop-background FOLDER the same, handing each record to the background writer as the game's frames do
// stress TRIALS [SEED]   run the crash trials against this program, both ways, and print the figures
// The loops end when their standard input closes: the parent holds it open, so they never outlive it.
if (args.Length >= 2 && args[0] is "loop" or "loop-background")
{
    bool background = args[0] == "loop-background";
    new Thread(() => { while (Console.In.Read() >= 0) { } Environment.Exit(3); }) { IsBackground = true }.Start();
    var store = new SettingsStore(args[1]);
    int counter = SaveRecord.TryRead(store.GetString(SaveRecord.Key, null), out int last) ? last : 0;
    // One line so the parent knows the loop is about to write; nothing else is printed.
    Console.Out.WriteLine("writing");
    Console.Out.Flush();
    while (true)
    {
        counter++;
        store.SetString(SaveRecord.Key, SaveRecord.Make(counter));
        if (background)
        {
            store.SaveInBackground();
            Thread.Sleep(1);   // about a frame's worth of other work
        }
        else store.Save();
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
        bool good = true;
        foreach (bool background in new[] { false, true })
        {
            string way = background ? "background writer" : "waiting saves";
            var result = CrashTrials.Run(typeof(Program).Assembly.Location, Path.Combine(folder, background ? "background" : "waiting"), trials, seed, background);
            foreach (string problem in result.Problems) Console.WriteLine($"{way}: {problem}");
            Console.WriteLine($"{way}: {result.Trials} trials, {result.Unreadable} unreadable, {result.Problems.Count} problems; " +
                $"{result.KillsInsideSave} kills inside a save, {result.LastCounter} saves in all; " +
                $"{result.Elapsed.TotalSeconds:F1} s ({result.Elapsed.TotalMilliseconds / Math.Max(1, result.Trials):F0} ms a trial)");
            good &= result.Unreadable == 0 && result.Problems.Count == 0 && result.Trials == trials;
        }
        return good ? 0 : 1;
    }
    finally
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}

Console.Error.WriteLine("usage: Skitter.SaveChild loop FOLDER | loop-background FOLDER | stress TRIALS [SEED]");
return 2;
