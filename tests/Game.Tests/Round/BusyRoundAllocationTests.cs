using Skitter.Bench;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>
/// The busy round of the benchmarks, headless: once warm, its frames make no garbage on the main
/// thread, kills, pickups, floating texts, combo level-ups, saves of the best score and all. An allocation check,
/// not a timing: how fast it runs is the benchmark's business.
/// </summary>
public sealed class BusyRoundAllocationTests
{
    [Fact]
    public void A_warm_busy_round_allocates_nothing_per_frame_kills_and_saves_included()
    {
        using var round = new StressRound(seed: 3);
        var host = new HeadlessHost { Script = round.Steer };
        int frame = 0;
        void Step() => host.Step(round.Scene, ++frame);
        while (!round.Playing && frame < 60 * 30) Step();
        Assert.True(round.Playing);
        for (int i = 0; i < 60 * 60; i++) Step();
        round.SizePools();
        for (int i = 0; i < 60 * 60; i++) Step();   // every new instance of the pools comes round once

        int kills = round.Kills, saves = round.Events(EventID.SyncTempScore), rises = round.ComboRises;
        int best = DataManager.GetBestScore();
        int allocatingFrames = 0;
        long total = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) { allocatingFrames++; total += bytes; }
        }

        Assert.True(round.Kills - kills > 25, $"only {round.Kills - kills} kills: not a busy round");
        Assert.True(DataManager.GetBestScore() > best, "the best score never rose: nothing was saved");
        Assert.True(round.Events(EventID.SyncTempScore) - saves > 25);
        Assert.True(round.ComboRises - rises > 5, $"only {round.ComboRises - rises} combo level-ups: the badge and the bar's shake were hardly played");
        // Saves after a quiet spell included (the writer thread waits for them): not one frame allocates.
        Assert.True(allocatingFrames == 0, $"{allocatingFrames} of 3600 frames allocated, {total} bytes in all");
    }
}
