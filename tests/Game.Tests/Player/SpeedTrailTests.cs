using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Player;

/// <summary>The speed boost's trail of still copies, from the ring of reused copies.</summary>
public sealed class SpeedTrailTests
{
    private static List<SpriteRenderer> Copies(GameFixture g)
    {
        var all = new List<SpriteRenderer>();
        g.Scene.FindComponents(all);
        return all.Where(s => s.Entity.ActiveInHierarchy && s.Entity.Name == "SpeedShadowCopy").ToList();
    }

    [Fact]
    public void A_boost_leaves_copies_behind_that_still_show_once_the_ring_is_reused_and_vanish_when_it_ends()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Player.rigid2D.Position = new System.Numerics.Vector2(-3.5f, 0f);
        RoundManager.BoostSpeed(new ShoesFeature(3f, 1.5f));
        g.Frames(1);
        Assert.Single(Copies(g));   // the first at the first frame after the boost began

        g.Input = (_, input) => input.SetKey(Key.Right, true);
        g.Frames(65);               // ten copies and more from a ring of six
        var copies = Copies(g);
        Assert.InRange(copies.Count, 4, 6);
        Assert.True(copies.Select(c => MathF.Round(c.Entity.Position.X, 1)).Distinct().Count() >= 3, "the copies stay where they were made");
        int shown = copies.Count(c => c.Color.A > 0.3f);
        Assert.True(shown >= 2, $"only {shown} of the trail's copies show once the ring has been reused");
        Assert.All(copies, c => Assert.NotNull(c.Sprite));

        g.Frames(130);              // the boost's three seconds are up
        Assert.False(g.Player.speedShadow.Enabled);
        Assert.Empty(Copies(g));
    }
}
