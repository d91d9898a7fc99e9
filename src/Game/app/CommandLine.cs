using Skitter.Platform;
using System.Globalization;

namespace Skitter.App;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public int Frames;                 // 0: run until the window closes
    public string Screenshot;
    public int? Seed;
    public string DataDir;
    public bool Headless;
    public bool Dev;
    public bool Help;
    public string TraceFile;
    public bool TraceAll;
    public string MixdownFile;         // --mixdown: what the run would have sounded like, as a WAV
    public bool AutoStart;
    public bool Bot;
    public bool BotShops;
    public WaveVariant Waves = WaveVariant.Mixed;
    public bool Callouts;
    public int Rounds;
    public string ScriptFile;
    public string RecordFile;          // --record: the run's replay is written here at exit
    public string ReplayFile;          // --replay: the run plays this replay back
    // 0: the window fits the monitor the first time, then opens where the player left it.
    public int WindowWidth;
    public int WindowHeight;
    public bool Author;
    public string AuthorDir;           // null: the repository's src/Game/resources
    public Skitter.Platform.Video.VideoMode Video = Skitter.Platform.Video.VideoMode.Ready;
    /// <summary>"off", "local" or the leaderboard server's address.</summary>
    public string GamesService = GamesClients.Local;
    public bool Scores;
    public bool Json;
    public bool Daily;                 // --daily: start today's daily challenge at once
    public DateOnly? Day;              // --day: the UTC day the run counts as (the daily challenge's)

    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option has to go into both. The headless
    /// default quoted under --frames is typed here too, while the code takes it from
    /// GameApp.DefaultHeadlessFrames.
    /// </summary>
    public const string Usage =
@"Skitter — steer the critter, break the swarm.

