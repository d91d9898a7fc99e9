/*
 * Checks the random source for repeatability, range limits and even spread. Each test makes its
 * own GameRandom with a fixed seed, so even the statistical checks give the same result on every
 * run. The exact ends of the float range are reached through two special seeds, and the rest of
 * the range through many ordinary draws.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Core;

/// <summary>The game's one random source: ranges, the disc, and repeatability.</summary>
public class GameRandomTests
{
    // Seeds whose first draw is the very top, and the very bottom, of the float range:
    // found by searching, they pin the two ends that a sample of ordinary draws would never reach.
    private const int TopSeed = 10234613;
    /// <summary>
    /// Both seeds depend on how the generator turns a seed into its first draw. If that changes,
    /// new ones must be searched for.
    /// </summary>
    private const int BottomSeed = 9078256;

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_starts_it_again()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var other = new GameRandom(43);
        // ToArray fixes the values: a lazy query would draw new numbers from the generator each
        // time it was read.
        var first = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => other.NextUInt()));
        a.Reseed(42);
        Assert.Equal(first[0], a.NextUInt());
        Assert.Equal(42, a.Seed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integers_fall_in_the_half_open_range_and_reach_both_ends(int min, int max)
    {
        var rng = new GameRandom(7);
        // The subtraction is done in long because int.MaxValue - int.MinValue overflows an int.
        // Only narrow ranges are checked for full coverage; -3 to 3 must yield all 6 values from
        // -3 to 2.
        bool small = (long)max - min <= 16;
        var seen = new HashSet<int>();
        for (int i = 0; i < 20_000; i++)
        {
            int v = rng.Range(min, max);
            Assert.InRange(v, min, max - 1);
            if (small) seen.Add(v);
        }
        if (small) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, -2)]
    public void An_empty_integer_range_gives_its_lower_end(int min, int max)
    {
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.344348f, 3.150378f)]
    [InlineData(-9.727712f, 3.9859166f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-1e30f, 1e30f)]
    [InlineData(2f, 2f)]
    public void Floats_fall_in_the_closed_range_with_both_ends_reachable(float min, float max)
    {
        // Compared without tolerance: the top and bottom draws must land exactly on the bounds,
        // whatever rounding the scaling brings.
        Assert.Equal(max, new GameRandom(TopSeed).Range(min, max));
        Assert.Equal(min, new GameRandom(BottomSeed).Range(min, max));
        var rng = new GameRandom(3);
        for (int i = 0; i < 20_000; i++) Assert.InRange(rng.Range(min, max), min, max);
    }

    [Fact]
    public void Floats_fill_the_range_evenly()
    {
        var rng = new GameRandom(11);
        var buckets = new int[10];
        const int n = 100_000;
        // Value can be exactly 1, which would give index 10, so it is counted in the last bucket.
        // Each bucket expects 10,000 draws and may hold 9,500 to 10,500.
        for (int i = 0; i < n; i++) buckets[Math.Min(9, (int)(rng.Value * 10))]++;
        foreach (var b in buckets) Assert.InRange(b, n / 10 * 0.95, n / 10 * 1.05);
    }

    [Fact]
    public void Points_in_the_unit_disc_stay_inside_and_spread_over_its_area()
    {
        var rng = new GameRandom(5);
        int inner = 0, quadrantI = 0;
        const int n = 40_000;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = rng.InsideUnitCircle();
            Assert.True(p.LengthSquared() <= 1f, $"{p} is outside the disc");
            // Tells an even spread from a uniformly drawn radius, which would put half of the
            // points in here instead of a quarter.
            if (p.Length() < 0.5f) inner++;
            if (p.X > 0 && p.Y > 0) quadrantI++;
        }
        // Uniform over the area: a quarter of the points within half the radius, a quarter per quadrant.
        Assert.InRange(inner / (double)n, 0.23, 0.27);
        Assert.InRange(quadrantI / (double)n, 0.23, 0.27);
    }
}
