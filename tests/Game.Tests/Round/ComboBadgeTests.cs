using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>The combo badge in the real game: each level shows its own multiplier picture.</summary>
public sealed class ComboBadgeTests
{
    [Fact]
    public void Every_level_up_shows_the_badge_of_its_own_multiplier()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var combo = g.Round.Combo;
        var badge = g.Scene.FindComponent<ComboEffectUI>();
        Assert.True(combo.comboLevels.Count >= 3, "the shipped meter has levels above x2");
        var seen = new List<string>();
        while (combo.CurrentCombo + 1 < combo.comboLevels.Count)
        {
            int before = combo.CurrentCombo;
            while (combo.CurrentCombo == before) g.Round.AddScore(1);
            g.Frames(1);
            Assert.True(badge.xImage.Entity.ActiveSelf, $"the badge shows at x{combo.comboPoint}");
            seen.Add(badge.xImage.Sprite?.Path);
        }
        var want = Enumerable.Range(2, combo.comboLevels.Count - 1).Select(n => $"Sprites/combo_x{n}");
        Assert.Equal(want, seen);
    }
}
