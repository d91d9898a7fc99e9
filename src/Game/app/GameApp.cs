using Skitter.Platform;

namespace Skitter;

/// <summary>
/// Builds the running game: the scene with its seed, the save store, the optional trace and the
/// start-up scene data; then runs it in a window or headless.
/// </summary>
public static class GameApp
{
    public const string StartScenePath = "Scenes/Main";
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Creates the game's scene, ready for its first frame. Throws <see cref="TemplateException"/> on broken scene data.</summary>
    public static Scene Create(CommandLine options, ResourceStore resources = null)
    {
        int seed = options.Seed ?? Environment.TickCount;
        var scene = new Scene(seed, resources);
        var store = new SettingsStore(options.DataDir ?? SettingsStore.DefaultFolder());
        scene.Settings = store;
        // Settings changed during a frame reach the disk at its end, once.
        scene.FrameEnded += () => { if (store.IsDirty) store.Save(); };
        GameOptions.Dev = options.Dev;
        GameOptions.AutoStart = options.AutoStart;
        SceneLoader.Load(scene, StartScenePath);
        return scene;
    }

    public static int Run(CommandLine options)
    {
        Scene scene;
        Trace trace = null;
        InputScript script = null;
        if (options.ScriptFile != null)
        {
            try { script = InputScript.Load(options.ScriptFile); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"skitter: cannot use the input script: {ex.Message}");
                return 2;
            }
        }
        try
        {
            scene = Create(options);
        }
        catch (TemplateException ex)
        {
            Console.Error.WriteLine($"skitter: the game's data is broken: {ex.Message}");
            return 3;
        }
        try
        {
            if (options.TraceFile != null)
            {
                trace = Trace.Open(scene, options.TraceFile);
                EventDispatcher.Posted = (id, payload) => Trace.Write("event", id.ToString(), payload);
            }
            int frames;
            if (options.Headless)
            {
                var host = new HeadlessHost();
                if (script != null) host.Script = (frame, input) => script.Apply(frame, host.FrameLength, input);
                frames = host.Run(scene, options.Frames > 0 ? options.Frames : DefaultHeadlessFrames);
                scene.NotifyQuit();
                Console.WriteLine(GameSummary.Json(scene, frames));
                if (options.Screenshot != null)
                    Console.Error.WriteLine("skitter: --screenshot needs a window; run under xvfb-run without --headless");
            }
            else
            {
                using var host = new WindowHost(new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight, Title = "Skitter" });
                if (script != null) host.Script = (frame, input) => script.Apply(frame, 1f / 60f, input);
                host.Run(scene, options.Frames, options.Screenshot);
            }
            scene.Settings?.Save();
            return 0;
        }
        finally
        {
            EventDispatcher.Posted = null;
            trace?.Dispose();
            scene.Dispose();
        }
    }
}
