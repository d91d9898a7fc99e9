using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>The patterns file the game ships: readable without complaint, and in play-worthy shape.</summary>
public sealed class ShippedLevelPatternsTests : IDisposable
{
    private readonly List<string> warnings = new();
    private readonly string text;
    private readonly List<LevelData> patterns;

    public ShippedLevelPatternsTests()
    {
        Log.Written += Capture;
        text = new ResourceStore(ResourceStore.DefaultRoot()).LoadText("Json/LevelsData");
        patterns = LevelPatternReader.ReadAll(text, "Json/LevelsData");
    }

    public void Dispose() { Log.Written -= Capture; }

    private void Capture(LogLevel level, string message) { if (level != LogLevel.Info) warnings.Add(message); }

    [Fact]
    public void Loads_without_warnings_and_rewrites_to_the_same_bytes()
    {
        Assert.Empty(warnings);
        Assert.True(patterns.Count >= 30, $"only {patterns.Count} patterns");
        // The authoring tool rewrites the file with this writer: it must not churn a single byte.
        Assert.Equal(text, LevelPatternWriter.WriteAll(patterns));
        Assert.Equal(patterns.Count, patterns.Select(p => p.levelNumber).Distinct().Count());
    }

    [Fact]
    public void Enemies_start_where_they_can_be_seen_and_warned_about()
    {
        // The arena is 9 x 16 about the origin. Walking kinds start inside it, clear of the edge;
        // a ghost starts at the top or bottom edge or just past it (it leaves once it is more than
        // one unit outside), heading across.
        foreach (var (p, e) in patterns.SelectMany(p => p.enemies.Select(e => (p, e))))
        {
            string where = $"pattern {p.levelNumber}: {e.id} at {e.position}";
            Assert.True(Enum.IsDefined(e.id), where);
            Assert.True(Math.Abs(e.position.X) <= 4.1f, where);
            if (e.id == EnemyID.Ghost) Assert.True(Math.Abs(e.position.Y) is >= 7 and < 9, where);
            else Assert.True(Math.Abs(e.position.Y) <= 7.6f, where);
        }
    }

    [Fact]
    public void Timing_runs_forward_from_a_gentle_start_to_crowded_waves()
    {
        for (int i = 1; i < patterns.Count; i++)
        {
            float pause = patterns[i].time - patterns[i - 1].time;
            // A pause shorter than a warning marker's 1.5 s would stack markers of two patterns.
            Assert.True(pause >= 1.5f, $"pattern {patterns[i - 1].levelNumber} is followed after {pause} s");
        }
        Assert.All(patterns.Take(2), p => Assert.Equal(EnemyID.Crab, Assert.Single(p.enemies).id));
        // Big waves arrive in turns, so the crowd shows in how many come in a stretch of the round.
        float third = patterns[^1].time / 3;
        int early = patterns.Where(p => p.time < third).Sum(p => p.enemies.Count);
        int late = patterns.Where(p => p.time >= 2 * third).Sum(p => p.enemies.Count);
        Assert.True(late >= 3 * early, $"{early} enemies come in the first third of the waves, {late} in the last");
        Assert.All(Enum.GetValues<EnemyID>(), kind => Assert.Contains(patterns, p => p.enemies.Any(e => e.id == kind)));
    }
}
