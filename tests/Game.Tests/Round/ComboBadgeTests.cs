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

    [Fact]
    public void A_cycle_begun_earlier_still_hides_the_badge_at_its_end_and_a_later_one_plays_in_full()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var badge = g.Scene.FindComponent<ComboEffectUI>();
        var image = badge.xImage.Entity;
        var rays = badge.sunBurst.Entity;
        ComboLevel x2 = g.Round.Combo.comboLevels[1], x3 = g.Round.Combo.comboLevels[2];
        const int cycle = 183;   // 0.3 s punch, 2 s hold, 0.75 s shrink

        // Two level-ups a second apart: the first cycle's end hides both images, the second's runs on unseen.
        badge.UpCombo(x2);
        g.Frames(60);
        badge.UpCombo(x3);
        g.Frames(cycle - 60 - 3);
        Assert.True(image.ActiveSelf && rays.ActiveSelf);
        g.Frames(6);
        Assert.False(image.ActiveSelf || rays.ActiveSelf);
        g.Frames(60);

        // Later level-ups replay the cycles: each shows the badge for the whole 3.05 s, then shrinks it away.
        for (int round = 0; round < 3; round++)
        {
            badge.UpCombo(x2);
            g.Frames(cycle - 3);
            Assert.True(image.ActiveSelf && rays.ActiveSelf, $"shown to the end of cycle {round}");
            Assert.True(image.LocalScale.X < 0.2f && rays.LocalScale == image.LocalScale, "the rays shrink with the badge");
            g.Frames(6);
            Assert.False(image.ActiveSelf || rays.ActiveSelf, $"hidden after cycle {round}");
            Assert.Equal(System.Numerics.Vector2.Zero, image.LocalScale);
            g.Frames(30);
        }
    }

    [Fact]
    public void More_level_ups_at_once_than_ever_before_make_nothing_and_still_end_hidden()
    {
        // A blast that lifts the meter level after level in one frame, the first time so many overlap.
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var badge = g.Scene.FindComponent<ComboEffectUI>();
        var levels = g.Round.Combo.comboLevels;
        var image = badge.xImage.Entity;
        const int cycle = 183;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < ComboEffectUI.CYCLES + 4; i++) badge.UpCombo(levels[1 + i % (levels.Count - 1)]);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);

        g.Frames(cycle - 3);
        Assert.True(image.ActiveSelf, "shown to the end of the cycles");
        g.Frames(6);
        Assert.False(image.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, image.LocalScale);
    }

    [Fact]
    public void The_points_text_of_every_small_score_is_made_before_it_is_first_needed()
    {
        PointsText.Of(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int points = 0; points < 256; points++) PointsText.Of(points);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("+18", PointsText.Of(18));   // a red enemy at x9
        Assert.Equal("+5000", PointsText.Of(5000));
    }

    [Fact]
    public void An_empty_combo_bar_draws_no_fill_and_a_kill_shows_it()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var bar = UIManager.Find(GameDefines.playDialogPath).Entity.FindChild("ComboBar").GetComponent<ComboSlider>();
        g.Frames(1);
        Assert.False(bar.fill.Enabled);                       // squeezed to nothing, its rounded ends would leave a dot
        g.Round.AddScore(1);
        g.Frames(1);
        Assert.True(bar.fill.Enabled);
        g.RunUntil(() => !bar.fill.Enabled, 20);             // drained back to empty
    }
}
