using System.Text.Json;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>The warning markers' ring holds every marker the shipped patterns can show at once.</summary>
public sealed class WarningRingTests
{
    [Fact]
    public void The_ring_is_at_least_as_large_as_the_most_markers_up_at_once()
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var patterns = LevelPatternReader.ReadAll(File.ReadAllText(Path.Combine(resources, "Json", "LevelsData.json")), "LevelsData");
        // A marker shows for 1.5 s from its pattern's start; count the markers up at every start.
        int most = 0;
        for (int i = 0; i < patterns.Count; i++)
        {
            int up = 0;
            for (int j = 0; j <= i; j++)
                if (patterns[i].time - patterns[j].time < 1.5f) up += patterns[j].enemies.Count;
            most = Math.Max(most, up);
        }
        // The random phase may follow the last pattern with any pattern 3 s later: no overlap either.
        using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(resources, "Scenes", "Main.json")));
        int ring = 0;
        foreach (var e in scene.RootElement.GetProperty("entities").EnumerateArray())
            if (e.GetProperty("name").GetString() == "ObjectQueue")
                foreach (var p in e.GetProperty("components")[0].GetProperty("preallocations").EnumerateArray())
                    if (p.GetProperty("prefab").GetProperty("template").GetString() == "Templates/WarningMarker")
                        ring = p.GetProperty("count").GetInt32();
        Assert.True(ring >= most, $"the ring holds {ring} markers; the patterns show up to {most} at once");
    }
}
