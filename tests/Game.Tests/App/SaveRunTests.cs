/*
 * Runs the game as a separate process through GameProcess and judges it by exit code, output and
 * the files it leaves on disk. A run that should finish goes through Summary, which demands exit 0
 * and hands back the JSON from the last line of standard output. Refused command lines skip
 * Summary and expect exit 2 with a readable message. Each test prepares a temporary folder first,
 * often with an obstacle or an existing save in it, then runs the game and compares the folder
 * afterwards.
 */
using System.Text.Json;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>Where a run's saves go, and command-line paths that cannot be used, through the real executable.</summary>
public sealed class SaveRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID gives each case its own
    /// folder and parallel tests cannot meet in one.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-saverun-" + Guid.NewGuid().ToString("N"));

    public SaveRunTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// A folder that cannot be deleted, for example because a file is still open, raises
    /// IOException; swallowing it keeps cleanup from failing a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static JsonElement Summary(GameProcess.Result r)
    {
        // Checked before parsing, so a failed run reports its own error output instead of a
        // confusing JSON exception.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Trim must come before Split: with a trailing newline left on, the last piece would be
        // empty and would not parse. Earlier lines may hold anything, since only the last is read.
        return JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]).RootElement;
    }

    /// <summary>
    /// Each row is the argument list and the text expected in the error. The string array is nested
    /// inside the object array so that it arrives as one parameter rather than being spread over
    /// several.
    /// </summary>
    public static IEnumerable<object[]> RefusedLines()
    {
        yield return new object[] { new[] { "--headless", "--data-dir", "" }, "--data-dir needs a folder" };
        yield return new object[] { new[] { "--headless", "--data-dir", "  " }, "--data-dir needs a folder" };
        yield return new object[] { new[] { "--headless", "--trace", "" }, "--trace needs a file" };
        yield return new object[] { new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs a window" };
        // The row above gives --headless to an option that needs a window; this one leaves it out
        // for an option that needs it.
        yield return new object[] { new[] { "--frames", "5", "--mixdown", "x.wav" }, "--mixdown needs --headless" };
        yield return new object[] { new[] { "--headless", "--mixdown", "" }, "--mixdown needs a file" };
        yield return new object[] { new[] { "--headless", "--bot", "--bot-shops", "--rounds", "2", "--record", "x.replay" }, "--bot-shops cannot be recorded" };
    }

    [Theory]
    [MemberData(nameof(RefusedLines))]
    public void Unusable_options_are_refused_up_front_with_exit_2(string[] args, string says)
    {
        var r = GameProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(says, r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);   // a message, not a stack trace
    }

    [Fact]
    public void A_trace_file_that_cannot_be_written_is_refused_before_the_game_starts()
    {
        // A regular file stands where the trace path needs a folder, so opening the trace fails
        // whatever rights the test runs with.
        File.WriteAllText(Path.Combine(dir, "blocker"), "");
        var r = GameProcess.Run("--headless", "--frames", "5", "--data-dir", dir, "--trace", Path.Combine(dir, "blocker", "trace.jsonl"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot write the trace file", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
        // The data folder itself is writable, so a settings file here would show that the game had
        // got as far as saving.
        Assert.False(File.Exists(Path.Combine(dir, "settings.json")));
    }

    [Fact]
    public void Rounds_run_until_that_many_rounds_have_ended()
    {
        var s = Summary(GameProcess.Run("--headless", "--bot", "--rounds", "2", "--seed", "4", "--data-dir", dir));
        Assert.Equal(2, s.GetProperty("roundsFinished").GetInt32());
        // No --frames is passed, so a count above the default shows that --rounds, not the default
        // frame limit, decided when the run ended.
        Assert.True(s.GetProperty("frames").GetInt32() > GameApp.DefaultHeadlessFrames);
    }

    [Fact]
    public void A_bot_run_without_a_data_folder_leaves_the_players_save_alone()
    {
        string home = Path.Combine(dir, "home");
        string save = Path.Combine(home, ".local", "share", "skitter");
        Directory.CreateDirectory(save);
        // By the XDG convention a set XDG_DATA_HOME wins over .local/share under HOME, so it is
        // nulled to keep the run looking at the save planted below.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        File.WriteAllText(Path.Combine(save, "settings.json"),
            "{\"version\":1,\"ints\":{},\"strings\":{\"Player\":\"{\\\"coin\\\":3,\\\"collectCoins\\\":3,\\\"bestScore\\\":1,\\\"shopItem\\\":[0,0,0,0]}\"}}");
        byte[] before = File.ReadAllBytes(Path.Combine(save, "settings.json"));
        var s = Summary(GameProcess.Run(env, "--headless", "--bot", "--rounds", "1", "--seed", "2"));
        // The planted best score is 1. Beating it means the bot had a new record to store, so the
        // unchanged bytes checked next are not just the result of having nothing to write.
        Assert.True(s.GetProperty("lastRound").GetProperty("score").GetInt32() > 1);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(save, "settings.json")));
        // Also rules out extra files beside the save, such as a lock or a database.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(save).Select(Path.GetFileName));
        Assert.Empty(Directory.GetDirectories(Path.GetTempPath(), $"skitter-bot-*").Where(d => Directory.Exists(Path.Combine(d, "settings.json.tmp"))));
    }

    [Fact]
    public void With_HOME_pointing_at_a_missing_folder_nothing_is_saved_in_the_working_folder_and_it_says_so()
    {
        string work = Path.Combine(dir, "work");
        Directory.CreateDirectory(work);
        var env = new Dictionary<string, string> { ["HOME"] = Path.Combine(dir, "no-such-home"), ["XDG_DATA_HOME"] = null };
        var r = GameProcess.RunIn(work, env, "--headless", "--autostart", "--frames", "900", "--seed", "1");
        Summary(r);
        Assert.Contains("does not exist", r.Stderr);
        Assert.Contains("--data-dir", r.Stderr);
        // The folder was created empty and the game was started in it, so any entry would have
        // come from this run.
        Assert.Empty(Directory.GetFileSystemEntries(work));
        Assert.False(Directory.Exists(Path.Combine(dir, "no-such-home")));
    }

    [Fact]
    public void A_save_path_that_cannot_be_written_is_told_once_and_does_not_slow_the_run()
    {
        // A file where the data folder should be: every save fails, for root too.
        Directory.CreateDirectory(dir);
        string data = Path.Combine(dir, "blocker");
        File.WriteAllText(data, "");
        var r = GameProcess.Run("--headless", "--bot", "--rounds", "1", "--seed", "3", "--data-dir", data);
        Summary(r);
        var lines = r.Stderr.Split('\n');
        Assert.Single(lines, l => l.Contains("save notice shown") && l.Contains(data));
        // The two phrases are counted together: at least one line must report the failure, and a
        // third would mean that the failure is being logged again and again.
        Assert.InRange(lines.Count(l => l.Contains("could not save") || l.Contains("not saved for now")), 1, 2);
        // The blocking file stays in place for the whole run, so a message that saving works again
        // would be false.
        Assert.DoesNotContain(lines, l => l.Contains("saved to") && l.Contains("again"));
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_leaves_the_copy_unsaved_with_the_reason_on_screen()
    {
        // This first run leaves a real save, which the second run must not change.
        var first = GameProcess.Run("--headless", "--bot", "--rounds", "1", "--seed", "3", "--data-dir", dir);
        Summary(first);
        string saved = File.ReadAllText(Path.Combine(dir, "settings.json"));
        // The file has to go first, because a folder cannot be created under a name that a file
        // holds. The inner "kept" folder makes the obstacle non-empty, so its survival shows the
        // game did not clear it away.
        File.Delete(Path.Combine(dir, DataFolderLock.FileName));
        Directory.CreateDirectory(Path.Combine(dir, DataFolderLock.FileName, "kept"));

        var r = GameProcess.Run("--headless", "--bot", "--rounds", "2", "--seed", "4", "--data-dir", dir);
        Summary(r);
        Assert.Contains(r.Stderr.Split('\n'), l => l.Contains("save notice shown") && l.Contains("is a folder, not the game's lock file"));
        Assert.DoesNotContain("another copy", r.Stderr, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(saved, File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.True(Directory.Exists(Path.Combine(dir, DataFolderLock.FileName, "kept")));
    }

    [Fact]
    public void Two_copies_on_one_folder_lose_nothing_the_second_runs_without_saving()
    {
        // The first copy plays rounds for a while; the second starts meanwhile on the same folder.
        string[] longRun = { "--headless", "--bot", "--frames", "400000", "--seed", "5" };
        using var first = GameProcess.Start(null, null, longRun.Concat(new[] { "--data-dir", dir }).ToArray());
        // Both streams are drained in the background; a child process blocks once a redirected
        // pipe fills up, and this one runs for long.
        var firstErr = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        // Polls for up to 600 x 20 ms = 12 s. The second copy must not start before the lock file
        // exists, or it could take the folder itself.
        for (int i = 0; i < 600 && !File.Exists(lockFile); i++) Thread.Sleep(20);
        Assert.True(File.Exists(lockFile), "the first copy never took the folder");

        var second = GameProcess.Run("--headless", "--bot", "--rounds", "3", "--seed", "6", "--data-dir", dir);
        Summary(second);
        Assert.Contains("another copy", second.Stderr);
        // Checked after the second run has ended, which proves that the two overlapped for the
        // whole of it.
        Assert.False(first.HasExited, "the first copy ended before the second one ran: the test proves nothing");
        Assert.True(first.WaitForExit(120_000));
        Assert.True(first.ExitCode == 0, firstErr.Result);

        // The same run alone on a folder of its own ends with the same record: nothing was lost or mixed in.
        string alone = Path.Combine(dir, "alone");
        // Same arguments and seed as the first copy; only the data folder differs, so the stored
        // player record should match exactly.
        Summary(GameProcess.Run(longRun.Concat(new[] { "--data-dir", alone }).ToArray()));
        Assert.Equal(new SettingsStore(alone).GetString(DataManager.PLAYER_PREF, "none"),
                     new SettingsStore(dir).GetString(DataManager.PLAYER_PREF, "none"));
        // "none" is the fallback for a missing key. Without this check, two folders with no record
        // at all would compare as equal.
        Assert.NotEqual("none", new SettingsStore(dir).GetString(DataManager.PLAYER_PREF, "none"));
    }
}
