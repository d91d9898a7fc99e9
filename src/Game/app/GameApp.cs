using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// Builds the running game: the scene with its seed, the save store, the optional trace and the
/// start-up scene data; then runs it in a window or headless.
/// </summary>
public static class GameApp
{
    public const string StartScenePath = "Scenes/Main";
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Creates the game's scene, ready for its first frame. Throws <see cref="DataFileException"/> on broken data (the scene, any dialog, template or animation).</summary>
    /// <param name="gamesClient">a games client to use instead of the one the options name (tests)</param>
    public static Scene Create(CommandLine options, ResourceStore resources = null, IGamesClient gamesClient = null)
    {
        var scene = Create(options, resources, gamesClient, out var check);
        try { check.GetAwaiter().GetResult(); }
        catch
        {
            scene.Dispose();
            throw;
        }
        return scene;
    }

    /// <summary>
    /// Creates the game's scene while the check of every screen it can show later runs on, unwaited:
    /// <paramref name="check"/> fails with the <see cref="DataFileException"/> of broken data.
    /// A window run takes its answer once it has come, never waiting for it in a frame, so neither the
    /// build (which the window's opening waits for) nor a frame waits for it.
    /// </summary>
    internal static Scene Create(CommandLine options, ResourceStore resources, IGamesClient gamesClient, out Task check)
    {
        int seed = options.Seed ?? Environment.TickCount;
        ContentFolder content = null;
        if (options.Author && (content = AuthoringMode.ContentFor(options, out string authorError)) == null) throw new ArgumentException(authorError);
        var scene = new Scene(seed, resources);
        // Every screen and entity the game can show later is checked now, so broken data stops the
        // start with its error instead of leaving the game half-built when first shown. The check
        // reads the files through a store of its own, on a thread of its own (not one queued on the
        // pool behind the pictures' decoding), while the scene is built here; running beside the
        // build, it also readies the code the build runs next.
        string root = scene.Resources.Root;
        check = Task.Factory.StartNew(() => CheckData(new ResourceStore(root)), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var store = SaveFolder.Open(options, out var folderLock, out bool throwaway);
        scene.Settings = store;
        // The day is read once: a run started at midnight UTC plays and records the same one.
        GameOptions.Today = options.Day ?? DateOnly.FromDateTime(DateTime.UtcNow);
        GameReplay.Active?.StartFrom(seed, options, store);
        scene.GamesClient = gamesClient ?? GamesClients.Create(options.GamesService, store.Folder);
        // Settings changed during a frame are handed to the background writer at its end, once:
        // the frame never waits for the disk.
        scene.FrameEnded += () => { if (store.IsDirty) store.SaveInBackground(); };
        GameOptions.Dev = options.Dev;
        GameOptions.AutoStart = options.AutoStart;
        if (options.Daily) DailyChallenge.Choose(); else DailyChallenge.Leave();
        GameOptions.QuitAfterRounds = options.Rounds;
        GameOptions.Authoring = options.Author;
        GameOptions.Video = options.Video;
        SpawnerManager.Variant = options.Waves;
        Callouts.LinesOn = options.ShowsCallouts;
        try
        {
            SceneLoader.Load(scene, StartScenePath);
            if (content != null) AuthoringMode.Install(scene, content, options.Bot);
        }
        catch
        {
            // Nothing of a half-built game stays: its services let go of their instances.
            scene.Dispose();
            folderLock?.Dispose();
            throw;
        }
        if (options.Dev) scene.CreateEntity("Dev").AddComponent<DevOverlay>();
        if (options.Dev) scene.CreateEntity("Dev pickups").AddComponent<DevPickupKeys>();
        scene.CreateEntity("Save Notice").AddComponent<SaveNotice>();
        // Last, so its quit hook (flush, then let go of the folder) runs after every other one.
        scene.CreateEntity("Save Folder").AddComponent<SaveFolder>().Own(folderLock, throwaway);
        return scene;
    }

    private static void CheckData(ResourceStore resources)
    {
        ResourceCheck.Templates(resources, "Dialogs");
        ResourceCheck.Templates(resources, "Templates");
        ResourceCheck.Animations(resources, "Animations");
    }

    /// <summary>The input added to the devices' each frame: the script's, then the bot's steering.</summary>
    private static Action<int, InputState> Input(Scene scene, CommandLine options, InputScript script, float frameLength)
    {
        // In the authoring tool the bot steers the plays only while its switch is on.
        var bot = options.Bot || options.Author ? new Bot(scene) { Shops = options.BotShops } : null;
        var tool = options.Author ? scene.FindComponent<AuthoringTool>() : null;
        Action<int, InputState> steer = script == null && bot == null ? null : (frame, input) =>
        {
            script?.Apply(frame, frameLength, input);
            if (tool == null || tool.botSteers) bot?.Steer(input);
        };
        return GameReplay.Active?.Wrap(steer) ?? steer;
    }

    private static Trace OpenTrace(Scene scene, CommandLine options)
    {
        if (options.TraceFile == null) return null;
        var trace = Trace.Open(scene, options.TraceFile);
        bool all = options.TraceAll;
        EventDispatcher.Posted = (id, payload) => { if (all || !PostedEveryFrame(id)) Trace.Write("event", id.ToString(), payload); };
        return trace;
    }

    /// <summary>Events posted on most frames (the draining combo meter): left out of a trace unless --trace-all.</summary>
    private static bool PostedEveryFrame(EventID id) => id == EventID.SyncCombo;

    /// <summary>
    /// A window run that records or plays back a replay file prints the headless summary after its
    /// last frame, so the two can be compared. Other window runs print none: the rounds recorded for
    /// the summary's keep button are no file yet, and a run of one frame (the start-up benchmark's)
    /// would make its summary before the window shows anything.
    /// </summary>
    private static void PrintSummaryAtLastFrame(Scene scene, int lastFrame)
    {
        if (lastFrame <= 0) return;
        scene.FrameEnded += () => { if (scene.Time.FrameCount == lastFrame) Console.WriteLine(GameSummary.Json(scene, lastFrame)); };
    }

    private static long UnixMicroseconds() => (DateTime.UtcNow - DateTime.UnixEpoch).Ticks / 10;

    public static int Run(CommandLine options)
    {
        if (options.Author && AuthoringMode.ContentFor(options, out string authorError) == null)
        {
            Console.Error.WriteLine($"skitter: {authorError}");
            return 2;
        }
        Scene scene;
        WindowHost window = null;
        Task dataCheck = null;
        Trace trace = null;
        InputScript script = null;
        if (options.TraceFile != null && CommandLine.CannotWrite(options.TraceFile, makeFolder: true) is string traceProblem)
        {
            Console.Error.WriteLine($"skitter: cannot write the trace file {options.TraceFile}: {traceProblem}");
            return 2;
        }
        if (options.RecordFile != null && CommandLine.CannotWrite(options.RecordFile) is string recordProblem)
        {
            Console.Error.WriteLine($"skitter: cannot write the replay file {options.RecordFile}: {recordProblem}");
            return 2;
        }
        if (options.MixdownFile != null && CommandLine.CannotWrite(options.MixdownFile, makeFolder: true) is string mixProblem)
        {
            Console.Error.WriteLine($"skitter: cannot write the mixdown {options.MixdownFile}: {mixProblem}");
            return 2;
        }
        if (options.ScriptFile != null)
        {
            try { script = InputScript.Load(options.ScriptFile); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"skitter: cannot use the input script: {ex.Message}");
                return 2;
            }
        }
        // A plain window run's recorder (for the summary's keep button) cannot fail to begin: it is
        // made with the scene, beside the window's opening, instead of before it.
        bool recorderWithScene = !options.Headless && !options.Author && options.ReplayFile == null && options.RecordFile == null;
        GameReplay replay = null;
        if (!recorderWithScene && !GameReplay.Begin(options, out replay, out string replayError))
        {
            Console.Error.WriteLine($"skitter: {replayError}");
            return 2;
        }
        try
        {
            if (options.Headless) trace = OpenTrace(scene = Create(options), options);
            // Starting OpenGL takes the window about 70 ms: the scene is built and its first frame run
            // meanwhile, so the trace and the replay's summary hook are set up with it, before the first events.
            else window = WindowHost.OpenWhileBuilding(new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight, RememberPlacement = options.WindowWidth == 0, Title = "Skitter" },
                () =>
                {
                    if (recorderWithScene) GameReplay.Begin(options, out replay, out _);
                    var built = Create(options, null, null, out dataCheck);
                    trace = OpenTrace(built, options);
                    if (options.RecordFile != null || options.ReplayFile != null) PrintSummaryAtLastFrame(built, options.Frames);
                    return built;
                }, out scene, built => Input(built, options, script, FrameClock.GameFrameLength));
        }
        catch (DataFileException ex)
        {
            Console.Error.WriteLine($"skitter: the game's data is broken: {ex.Message}");
            replay?.Finish();
            return 3;
        }
        catch
        {
            EventDispatcher.Posted = null;
            trace?.Dispose();
            replay?.Finish();
            throw;
        }
        try
        {
            int frames;
            if (options.Headless)
            {
                HeadlessSignIn.Wait(scene);
                var host = new HeadlessHost();
                host.Script = Input(scene, options, script, host.FrameLength);
                var mixdown = options.MixdownFile != null ? new MixdownAudioOutput(scene.Time) : null;
                if (mixdown != null) scene.Audio.Output = mixdown;
                frames = host.Run(scene, options.HeadlessFrames);
                if (mixdown != null) MixdownFiles.Write(mixdown.Mix(scene.Time.RealTimeExact), options.MixdownFile);
                // Read before the quit notice: the services let go of their instances then.
                string summary = GameSummary.Json(scene, frames);
                HeadlessReports.Wait(scene);
                scene.NotifyQuit();
                Console.WriteLine(summary);
            }
            else
            {
                // The start-up benchmark (bench/startup.sh) asks for this line, to time the game as it is played.
                // "click" also stamps the first frame on screen in which the interface took a press (a button
                // went down: bench/click.sh clicks one as soon as the window appears). "all" stamps every
                // display frame with the game frames run so far (bench/early-frames.sh looks for the longest
                // early frame, how far game frame 362 lags, and the quit's length).
                string stamp = Environment.GetEnvironmentVariable("SKITTER_FRAME_STAMP");
                if (stamp is "1" or "click")
                    window.FramePresented += n => { if (n == 1) Console.WriteLine($"first frame presented at {UnixMicroseconds()}"); };
                if (stamp == "click")
                {
                    bool shown = false;
                    window.FramePresented += _ =>
                    {
                        if (shown || scene.UI.PressesTaken == 0) return;
                        shown = true;
                        Console.WriteLine($"first press shown at {UnixMicroseconds()}");
                    };
                }
                var stamps = stamp == "all" ? new FrameStamps() : null;
                if (stamps != null) window.FramePresented += _ => stamps.Add(scene.Time.FrameCount, UnixMicroseconds());
                // Broken data stops the game as soon as the check says so, without a frame waiting for
                // it (on one core it may still run when the first frame is shown); a screen opened
                // before then that is broken stops the game by its own load, with the same message.
                bool checkTaken = false;
                window.FramePresented += _ =>
                {
                    if (checkTaken || !dataCheck.IsCompleted) return;
                    checkTaken = true;
                    dataCheck.GetAwaiter().GetResult();
                };
                int ran = window.Run(scene, options.Frames, options.Screenshot);
                stamps?.WriteTo(Console.Out);
                // A run shorter than the check still ends with its answer.
                if (!checkTaken) dataCheck.GetAwaiter().GetResult();
                if (ran != 0)
                {
                    scene.Settings?.Save();
                    Console.Error.WriteLine($"skitter: the screenshot could not be written to {options.Screenshot}");
                    return 1;
                }
            }
            scene.Settings?.Save();
            // A recording that could not be written at the end (its folder gone meanwhile) is a failure, told on stderr.
            bool recorded = replay?.Finish() ?? true;
            replay = null;
            return recorded ? 0 : 1;
        }
        catch (DataFileException ex)
        {
            // The check of the screens not shown yet (awaited after the window's first frame) found broken data.
            Console.Error.WriteLine($"skitter: the game's data is broken: {ex.Message}");
            return 3;
        }
        finally
        {
            window?.Dispose();
            replay?.Finish();
            EventDispatcher.Posted = null;
            trace?.Dispose();
            scene.Dispose();
            if (options.Author && options.DataDir == null) AuthoringMode.RemovePlayData();
        }
    }
}