usage: skitter [options]

  --frames N          quit after N frames (headless runs default to 600)
  --screenshot FILE   save the last frame's 1080x1920 screen as a PNG
  --seed S            seed of the game's random source (default: from the clock)
  --data-dir DIR      keep the save file in DIR instead of the user's data folder
  --headless          run without a window or sound (prints a JSON summary at exit)
  --window WxH        window size in pixels for this run (default: as the window was left,
                      or 85% of the monitor's height the first time)
  --trace FILE        write one JSON line per game event and dialog change to FILE
  --trace-all         with --trace, also the events posted every frame (the combo meter's fill)
  --mixdown FILE      with --headless, write the run's sound as the speakers would play it to
                      FILE (a WAV; its music and effects layers beside it) and its figures to stderr
  --autostart         skip the home screen and start a round at once
  --daily             skip the home screen and start today's daily challenge
  --day YYYY-MM-DD    play as if on that UTC day (its daily challenge)
  --script FILE       play timed input from FILE (see README: scripted input)
  --record FILE       write a replay of the run to FILE at exit (seed, version, every input)
  --replay FILE|URL   play a replay back exactly, in the window or with --headless; a URL of a
                      leaderboard server's round (.../v1/rounds/ID/replay) is fetched first
  --bot               let a simple autoplayer steer (starts a round at once)
  --bot-shops         with --bot, spend the coins in the shop between rounds, cheapest upgrade first
  --rounds N          quit after N rounds have ended (headless: runs until then)
  --dev               developer keys and diagnostics
  --author [DIR]      the level authoring tool, editing the patterns in DIR
                      (default: this checkout's src/Game/resources)
  --callouts          with --bot, still show the first-time lines about each enemy and the core move
  --waves V           how the wave patterns come: mixed (default: each mirrored or not, as the seed draws), plain, mirrored
  --video MODE        the stand-in video client: ready (default), none, fails, early-close, never-closes
  --games-service S   off, local (default: scores kept on this machine) or a leaderboard server's URL
  --scores            print the local leaderboard (rank, name, score, date) and exit
  --json              with --scores: one JSON object per line
  --help              show this help";

    private static DateOnly UtcDay(string option, string value) =>
        DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : throw new ArgumentException($"option {option} takes a day as YYYY-MM-DD, not '{value}'");

    /// <summary>Parses the arguments; on a mistake returns null and sets <paramref name="error"/>.</summary>
    public static CommandLine Parse(string[] args, out string error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"option {a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--frames": o.Frames = PositiveInt(a, Value()); break;
                    case "--screenshot": o.Screenshot = FilePath(a, Value()); break;
                    case "--seed": o.Seed = AnyInt(a, Value()); break;
                    case "--data-dir": o.DataDir = FolderPath(a, Value()); break;
                    case "--headless": o.Headless = true; break;
                    case "--dev": o.Dev = true; break;
                    case "--trace": o.TraceFile = FilePath(a, Value()); break;
                    case "--trace-all": o.TraceAll = true; break;
                    case "--mixdown": o.MixdownFile = FilePath(a, Value()); break;
                    case "--autostart": o.AutoStart = true; break;
                    case "--daily": o.Daily = true; o.AutoStart = true; break;
                    case "--day": o.Day = UtcDay(a, Value()); break;
                    case "--script": o.ScriptFile = Value(); break;
                    case "--record": o.RecordFile = Value(); break;
                    case "--replay": o.ReplayFile = Value(); break;
                    case "--bot": o.Bot = true; o.AutoStart = true; break;
                    case "--bot-shops": o.BotShops = true; break;
                    case "--rounds": o.Rounds = PositiveInt(a, Value()); break;
                    case "--window": ParseSize(a, Value(), o); break;
                    case "--author":
                        o.Author = true;
                        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.AuthorDir = args[++i];
                        break;
                    case "--video": o.Video = VideoMode(a, Value()); break;
                    case "--waves": o.Waves = WavesChoice(a, Value()); break;
                    case "--callouts": o.Callouts = true; break;
                    case "--games-service": o.GamesService = GamesChoice(a, Value()); break;
                    case "--scores": o.Scores = true; break;
                    case "--json": o.Json = true; break;
                    case "--help": case "-h": o.Help = true; break;
                    default: throw new ArgumentException($"unknown option '{a}'");
                }
            }
            catch (ArgumentException ex)
            {
                error = ex.Message;
                return null;
            }
        }
        // A screenshot is of the window: a headless run has none to take, and must not pretend it did.
        if (o.Headless && o.Screenshot != null)
        {
            error = "--screenshot needs a window; run under xvfb-run without --headless";
            return null;
        }
        if (!o.Headless && o.MixdownFile != null)
        {
            error = "--mixdown needs --headless (a window plays to the sound device)";
            return null;
        }
        // The autoplayer's purchases are made straight in the shop, not through any input a replay
        // keeps: played back, every round after the first would start without them and part ways.
        if (o.BotShops && o.RecordFile != null)
        {
            error = "--bot-shops cannot be recorded: the autoplayer's purchases are not input a replay keeps";
            return null;
        }
        return o;
    }

    /// <summary>The frame limit of a headless run: --frames, else enough for --rounds to end (an hour of play a round), else the default.</summary>
    /// <summary>Whether the first-time lines show: to players, and to the autoplayer only when asked (balance runs stay as a new player plays them).</summary>
    public bool ShowsCallouts => ReplayCallouts ?? (!Bot || Callouts);

    /// <summary>Set by a replay: the lines shown as they were in the recorded run.</summary>
    public bool? ReplayCallouts;

    public int HeadlessFrames => Frames > 0 ? Frames : Rounds > 0 ? (int)Math.Min(int.MaxValue, Rounds * 216_000L) : GameApp.DefaultHeadlessFrames;

    private static string FolderPath(string opt, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"option {opt} needs a folder, not an empty name");
        if (v.IndexOf('\0') >= 0) throw new ArgumentException($"option {opt} needs a folder name without a NUL character");
        try { _ = Path.GetFullPath(v); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"option {opt}: '{v}' is not a usable folder name ({ex.Message})");
        }
        return v;
    }

    private static string FilePath(string opt, string v)
    {
        if (string.IsNullOrWhiteSpace(v)) throw new ArgumentException($"option {opt} needs a file name, not an empty one");
        return FolderPath(opt, v);
    }

    /// <summary>
    /// Null when <paramref name="path"/> can be written, otherwise why not. Checked before the game
    /// starts, so a bad path is a message, not a loss at the end. Makes a missing folder only when
    /// told to (a mistyped replay path must not leave folders about the system), and leaves no file
    /// behind that was not there.
    /// </summary>
    public static string CannotWrite(string path, bool makeFolder = false)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{path} is a folder";
            string dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
            {
                if (!makeFolder) return $"the folder {dir} does not exist";
                Directory.CreateDirectory(dir);
            }
            bool existed = File.Exists(full);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ex.Message;
        }
    }

    private static string GamesChoice(string opt, string v)
    {
        if (GamesClients.IsValidChoice(v)) return v;
        throw new ArgumentException($"option {opt} needs off, local or an http(s) address, not '{v}'");
    }

    private static int PositiveInt(string opt, string v)
    {
        if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        throw new ArgumentException($"option {opt} needs a positive whole number, not '{v}'");
    }

    private static int AnyInt(string opt, string v)
    {
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) return n;
        throw new ArgumentException($"option {opt} needs a whole number, not '{v}'");
    }

    private static WaveVariant WavesChoice(string opt, string v) => v switch
    {
        "mixed" => WaveVariant.Mixed,
        "plain" => WaveVariant.Plain,
        "mirrored" => WaveVariant.Mirrored,
        _ => throw new ArgumentException($"option {opt} needs mixed, plain or mirrored, not '{v}'"),
    };

    private static Skitter.Platform.Video.VideoMode VideoMode(string opt, string v) =>
        Skitter.Platform.Video.VideoModes.TryParse(v, out var mode) ? mode
            : throw new ArgumentException($"option {opt} needs one of {Skitter.Platform.Video.VideoModes.Choices}, not '{v}'");

    private static void ParseSize(string opt, string v, CommandLine o)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 90 && h >= 160 && w <= 16384 && h <= 16384)
        {
            o.WindowWidth = w; o.WindowHeight = h; return;
        }
        throw new ArgumentException($"option {opt} needs a size like 540x960, not '{v}'");
    }
}
