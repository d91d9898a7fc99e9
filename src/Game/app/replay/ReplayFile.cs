using System.Globalization;
using System.Reflection;
using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// A recorded run: what it started from (the game's version, the seed, the switches that change
/// play, the saved record) and every input the game read, frame by frame. Text, one item a line:
/// <code>
/// skitter-replay 1
/// version 1.0.0
/// seed 42
/// autostart 1
/// daily 0           (started the daily challenge at once)
/// day 2027-01-02    (the UTC day the run counted as: its daily challenge)
/// dev 0
/// video Ready       (how the stand-in video client behaved)
/// waves mixed       (how the wave patterns came; optional, mixed when left out)
/// callouts 1        (whether the first-time lines showed; optional, 1 when left out)
/// settings BASE64   (the save as the run began; "-" for none)
/// frames 3600
/// 1 focus 1 0       (then the input's changes, see InputTrack)
/// </code>
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "skitter-replay";
    public const int FormatVersion = 1;

    public string GameVersion = CurrentVersion;
    public int Seed;
    public bool AutoStart;
    public bool Daily;
    /// <summary>The run's UTC day; null in replays made before days were kept (played back as today).</summary>
    public DateOnly? Day;
    public bool Dev;
    public VideoMode Video = VideoMode.Ready;
    public WaveVariant Waves = WaveVariant.Mixed;
    public bool Callouts = true;
    public byte[] Settings;
    public InputTrack Input = new();

    /// <summary>The running game's version, as replays name it.</summary>
    public static string CurrentVersion =>
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Longest replay read: an hour of the autoplayer's play records about 6 MB, so some ten hours, with the save it began from.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>Writes the file whole or not at all (a temporary file renamed over it); makes its folder only when told to.</summary>
    public void Save(string path, bool makeFolder = false)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full);
        if (makeFolder && !string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temp = full + ".tmp";
        using (var w = new StreamWriter(temp, false, new System.Text.UTF8Encoding(false))) Write(w);
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>The replay as its file would hold it.</summary>
    public string Text()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        Write(w);
        return w.ToString();
    }

    private void Write(TextWriter w)
    {
        {
            var inv = CultureInfo.InvariantCulture;
            w.Write($"{Magic} {FormatVersion}\n");
            w.Write($"version {GameVersion}\n");
            w.Write($"seed {Seed.ToString(inv)}\n");
            w.Write($"autostart {(AutoStart ? 1 : 0)}\n");
            w.Write($"daily {(Daily ? 1 : 0)}\n");
            if (Day is { } day) w.Write($"day {day.ToString("yyyy-MM-dd", inv)}\n");
            w.Write($"dev {(Dev ? 1 : 0)}\n");
            w.Write($"video {Video}\n");
            w.Write($"waves {Waves.ToString().ToLowerInvariant()}\n");
            w.Write($"callouts {(Callouts ? 1 : 0)}\n");
            w.Write($"settings {(Settings == null ? "-" : Convert.ToBase64String(Settings))}\n");
            w.Write($"frames {Input.Frames.ToString(inv)}\n");
            Input.Write(w);
        }
    }

    /// <exception cref="FormatException">The file is not a whole replay; the message names the file and the line.</exception>
    /// <exception cref="IOException">The file cannot be read, is not a regular file or is far too large.</exception>
    public static ReplayFile Load(string path) => Parse(BoundedFile.ReadText(path, MaxBytes, "a replay"), path);

    public static ReplayFile Parse(string text, string source)
    {
        var r = new ReplayFile { GameVersion = null };
        var lines = text.Split('\n');
        var seen = new HashSet<string>();
        int frames = -1;
        for (int n = 0; n < lines.Length; n++)
        {
            var w = lines[n].Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            string where = $"{source}:{n + 1}";
            if (seen.Count == 0)
            {
                if (w[0] != Magic) throw new FormatException($"{where}: not a replay (it starts with '{w[0]}', not '{Magic}')");
                if (w.Length != 2 || w[1] != FormatVersion.ToString(CultureInfo.InvariantCulture))
                    throw new FormatException($"{where}: replay format '{string.Join(' ', w[1..])}' is not {FormatVersion}, the one this game reads");
                seen.Add(Magic);
                continue;
            }
            if (InputTrack.IsChangeLine(w[0]))
            {
                if (frames < 0) throw new FormatException($"{where}: the input comes after the 'frames' line");
                r.Input.ParseLine(w, where);
                if (r.Input.Frames > frames) throw new FormatException($"{where}: a change at frame {r.Input.Frames}, after the last frame {frames}");
                continue;
            }
            if (!seen.Add(w[0])) throw new FormatException($"{where}: '{w[0]}' is given twice");
            if (w.Length != 2) throw new FormatException($"{where}: '{w[0]}' takes one value");
            switch (w[0])
            {
                case "version": r.GameVersion = w[1]; break;
                case "seed": r.Seed = Int(w[1], where, int.MinValue); break;
                case "autostart": r.AutoStart = Int(w[1], where, 0) == 1; break;
                case "dev": r.Dev = Int(w[1], where, 0) == 1; break;
                case "daily": r.Daily = Int(w[1], where, 0) == 1; break;
                case "day":
                    if (!DateOnly.TryParseExact(w[1], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                        throw new FormatException($"{where}: '{w[1]}' is not a day (YYYY-MM-DD)");
                    r.Day = d;
                    break;
                case "video":
                    if (!Enum.TryParse(w[1], out VideoMode mode) || !Enum.IsDefined(mode))
                        throw new FormatException($"{where}: unknown video mode '{w[1]}'");
                    r.Video = mode;
                    break;
                case "waves":
                    r.Waves = w[1] switch
                    {
                        "mixed" => WaveVariant.Mixed,
                        "plain" => WaveVariant.Plain,
                        "mirrored" => WaveVariant.Mirrored,
                        _ => throw new FormatException($"{where}: unknown waves '{w[1]}'"),
                    };
                    break;
                case "callouts": r.Callouts = Int(w[1], where, 0) == 1; break;
                case "settings":
                    if (w[1] == "-") break;
                    try { r.Settings = Convert.FromBase64String(w[1]); }
                    catch (FormatException) { throw new FormatException($"{where}: the saved record is not base64 text"); }
                    break;
                case "frames": frames = Int(w[1], where, 0); break;
                default: throw new FormatException($"{where}: unknown line '{w[0]}'");
            }
        }
        if (seen.Count == 0) throw new FormatException($"{source}: the file is empty, not a replay");
        foreach (var need in new[] { "version", "seed", "frames" })
            if (!seen.Contains(need)) throw new FormatException($"{source}: the '{need}' line is missing");
        r.Input.Frames = frames;
        return r;
    }

    private static int Int(string s, string where, int min)
    {
        if (int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v >= min) return v;
        throw new FormatException($"{where}: '{s}' is not a whole number{(min == 0 ? " of 0 or more" : "")}");
    }
}
