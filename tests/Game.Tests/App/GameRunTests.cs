/*
 * Starts the game as a separate process with different command lines and judges it by its exit
 * code, its output and the files it leaves. Runs that should succeed headless mostly go through
 * Summary, which demands exit code 0 and parses the last line of standard output; refusals are
 * checked on the raw result. Runs given the same dataDir share its files, so a later one can meet
 * what an earlier one saved. xUnit builds a new instance for each test case, so every case gets
 * its own folder name.
 */
using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>The game's command line and headless runs, through the real executable.</summary>
public sealed class GameRunTests : IDisposable
{
    /// <summary>
    /// Only a name at first: a test that needs the folder before the game has run must create it
    /// itself.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "skitter-run-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A case that never creates the folder, such as the help test, ends here with
    /// DirectoryNotFoundException, which is an IOException and so is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    private static JsonElement Summary(GameProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Trim comes first because the output's closing newline would otherwise make the last
        // piece an empty string.
        var line = r.Stdout.Trim().Split('\n')[^1];
        // The returned element reads from its document, so the document must not be disposed here.
        return JsonDocument.Parse(line).RootElement;
    }

    [Fact]
    public void A_headless_run_prints_its_summary_and_repeats_exactly_with_the_same_seed()
    {
        var a = Summary(GameProcess.Run("--headless", "--frames", "600", "--seed", "1", "--data-dir", dataDir));
        // Same folder as the first run, so whatever that run saved must not change the outcome
        // either.
        var b = Summary(GameProcess.Run("--headless", "--frames", "600", "--seed", "1", "--data-dir", dataDir));
        Assert.Equal(600, a.GetProperty("frames").GetInt32());
        // 600 frames make 10 s, so a headless frame is 1/60 s of game time; the 3 is the number of
        // decimals compared.
        Assert.Equal(10.0, a.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(1, a.GetProperty("seed").GetInt32());
        Assert.False(string.IsNullOrEmpty(a.GetProperty("roundState").GetString()));
        // The hash is compared between the two runs, not with a stored value, so a change to the
        // game's rules does not break this test as long as runs still repeat.
        Assert.Equal(a.GetProperty("hash").GetString(), b.GetProperty("hash").GetString());
        Assert.Equal(a.GetProperty("score").GetInt32(), b.GetProperty("score").GetInt32());
    }

    [Fact]
    public void Play_is_quiet_from_the_first_line_and_dev_mode_tells_everything()
    {
        // Signing in happens in the scene's starts, before the round manager quiets the log.
        var quiet = GameProcess.Run("--headless", "--frames", "30", "--seed", "1", "--data-dir", dataDir);
        Assert.Equal(0, quiet.ExitCode);
        Assert.Equal("", quiet.Stderr.Trim());
        // The same run with only --dev added, so the login line can be put down to that option.
        var dev = GameProcess.Run("--headless", "--frames", "30", "--seed", "1", "--dev", "--data-dir", dataDir);
        Assert.Contains("Login Success", dev.Stderr);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-5")]
    [InlineData("--seed")]
    [InlineData("--window", "12")]
    [InlineData("--video", "sometimes")]
    public void Bad_options_get_a_clear_message_and_exit_code_2(params string[] args)
    {
        // Each case passes nothing but the faulty option: an unknown name, a value that is no
        // number, a negative count, a value left out.
        var r = GameProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("skitter:", r.Stderr);
        Assert.Contains("--help", r.Stderr);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        var r = GameProcess.Run("--help");
        Assert.Equal(0, r.ExitCode);
        // A chosen list, not the full set: a new option is checked only once it is added here.
        foreach (var opt in new[] { "--frames", "--screenshot", "--seed", "--data-dir", "--headless", "--dev", "--trace" })
            Assert.Contains(opt, r.Stdout);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_in_one_line_and_exits()
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = GameProcess.Run(env, "--frames", "5", "--data-dir", dataDir);
        // Exit code 1 tells this failure apart from bad options, which give 2.
        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Trim().Split('\n');
        // Split returns one piece even for empty text, so this only rules out extra lines; the two
        // checks below prove that the line says something.
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    [Fact]
    public void A_save_file_damaged_by_hand_is_set_aside_and_the_game_starts()
    {
        Directory.CreateDirectory(dataDir);
        var file = Path.Combine(dataDir, "settings.json");
        // The JSON breaks off inside a nested string, so it begins like a real save but cannot be
        // parsed.
        File.WriteAllText(file, "{ \"version\": 1, \"strings\": { \"Player\": \"{\\\"coin\\\": 4");
        var r = GameProcess.Run("--headless", "--frames", "30", "--seed", "2", "--data-dir", dataDir);
        // Called for its checks alone: exit code 0 and a last line that parses.
        Summary(r);
        Assert.Contains("damaged", r.Stderr);
        var aside = Directory.GetFiles(dataDir, "settings.json.damaged-*");
        Assert.Single(aside);
        // The old text must survive under the new name, so the player's record is moved and not
        // overwritten.
        Assert.StartsWith("{ \"version\": 1", File.ReadAllText(aside[0]));
    }

    [Fact]
    public void The_trace_holds_one_json_line_per_event()
    {
        var trace = Path.Combine(dataDir, "trace.jsonl");
        Summary(GameProcess.Run("--headless", "--frames", "400", "--seed", "3", "--data-dir", dataDir, "--trace", trace));
        Assert.True(File.Exists(trace));
        var names = new List<string>();
        foreach (var line in File.ReadAllLines(trace))
        {
            // Parse throws on a partial object or on two objects in one line, which is what holds
            // the trace to one event per line.
            var e = JsonDocument.Parse(line).RootElement;
            Assert.True(e.GetProperty("frame").GetInt32() >= 0);
            names.Add(e.GetProperty("name").GetString());
        }
        Assert.Contains("HomeDialog", names);   // the home screen shown at the first frame
        // GetProperty already throws when the name is missing; this catches a name written as JSON
        // null.
        Assert.DoesNotContain(null, names);
    }

    [Fact]
    public void A_trace_leaves_out_the_per_frame_events_unless_asked_and_its_real_field_is_the_wall_clock()
    {
        var quiet = Path.Combine(dataDir, "quiet.jsonl");
        var all = Path.Combine(dataDir, "all.jsonl");
        // Started before the process, so the measured time includes its launch and is an upper
        // limit for any clock kept inside it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var summary = Summary(GameProcess.Run("--headless", "--bot", "--frames", "1200", "--seed", "3", "--data-dir", dataDir, "--trace", quiet));
        double wall = clock.Elapsed.TotalSeconds;
        // This run has a data folder of its own, so it does not start from what the first one
        // saved.
        Summary(GameProcess.Run("--headless", "--bot", "--frames", "1200", "--seed", "3", "--data-dir", dataDir + "-all", "--trace", all, "--trace-all"));
        static List<JsonElement> Read(string f) => File.ReadAllLines(f).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var q = Read(quiet);
        var a = Read(all);
        Assert.DoesNotContain(q, e => e.GetProperty("name").GetString() == "SyncCombo");
        Assert.Contains(a, e => e.GetProperty("name").GetString() == "SyncCombo");
        // Shows that the quiet trace still records play, so the missing SyncCombo is not just an
        // empty trace.
        Assert.Contains(q, e => e.GetProperty("name").GetString() == "UpCombo");
        // 20 s of game time run in far less than 20 s: the real field follows the process, not the game.
        double lastReal = q[^1].GetProperty("real").GetDouble();
        // Were the field game time, it would end near 1200 / 60 = 20 s and go past the wall time
        // of any faster run.
        Assert.True(lastReal <= wall, $"real {lastReal} s in a run of {wall:0.00} s");
        // Pairs each event with the next one; equal times are allowed.
        Assert.True(q.Zip(q.Skip(1)).All(p => p.Second.GetProperty("real").GetDouble() >= p.First.GetProperty("real").GetDouble()));
        Assert.True(summary.GetProperty("gameSeconds").GetDouble() > 19);
    }

    [Fact]
    public void The_summary_of_a_run_cut_off_mid_round_reports_that_round_as_it_stands()
    {
        var s = Summary(GameProcess.Run("--headless", "--bot", "--frames", "900", "--seed", "3", "--data-dir", dataDir));
        // 900 frames must stop inside the round: if the bot died earlier with this seed, the state
        // and the length below would no longer fit.
        Assert.Equal("Play", s.GetProperty("roundState").GetString());
        var last = s.GetProperty("lastRound");
        // Play begins 6 s in (the glide home and the count-down): 15 s of frames leave about 9 s of round.
        Assert.InRange(last.GetProperty("length").GetDouble(), 8.5, 9.5);
        Assert.Equal(s.GetProperty("score").GetInt32(), last.GetProperty("score").GetInt32());
    }
}
