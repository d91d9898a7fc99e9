/*
 * Plays seeded bot rounds headless with a chosen video behaviour and checks what became of the
 * revival offers. Play runs one process and returns its JSON summary with its trace lines, and
 * Count finds events in those lines by their text. Runs go in parallel, each in its own folder.
 * Whether a seed brings an offer is up to the draw, so the tests also assert over the whole set of
 * runs.
 */
using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>Bot rounds in the real executable, headless and traced, with each behaviour of the video client.</summary>
public sealed class RevivalRunTests
{
    /// <summary>
    /// The JsonElement reads from its JsonDocument, which is left undisposed so that the summary
    /// stays usable after Play returns.
    /// </summary>
    private sealed record Run(JsonElement Summary, string[] Trace);

    private static Run Play(string video, int seed, int rounds)
    {
        // A folder per call keeps parallel runs apart. If the game stops before making it, the
        // delete throws DirectoryNotFoundException, an IOException, so the exit code message still
        // gets through.
        var dir = Path.Combine(Path.GetTempPath(), "skitter-revival-" + Guid.NewGuid().ToString("N"));
        try
        {
            var trace = Path.Combine(dir, "trace.jsonl");
            var r = GameProcess.Run("--headless", "--bot", "--rounds", rounds.ToString(), "--frames", "60000", "--seed", seed.ToString(),
                "--data-dir", dir, "--video", video, "--trace", trace);
            Assert.True(r.ExitCode == 0, $"--video {video} --seed {seed}: exit {r.ExitCode}: {r.Stderr}");
            // The summary is the last line of stdout. The trace is read into memory here because
            // the finally block deletes its file.
            return new Run(JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]).RootElement, File.ReadAllLines(trace));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Matches raw text, so name must directly follow kind without spaces; the closing quote keeps
    /// a longer name from counting.
    /// </summary>
    private static int Count(Run run, string kind, string name) =>
        run.Trace.Count(l => l.Contains($"\"kind\":\"{kind}\",\"name\":\"{name}\"", StringComparison.Ordinal));

    // A client that never reports the close still reported the reward: the video watched to its end revives.
    [Theory]
    [InlineData("ready")]
    [InlineData("never-closes")]
    public void With_videos_ready_the_bot_takes_offers_watches_and_is_revived_with_lightning(string video)
    {
        var runs = new Run[6];
        // Seeds 1 to 6; each iteration writes only its own array slot, so no lock is needed.
        Parallel.For(0, runs.Length, i => runs[i] = Play(video, i + 1, 1));
        var revived = runs.Where(r => Count(r, "revival", "revived") == 1).ToList();
        // Without a revived run the loop below would check nothing and pass.
        Assert.NotEmpty(revived);
        foreach (var r in revived)
        {
            Assert.Equal(1, Count(r, "revival", "offer"));
            Assert.Equal(1, r.Trace.Count(l => l.Contains("\"name\":\"RevivalAdsDialog\",\"payload\":\"show\"", StringComparison.Ordinal)));
            Assert.Equal(1, Count(r, "video", "shown"));
            Assert.True(Count(r, "effect", "lightning") >= 1);
            Assert.Equal("revived", r.Summary.GetProperty("lastRound").GetProperty("revival").GetString());
        }
        // The one-in-two draw: not every first death is offered a revival.
        Assert.Contains(runs, r => Count(r, "revival", "offer") == 0);
    }

    [Theory]
    [InlineData("fails")]
    [InlineData("early-close")]
    public void With_a_misbehaving_client_every_round_still_ends_and_the_next_starts(string video)
    {
        var runs = new Run[3];
        Parallel.For(0, runs.Length, i => runs[i] = Play(video, i + 1, 3));
        foreach (var r in runs)
        {
            Assert.Equal(3, r.Summary.GetProperty("roundsFinished").GetInt32());
            Assert.Equal(3, Count(r, "event", "StartRound"));
            Assert.Equal(0, Count(r, "revival", "revived"));
            // As nobody is revived, each offer has to end as declined: two offers need two
            // declines.
            Assert.Equal(Count(r, "revival", "offer"), Count(r, "revival", "declined"));
        }
        // Zero offers would satisfy the equality above, so at least one run must have had one.
        Assert.Contains(runs, r => Count(r, "revival", "offer") > 0);
    }
}
