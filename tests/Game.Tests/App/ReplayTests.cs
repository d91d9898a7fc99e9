/*
 * Runs the real game executable as a child process, has it write replay files, plays those back
 * and compares the JSON summary lines as plain strings. Summary turns a finished process into that
 * line and fails the test if the run did not exit with 0. The remaining tests expect a refusal
 * instead: exit code 2 with the reason on stderr. Every file goes into a temporary folder that the
 * constructor makes and Dispose deletes.
 */
using System.Collections.Concurrent;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>
/// Replays of whole runs in the real executable: recorded headless or in the window (and kept from
/// its game-over screen), played back in either, compared summary for summary.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and leftovers of one cannot reach another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A file still held open makes the delete throw IOException; swallowing it keeps cleanup from
    /// failing a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>The summary line of a run (other lines may come before it).</summary>
    internal static string Summary(GameProcess.Result r, string what)
    {
        // The exit code comes first, so a crashed run is reported with its stderr and not as a
        // missing summary.
        Assert.True(r.ExitCode == 0, $"{what}: exit {r.ExitCode}: {r.Stderr}");
        // The match needs "frames" to be the first property of the summary object; the last such
        // line wins.
        var line = r.Stdout.Split('\n').LastOrDefault(l => l.StartsWith("{\"frames\":", StringComparison.Ordinal));
        Assert.True(line != null, $"{what}: no summary in: {r.Stdout}");
        // Splitting on '\n' leaves a '\r' where lines end in "\r\n"; trimming it keeps the string
        // comparisons exact.
        return line.Trim();
    }

    [Fact]
    public void Twenty_bot_rounds_recorded_replay_to_the_same_summaries()
    {
        // The loop bodies write from several threads at once, which a plain Dictionary does not
        // allow.
        var recorded = new ConcurrentDictionary<int, string>();
        var replayed = new ConcurrentDictionary<int, string>();
        // Half the processors, but at least two: 8 give 4 games at a time, 1 gives 2.
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) };
        // The upper bound is exclusive, so seeds run from 1 to 20. Parallel.For returns only when
        // all recordings are done, so every file is complete before playback starts.
        Parallel.For(1, 21, parallel, seed =>
        {
            string file = Path.Combine(dir, $"bot-{seed}.replay");
            // The game gets seeds 7 to 140, and a data folder per seed so that parallel runs share
            // no saved progress. The playback is passed no seed, so a match depends on what the
            // replay file carries.
            recorded[seed] = Summary(GameProcess.Run("--headless", "--bot", "--rounds", "1", "--frames", "36000", "--seed", (seed * 7).ToString(),
                "--data-dir", Path.Combine(dir, "data-" + seed), "--record", file), $"recording {seed}");
        });
        Parallel.For(1, 21, parallel, seed =>
            replayed[seed] = Summary(GameProcess.Run("--headless", "--replay", Path.Combine(dir, $"bot-{seed}.replay")), $"replay {seed}"));
        for (int seed = 1; seed <= 20; seed++)
        {
            // A run cut off by the frame limit could also replay alike, so the round must have
            // finished for the comparison to mean anything.
            Assert.Contains("\"roundsFinished\":1", recorded[seed]);
            Assert.Equal(recorded[seed], replayed[seed]);
        }
    }

    [Fact]
    public void A_replay_never_touches_the_players_data()
    {
        string data = Path.Combine(dir, "player");
        string file = Path.Combine(dir, "one.replay");
        Summary(GameProcess.Run("--headless", "--bot", "--rounds", "1", "--frames", "36000", "--seed", "5", "--data-dir", data, "--record", file), "recording");
        // Read after the recording, which uses the same folder, so that only changes made by the
        // playback can show.
        var before = File.ReadAllText(Path.Combine(data, "settings.json"));
        // Given the player's own folder, the playback still starts from the record the recording began with.
        var r = GameProcess.Run("--headless", "--replay", file, "--data-dir", data);
        Summary(r, "replay");
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("skitter-replay 1\nversion 1\nseed 3\nframes 10\n4 key 32 1\n2 key 32 0\n", ":6: frame 2 comes after frame 4")]
    [InlineData("skitter-replay 1\nversion 1\nseed 3\nframes 10\n3 stick 0.5 nope\n", ":5: 'nope' is not a number")]
    [InlineData("hello\n", ":1: not a replay")]
    public void A_broken_replay_stops_the_game_naming_the_file_and_line(string text, string message)
    {
        string file = Path.Combine(dir, "broken.replay");
        File.WriteAllText(file, text);
        var r = GameProcess.Run("--headless", "--replay", file);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(file, r.Stderr);
        Assert.Contains(message, r.Stderr);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum NotAFile { Device, Fifo, SparseHuge }

    [SkippableTheory]
    [InlineData("--replay", NotAFile.Device, "not a regular file")]
    [InlineData("--replay", NotAFile.Fifo, "not a regular file")]
    [InlineData("--replay", NotAFile.SparseHuge, "far too large")]
    [InlineData("--script", NotAFile.Device, "not a regular file")]
    [InlineData("--script", NotAFile.Fifo, "not a regular file")]
    [InlineData("--script", NotAFile.SparseHuge, "far too large")]
    public void A_replay_or_script_that_is_no_sane_file_is_refused_at_once(string option, NotAFile kind, string message)
    {
        Skitter.Platform.Tests.CannotRun.Unless(OperatingSystem.IsLinux(), "devices and FIFOs are told apart from files on Linux");
        string file = Path.Combine(dir, "input");
        switch (kind)
        {
            // Reading this device never reaches an end, so the game has to refuse it by its kind.
            case NotAFile.Device: file = "/dev/zero"; break;
            case NotAFile.Fifo:
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", file))
                {
                    // The FIFO must exist before the game starts. Nothing opens its writing end,
                    // so a plain open for reading would block.
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            default:
                // One byte past the limit; setting the length without writing data lets a file
                // system with sparse files store almost nothing.
                using (var sparse = new FileStream(file, FileMode.Create)) sparse.SetLength(ReplayFile.MaxBytes + 1);
                break;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var r = GameProcess.Run("--headless", option, file);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(file, r.Stderr);
        Assert.Contains(message, r.Stderr);
        // The limit includes starting the process, and catches a refusal that comes only after a
        // long read.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"refusing took {clock.Elapsed}");
    }

    [Theory]
    [InlineData("missing-folder/run.replay", "does not exist")]
    [InlineData("", "is a folder")]
    public void A_record_path_that_cannot_be_written_is_refused_before_play_and_makes_no_folder(string name, string message)
    {
        // The empty name stands for the test's own folder, which exists and so gives the "is a
        // folder" case.
        string path = name.Length == 0 ? dir : Path.Combine(dir, name);
        var r = GameProcess.Run("--headless", "--bot", "--frames", "30", "--record", path);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // No summary on stdout shows that the run stopped before playing.
        Assert.DoesNotContain("\"frames\"", r.Stdout);
        Assert.False(Directory.Exists(Path.Combine(dir, "missing-folder")));
    }

    [SkippableFact]
    public void A_round_recorded_in_the_window_and_kept_from_its_summary_plays_back_alike_in_the_window_and_headless()
    {
        Skitter.Platform.Tests.NeedsDisplay.Check();
        // Nobody steers: the round ends within seconds; at 12 s the mouse clicks the summary's keep button.
        string script = Path.Combine(dir, "click.txt");
        File.WriteAllText(script, "12.0 touch 540 170\n12.1 lift\n");
        string data = Path.Combine(dir, "data"), recorded = Path.Combine(dir, "window.replay");
        string inWindow = Summary(GameProcess.Run("--autostart", "--seed", "4", "--frames", "800", "--script", script,
            "--data-dir", data, "--record", recorded), "window run");
        Assert.Contains("\"roundsFinished\":1", inWindow);
        // This recording spans the full run, beyond the click, so it is compared with the window
        // run itself.
        Assert.Equal(inWindow, Summary(GameProcess.Run("--headless", "--replay", recorded), "headless replay of the window run"));

        var kept = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay");
        Assert.Single(kept);
        string keptHeadless = Summary(GameProcess.Run("--headless", "--replay", kept[0]), "headless replay of the kept one");
        string keptWindow = Summary(GameProcess.Run("--replay", kept[0]), "window replay of the kept one");
        // The kept replay stops at the click, so its two playbacks are compared with each other
        // and not with the longer window run.
        Assert.Equal(keptHeadless, keptWindow);
        Assert.Contains("\"roundState\":\"Finish\"", keptWindow);
        // A prefix match: 12 s at 60 frames a second is frame 720, and any count from 720 to 729
        // passes.
        Assert.Contains("\"frames\":72", keptWindow);   // it ends at the click, a little after 12 s
    }
}
