using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>The first-time lines: once in a player's life, kept in the save, and never for the autoplayer.</summary>
public sealed class CalloutTests
{
    private static Callouts Widget(GameFixture g)
    {
        var all = new List<Callouts>();
        g.Scene.FindComponents(all);
        return Assert.Single(all);
    }

    private static GameFixture WithPatterns(params EnemyData[][] patterns)
    {
        var g = new GameFixture(waves: false);
        var manager = SpawnerManager.Existing;
        manager.timingJitter = 0f;
        manager.mirrorChance = 0f;
        manager.SetupLevels(patterns.Select((p, i) => new LevelData { levelNumber = i + 1, time = i * 5, enemies = p.ToList() }).ToList());
        return g;
    }

    private static EnemyData At(EnemyID id, float x, float y) => new() { id = id, position = new Vector3(x, y, 0) };

    [Fact]
    public void A_kind_and_the_first_pair_are_each_told_once_and_the_save_remembers()
    {
        using var g = WithPatterns(new[] { At(EnemyID.Crab, 3, 6) }, new[] { At(EnemyID.Crab, -4, 0), At(EnemyID.Red, 4, 0) });
        g.UntilPlay();
        g.Player.BoostShield(new ShieldFeature(60f, false));   // the round lasts while the lines run
        g.Frames(30);
        var c = Widget(g);
        Assert.True(c.shown.ActiveSelf);
        Assert.Equal(Callouts.Lines[(int)EnemyID.Crab], c.text.Text);
        g.Frames(60 * 5);   // the second pattern: a chaser never seen, and the first pair
        Assert.True(c.shown.ActiveSelf);
        Assert.Equal(Callouts.Lines[(int)EnemyID.Red], c.text.Text);
        g.Frames((int)(60 * c.showFor));
        Assert.Equal(Callouts.Lines[Callouts.PairLine], c.text.Text);   // it waited its turn
        Assert.Equal(1 << (int)EnemyID.Crab | 1 << (int)EnemyID.Red | 1 << Callouts.PairLine, Callouts.Seen(g.Scene));

        // The next round brings the same enemies and says nothing.
        g.Player.Die(false);
        g.PressRestart();
        g.RunUntil(() => g.Count(EventID.StartRound) == 2, 20);
        g.Frames(60 * 7);
        Assert.False(c.shown.ActiveSelf);
    }

    [Fact]
    public void The_autoplayer_sees_no_line_and_the_save_keeps_none()
    {
        using var g = WithPatterns(new[] { At(EnemyID.Crab, 3, 6), At(EnemyID.Crab, -3, 6) });
        Callouts.LinesOn = false;   // as a --bot run without --callouts sets it
        try
        {
            g.UntilPlay();
            g.Frames(60);
            Assert.False(Widget(g).shown.ActiveSelf);
            Assert.Equal(0, Callouts.Seen(g.Scene));
        }
        finally { Callouts.LinesOn = true; }
    }

    [Theory]
    [InlineData(new[] { "--bot" }, false)]
    [InlineData(new[] { "--bot", "--callouts" }, true)]
    [InlineData(new string[0], true)]
    public void Only_a_player_or_an_autoplayer_asked_to_sees_the_lines(string[] args, bool shows)
    {
        var o = CommandLine.Parse(args, out string error);
        Assert.Null(error);
        Assert.Equal(shows, o.ShowsCallouts);
    }
}
