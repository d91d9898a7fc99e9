/*
 * Plays seeds 1 to 20 twice each in child processes, several at once, and checks that both passes
 * of a seed agree on length, score and hash. Rounds share only the results dictionary.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.App;

/// <summary>Whole rounds played by the bot in the real executable, headless.</summary>
public sealed class BotRoundTests
{
    private static (double length, int score, string hash) Round(int seed)
    {
        // A fresh folder per run, since both passes of a seed may be running at the same time.
        var dir = Path.Combine(Path.GetTempPath(), "skitter-bot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var r = GameProcess.Run("--headless", "--bot", "--rounds", "1", "--frames", "36000", "--seed", seed.ToString(), "--data-dir", dir);
            Assert.True(r.ExitCode == 0, $"seed {seed}: exit {r.ExitCode}: {r.Stderr}");
            // The summary is the last line of output; Trim stops a trailing newline from making
            // that line empty.
            var s = JsonDocument.Parse(r.Stdout.Trim().Split('\n')[^1]).RootElement;
            var last = s.GetProperty("lastRound");
            return (last.GetProperty("length").GetDouble(), last.GetProperty("score").GetInt32(), s.GetProperty("hash").GetString());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void Twenty_bot_rounds_with_fixed_seeds_end_alike_twice()
    {
        var runs = new ConcurrentDictionary<(int seed, int pass), (double, int, string)>();
        // Index 23 becomes seed 4, pass 1, so each key is written once.
        Parallel.For(0, 40, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) },
            i => runs[(i % 20 + 1, i / 20)] = Round(i % 20 + 1));
        for (int seed = 1; seed <= 20; seed++)
        {
            // Compares the whole tuple, the length exactly and without tolerance.
            Assert.Equal(runs[(seed, 0)], runs[(seed, 1)]);
            Assert.True(runs[(seed, 0)].Item1 > 10, $"seed {seed}: the round lasted {runs[(seed, 0)].Item1} s");
        }
        // The seeds change the round: not every one ends alike.
        Assert.True(Enumerable.Range(1, 20).Select(s => runs[(s, 0)].Item3).Distinct().Count() > 1);
    }
}
