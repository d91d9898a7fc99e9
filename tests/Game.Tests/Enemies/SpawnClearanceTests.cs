using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Enemies;

/// <summary>No enemy comes on top of the player: its marker waits for them to step off, then moves away.</summary>
public sealed class SpawnClearanceTests
{
    private static List<Pulse> Markers(GameFixture g)
    {
        var all = new List<Pulse>();
        g.Scene.FindComponents(all);
        return all.Where(m => m.Entity.ActiveInHierarchy).ToList();
    }

    private static EnemyAI Crab(GameFixture g) =>
        SpawnerManager.Existing.spawners[0].enemies.FirstOrDefault(e => e.Entity.ActiveInHierarchy);

    private static GameFixture Round(float x, float y)
    {
        var g = new GameFixture(waves: false);
        var manager = SpawnerManager.Existing;
        manager.timingJitter = 0f;
        manager.mirrorChance = 0f;
        manager.SetupLevels(new List<LevelData> { new() { enemies = { new EnemyData { id = EnemyID.Crab, position = new Vector3(x, y, 0) } } } });
        g.UntilPlay();
        return g;
    }

    [Fact]
    public void A_marker_under_a_player_who_stays_waits_then_moves_clear_of_them_and_warns_again()
    {
        using var g = Round(0.5f, 0.3f);
        var spawner = (NotifySpawner)SpawnerManager.Existing.spawners[0];
        g.Frames((int)(60 * 2.5));   // the warning has run out a second ago
        Assert.Null(Crab(g));
        var marker = Assert.Single(Markers(g));
        Assert.Equal(new Vector2(0.5f, 0.3f), marker.Entity.Position);

        g.RunUntil(() => Crab(g) != null, 8);
        var player = g.Player.Entity.Position;
        Assert.True(Vector2.Distance(Crab(g).Entity.Position, player) >= spawner.clearance,
            $"the crab came at {Crab(g).Entity.Position}, the player stands at {player}");
        // The moved marker went with its crab (the pattern, come round again, may show a new one at its place).
        Assert.DoesNotContain(Markers(g), m => m.Entity.Position == Crab(g).Entity.Position);
    }

    [Fact]
    public void A_marker_away_from_the_player_brings_its_enemy_on_time_where_it_was_placed()
    {
        using var g = Round(3f, -5f);
        double start = g.Now;
        g.RunUntil(() => Crab(g) != null, 4);
        Assert.InRange(g.Now - start, 1.49, 1.52);
        Assert.Equal(new Vector2(3f, -5f), Crab(g).Entity.Position);
    }
}
