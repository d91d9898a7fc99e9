using System.Globalization;
using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// The replay side of a run. Recording (--record, and every round played in the window, so the
/// game-over screen can keep it) notes the seed, the switches, the saved record the run started
/// from and every frame's input as the game reads it, the autoplayer's stick included. Playing
/// back (--replay) starts the game from the same things, on a copy of the recorded save in a
/// folder of its own (a replay never touches the player's data), and sets each frame's input from
/// the file, over the devices.
/// </summary>
public sealed class GameReplay
{
    private readonly ReplayFile file;
    private readonly string recordPath;
    private string playbackFolder;

    private GameReplay(ReplayFile file, bool playing, string recordPath)
    {
        this.file = file;
        IsPlayback = playing;
        this.recordPath = recordPath;
    }

    /// <summary>The replay of the run under way, made before its scene; null when none.</summary>
    public static GameReplay Active { get; private set; }

    public bool IsPlayback { get; }

    /// <summary>The frames a playback runs: the recording's.</summary>
    public int Frames => file.Input.Frames;

    /// <summary>
    /// The replay for a run with these options, or null when it neither records nor plays back.
    /// A playback sets the options the file holds. Returns false with a message when the replay file
    /// is broken or does not go with the other options.
    /// </summary>
    public static bool Begin(CommandLine options, out GameReplay replay, out string error)
    {
        replay = null;
        error = null;
        Active = null;
        if (options.ReplayFile != null)
        {
            if (options.Bot || options.ScriptFile != null || options.RecordFile != null)
            {
                error = "--replay plays the input it holds: it cannot go with --bot, --script or --record";
                return false;
            }
            ReplayFile loaded;
            try { loaded = ReplaySource.Load(options.ReplayFile); }
            catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException or HttpRequestException)
            {
                error = $"cannot play the replay: {ex.Message}";
                return false;
            }
            if (loaded.GameVersion != ReplayFile.CurrentVersion)
                Console.Error.WriteLine($"skitter: {options.ReplayFile} was recorded by version {loaded.GameVersion} of the game, this is {ReplayFile.CurrentVersion}: it may play differently");
            replay = new GameReplay(loaded, true, null);
            replay.PreparePlayback(options);
        }
        // Rounds in the window are recorded for the game-over screen's keep button; the authoring tool's plays are not.
        // Against a leaderboard server every round is recorded: it goes there with its replay, to be played back.
        else if (options.RecordFile != null || (!options.Headless && !options.Author) || (!options.Author && GamesClients.ServerAddress(options.GamesService) != null))
        {
            replay = new GameReplay(new ReplayFile(), false, options.RecordFile);
        }
        Active = replay;
        return true;
    }

    private void PreparePlayback(CommandLine options)
    {
        playbackFolder = Path.Combine(Path.GetTempPath(), "skitter-replay-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(playbackFolder);
        if (file.Settings != null) File.WriteAllBytes(Path.Combine(playbackFolder, "settings.json"), file.Settings);
        options.DataDir = playbackFolder;
        options.Seed = file.Seed;
        options.AutoStart = file.AutoStart;
        options.Daily = file.Daily;
        options.Day = file.Day;
        options.Dev = file.Dev;
        options.Video = file.Video;
        options.Waves = file.Waves;
        options.ReplayCallouts = file.Callouts;
        options.Rounds = 0;
        if (options.Frames <= 0 || options.Frames > file.Input.Frames) options.Frames = file.Input.Frames;
    }

    /// <summary>The game's scene is being made from these: a recording notes them.</summary>
    public void StartFrom(int seed, CommandLine options, SettingsStore store)
    {
        if (IsPlayback) return;
        file.Seed = seed;
        file.AutoStart = options.AutoStart;
        file.Daily = options.Daily;
        file.Day = options.Day ?? GameOptions.Today;
        file.Dev = options.Dev;
        file.Video = options.Video;
        file.Waves = options.Waves;
        file.Callouts = options.ShowsCallouts;
        file.Settings = store.Snapshot();
    }

    /// <summary>Each frame's input: a recording notes what the devices and <paramref name="inner"/> (script, autoplayer) made of it; a playback sets it.</summary>
    public Action<int, InputState> Wrap(Action<int, InputState> inner)
    {
        var track = file.Input;
        if (IsPlayback) return track.Apply;
        return (frame, input) =>
        {
            inner?.Invoke(frame, input);
            track.Capture(frame, input);
        };
    }

    /// <summary>The recording so far, as a replay file's text (a round's proof for the leaderboard server); null when playing back.</summary>
    public string TextSoFar() => IsPlayback ? null : file.Text();

    /// <summary>Keeps the recording so far in the data folder's "replays" folder; null when nothing records or it could not be written.</summary>
    public string KeepInDataFolder(string dataFolder, int score)
    {
        if (IsPlayback || dataFolder == null) return null;
        string name = $"skitter-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-score-{score}.replay";
        string path = Path.Combine(dataFolder, "replays", name);
        return TrySave(path, makeFolder: true) ? path : null;
    }

    private bool TrySave(string path, bool makeFolder = false)
    {
        try
        {
            file.Save(path, makeFolder);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"the replay could not be written to {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>The run is over: a --record file is written, a playback's folder removed. False when the recording could not be written.</summary>
    public bool Finish()
    {
        if (Active == this) Active = null;
        if (playbackFolder != null)
        {
            try { Directory.Delete(playbackFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            playbackFolder = null;
        }
        if (recordPath == null) return true;
        bool saved = TrySave(recordPath);
        if (!saved) Console.Error.WriteLine($"skitter: the replay could not be written to {recordPath}");
        return saved;
    }
}
