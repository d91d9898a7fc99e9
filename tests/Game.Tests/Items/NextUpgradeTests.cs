using Xunit;

namespace Skitter.Game.Tests.Items;

/// <summary>What the game-over summary and the shop say about the next upgrade.</summary>
public sealed class NextUpgradeTests
{
    private static ItemConfig Config(Item id, string name, params (string text, int price, string upgrade)[] levels)
    {
        var c = new LightningConfig { id = id, name = name };
        foreach (var (text, price, upgrade) in levels) c.itemLevels.Add(new ItemLevelInfor(text, price) { upgrade = upgrade });
        foreach (var _ in levels) c.itemLevelStats.Add(1);
        return c;
    }

    private static readonly List<ItemConfig> Shop = new()
    {
        Config(Item.Coin, "COIN", ("a", 10, ""), ("b", 25, ""), ("c", 0, "")),
        Config(Item.Shield, "SHIELD", ("2 s", 10, "Shield lasts 2 s → 4 s"), ("4 s", 40, ""), ("6 s", 0, "")),
        Config(Item.Shoes, "SHOES", ("x", 15, ""), ("y", 0, "")),
    };

    [Theory]
    // levels of coin, shield, shoes; balance; the line
    [InlineData(0, 0, 0, 7, "7 / 10 coins to COIN level 1")]           // a tie of prices goes to the first in the list
    [InlineData(1, 0, 0, 12, "Enough coins for SHIELD level 1!")]      // the cheapest, affordable
    [InlineData(1, 1, 0, 3, "3 / 15 coins to SHOES level 1")]
    [InlineData(2, 2, 1, 99, null)]                                     // everything bought
    [InlineData(9, 2, 1, 0, null)]                                      // a level past the data counts as the top
    public void The_cheapest_upgrade_below_its_top_and_how_far_the_balance_is(int coin, int shield, int shoes, int balance, string line)
    {
        int[] levels = { coin, shield, shoes };
        var next = NextUpgrade.Find(Shop, id => levels[(int)id], balance);
        Assert.Equal(line, next?.ToString());
    }

    [Fact]
    public void A_shop_row_says_what_the_next_level_brings()
    {
        Assert.Equal("Shield lasts 2 s → 4 s", StoreSlot.UpgradeText(Shop[1], 0));
        // Without an upgrade text of its own: this level's description and the next one's.
        Assert.Equal("4 s → 6 s", StoreSlot.UpgradeText(Shop[1], 1));
    }

    [Fact]
    public void Every_shipped_level_below_the_top_says_what_buying_the_next_brings()
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "resources", "Json", "ItemsData.json"));
        var configs = ItemConfigReader.Read(text, "Json/ItemsData.json", null, null, null);
        foreach (var c in configs)
            for (int level = 0; level < c.HighestLevel; level++)
                Assert.Contains("→", c.itemLevels[level].upgrade);
    }
}
