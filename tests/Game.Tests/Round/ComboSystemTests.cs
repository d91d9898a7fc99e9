/*
 * Drives a ComboSystem with two small levels and checks what each hit pays, the fill and the
 * events that follow. The constructor registers listeners on an EventDispatcher that write each
 * level-up and fill change into posted as text, so a test can compare their exact order, or clear
 * the list first to see only what comes later. Hits are made directly, and draining is tested by
 * running frames.
 */
using Skitter.Game.Tests.Core;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>The combo meter: fill, level-up, drain and reset, and the events they post.</summary>
public sealed class ComboSystemTests : SceneTest
{
    private readonly ComboSystem combo;
    private readonly List<string> posted = new();

    public ComboSystemTests()
    {
        var bus = scene.CreateEntity("bus").AddComponent<EventDispatcher>();
        bus.RegisterListener(EventID.UpCombo, p => posted.Add("up " + ((ComboLevel)p).level));
        bus.RegisterListener(EventID.SyncCombo, p => posted.Add("fill " + ((float)p).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));
        combo = scene.CreateEntity("combo").AddComponent<ComboSystem>();
        combo.comboLevels.Add(new ComboLevel { level = 1, startAt = 0f, percentPerHit = 0.5f, minusPercentPerSecond = 0.1f });
        combo.comboLevels.Add(new ComboLevel { level = 2, startAt = 0.3f, percentPerHit = 0.25f, minusPercentPerSecond = 0.2f });
    }

    [Fact]
    public void Kills_fill_the_meter_and_a_full_one_moves_up_paying_the_new_multiplier()
    {
        // The first hit brings the fill to 0.5 and pays 10 x 1. The second reaches 1 and moves up
        // before paying, hence 10 x 2. CurrentCombo is an index into comboLevels, so 1 means level
        // 2.
        Assert.Equal(10, combo.Hit(10));
        Assert.Equal(20, combo.Hit(10));
        Assert.Equal(1, combo.CurrentCombo);
        Assert.Equal(0.3f, combo.Percent, 5);
        Assert.Equal(new[] { "fill 0.5", "fill 1", "up 2", "fill 0.3" }, posted);
    }

    [Fact]
    public void At_the_last_level_the_fill_may_pass_one()
    {
        combo.Hit(1); combo.Hit(1);        // level 2 at 0.3
        // No level follows, so nothing resets the fill: 0.3 + 3 x 0.25 = 1.05.
        combo.Hit(1); combo.Hit(1); combo.Hit(1);
        Assert.Equal(1.05f, combo.Percent, 5);
        Assert.Equal(2 * 7, combo.Hit(7));
    }

    [Fact]
    public void Draining_to_zero_drops_to_the_first_level_and_stops()
    {
        combo.Hit(1); combo.Hit(1);        // level 2, fill 0.3, draining 0.2 a second
        posted.Clear();
        // 88 frames drain about 0.293 of the 0.3, leaving a sliver; three more cross zero whatever
        // the float rounding.
        for (int i = 0; i < 88; i++) RunFrame();
        Assert.Equal(1, combo.CurrentCombo);
        for (int i = 0; i < 3; i++) RunFrame();   // about 1.5 s: the fill reaches 0 or just below
        Assert.Equal(0, combo.CurrentCombo);
        Assert.Contains("up 1", posted);
        int after = posted.Count;
        for (int i = 0; i < 30; i++) RunFrame();
        Assert.Equal(after, posted.Count);
        Assert.Equal(10, combo.Hit(10));   // a kill after a negative fill starts again from zero
        Assert.Equal(0.5f, combo.Percent, 5);
    }

    [Fact]
    public void Reset_goes_back_to_the_first_level_and_leaves_the_fill()
    {
        combo.Hit(1); combo.Hit(1);
        posted.Clear();
        combo.ResetCombo();
        Assert.Equal(0, combo.CurrentCombo);
        Assert.Equal(0.3f, combo.Percent, 5);
        Assert.Equal(new[] { "up 1" }, posted);
    }

    [Fact]
    public void A_meter_with_no_levels_counts_once_with_an_error()
    {
        var empty = scene.CreateEntity("empty").AddComponent<ComboSystem>();
        Assert.Equal(5, empty.Hit(5));
        Assert.Equal(5, empty.Hit(5));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("no combo levels"));
    }
}
