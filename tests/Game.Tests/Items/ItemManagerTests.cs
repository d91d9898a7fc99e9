/*
 * Tests the item rules inside a headless game: which pickup a draw yields, what a pickup does at
 * the player's stored level, and how pickups are returned. Each test builds its own GameFixture,
 * then reaches the game through shared state such as ItemManager.Existing and DataManager, so the
 * fixture must exist before those are touched. Pickups are either spawned on the player and
 * collected by running frames, or collected by calling CollideWithPlayer directly. Stored levels
 * index the strengths in itemConfigs, and a level that the data lacks must be handled without
 * altering the stored record.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Items;

/// <summary>The drop table, the strengths the bought levels give, and the end of a round, in the real game.</summary>
public sealed class ItemManagerTests
{
    private static readonly Item?[] None = { null };

    /// <summary>Base weights coin 0.3, shield 0.1, shoes 0.1, lightning 0.05; a coin level whose multiplier is given.</summary>
    private static ItemManager WithTable(GameFixture g, float coinMultiplier)
    {
        // The weights, the multiplier and the level go in before the two calls at the end, which
        // bring currentItems up to date for the draw. Level 1 is stored, so the multiplier belongs
        // at itemLevelStats[1]. With a multiplier of 2 the coin weighs 0.6 and the four together
        // 0.85.
        var items = ItemManager.Existing;
        float[] weights = { 0.3f, 0.1f, 0.1f, 0.05f };
        for (int i = 0; i < 4; i++) items.itemsPercentTable.table[i].percentage = weights[i];
        var coin = (CoinConfig)items.itemConfigs[0];
        coin.itemLevelStats[1] = coinMultiplier;
        DataManager.Instance.player.shopItem[0] = 1;
        items.ResetCurrentItems();
        items.PercentageChanges();
        return items;
    }

    /// <summary>
    /// Turns the drawn template back into an Item through its position in the base table, whose
    /// order matches the enum. A draw beyond the summed weights yields no template and comes back
    /// as null.
    /// </summary>
    private static Item? Drawn(ItemManager items, float r)
    {
        var template = items.currentItems.GetObject(r);
        if (template == null) return null;
        return (Item)items.itemsPercentTable.table.FindIndex(e => e.key == template);
    }

    /// <summary>
    /// With multiplier 1 the running sums are 0.3, 0.4, 0.5 and 0.55, and a draw of exactly 0.3
    /// still belongs to the coin. With multiplier 2 they are 0.6, 0.7, 0.8 and 0.85, so 0.84 gives
    /// lightning and 0.86 nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0f, Item.Coin)]
    [InlineData(1f, 0.3f, Item.Coin)]
    [InlineData(1f, 0.35f, Item.Shield)]
    [InlineData(1f, 0.45f, Item.Shoes)]
    [InlineData(1f, 0.52f, Item.Lightning)]
    [InlineData(1f, 0.6f, null)]
    [InlineData(2f, 0.59f, Item.Coin)]
    [InlineData(2f, 0.65f, Item.Shield)]
    [InlineData(2f, 0.75f, Item.Shoes)]
    [InlineData(2f, 0.84f, Item.Lightning)]
    [InlineData(2f, 0.86f, null)]
    public void A_draw_walks_the_weights_in_item_order_with_the_coin_scaled_by_its_level(float multiplier, float r, Item? expected)
    {
        using var g = new GameFixture(autostart: false);
        g.Frames(2);
        Assert.Equal(expected, Drawn(WithTable(g, multiplier), r));
    }

    [Fact]
    public void A_coin_upgrade_bought_in_the_shop_raises_the_coin_weight_at_once()
    {
        using var g = new GameFixture(autostart: false);
        g.Frames(2);
        // Unlike WithTable, this test never asks for the weights to be recalculated: the purchase
        // itself has to update currentItems.
        var items = ItemManager.Existing;
        float before = items.currentItems.table[0].percentage;
        DataManager.AddCoin(1000);
        DataManager.BuyOrUpgrade((int)Item.Coin, items.itemConfigs[0].itemLevels[0].price);
        float multiplier = ((CoinConfig)items.itemConfigs[0]).itemLevelStats[1];
        Assert.Equal(before * multiplier, items.currentItems.table[0].percentage, 5);
    }

    [Fact]
    public void Kills_drop_pickups_at_the_shipped_rates_and_the_end_of_a_round_hands_every_one_back()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        // The player stands well below the pickups, which land at x -3 to 3 and y 2 to 4, so none
        // is collected by touch and the empty scene at the end is down to the round ending.
        g.Player.Entity.Position = new Vector2(0, -6);
        for (int i = 0; i < 400; i++) ItemManager.Spawn(new Vector2(-3 + (i % 7), 2 + (i % 5) * 0.5f));
        // 400 draws should give about 156 pickups, 100 of them coins. The ranges below leave
        // roughly three and a half standard deviations on either side.
        var live = LivePickups(g.Scene);
        // The shipped weights: coin 0.25, shield, shoes 0.05 each, lightning 0.04 (0.39 together).
        Assert.InRange(live.Count, 120, 190);
        Assert.InRange(live.Count(p => p is CoinItem), 70, 130);
        Assert.All(new[] { typeof(ShieldItem), typeof(ShoesItem), typeof(LightningItem) }, t => Assert.Contains(live, p => p.GetType() == t));

        g.Player.Die(false);
        g.RunUntil(() => RoundManager.State == RoundState.Finish);
        Assert.Empty(LivePickups(g.Scene));
    }

    [Fact]
    public void A_pickup_touched_twice_in_one_step_is_credited_once()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var coin = ObjectPool.Spawn(g.Template("Templates/CoinPickup"), new Vector2(3, 3), 0f).GetComponent<CoinItem>();
        // No frame runs between the two calls, so the first must itself mark the coin as taken.
        // Both the round's count and the stored balance are checked, since each is credited.
        coin.CollideWithPlayer();
        coin.CollideWithPlayer();   // the player's second collider, or a second contact of the same step
        Assert.Equal(1, g.Round.TempCoin);
        Assert.Equal(1, DataManager.GetCoin());
        Assert.False(coin.Entity.ActiveSelf);

        // A pickup taken from the pool again is picked up by walking onto it, once.
        ObjectPool.Spawn(g.Template("Templates/CoinPickup"), g.Player.Entity.Position, 0f);
        // The new pickup must be collectable despite the earlier one having been used up, and
        // several frames of contact must still add just one coin.
        g.Frames(3);
        Assert.Equal(2, g.Round.TempCoin);
        Assert.Equal(2, DataManager.GetCoin());
    }

    [Fact]
    public void Walking_over_pickups_applies_them_with_the_bought_levels()
    {
        using var g = new GameFixture(waves: false);
        // The levels are stored before play begins, and each one is the index of the strength
        // expected below: shield 3, shoes 2, lightning 2.
        DataManager.Instance.player.shopItem[(int)Item.Shield] = 3;   // unbreakable, 6 s in the shipped data
        DataManager.Instance.player.shopItem[(int)Item.Shoes] = 2;
        DataManager.Instance.player.shopItem[(int)Item.Lightning] = 2;
        g.UntilPlay();
        var at = g.Player.Entity.Position;
        foreach (var kind in new[] { "Shield", "Shoes", "Lightning" }) ObjectPool.Spawn(g.Template($"Templates/{kind}Pickup"), at, 0f);
        g.Frames(2);
        var items = ItemManager.Existing;
        var shield = ((ShieldConfig)items.itemConfigs[1]).itemLevelStats[3];
        var shoes = ((ShoesConfig)items.itemConfigs[2]).itemLevelStats[2];
        Assert.True(g.Player.hasShield);
        Assert.Equal(shield, g.Player.shield.shieldParams);
        // 3.75 is the player's unboosted speed, which the shoes multiply.
        Assert.Equal(3.75f * shoes.speed, g.Player.speed, 4);
        Assert.Equal(((LightningConfig)items.itemConfigs[3]).itemLevelStats[2], g.Round.lightningCount);
        // The counts are indexed by Item, so the leading 0 is the coin, which was not spawned
        // here.
        Assert.Equal(new[] { 0, 1, 1, 1 }, g.Round.Stats.Pickups);
        Assert.Empty(LivePickups(g.Scene));
    }

    [Fact]
    public void A_shield_or_shoes_taken_outside_play_does_nothing_but_a_coin_still_counts()
    {
        using var g = new GameFixture(autostart: false);
        g.Frames(2);
        // Without autostart the round is not in play, and the collision is called directly.
        // Pickups that have no effect must still leave the scene, as the last assertion checks.
        foreach (var kind in new[] { "Shield", "Shoes", "Coin" })
            ObjectPool.Spawn(g.Template($"Templates/{kind}Pickup"), Vector2.Zero, 0f).GetComponent<Pickup>().CollideWithPlayer();
        Assert.False(g.Player.hasShield);
        Assert.Equal(3.75f, g.Player.speed);
        Assert.Equal(1, DataManager.GetCoin());
        Assert.Empty(LivePickups(g.Scene));
    }

    /// <summary>
    /// The top level is 4, so 99 and 1000 act as 4. A list that is too short leaves the remaining
    /// items at level 0.
    /// </summary>
    [Theory]
    [InlineData("[99, 0, 3, 1000]", new[] { 4, 0, 3, 4 })]
    [InlineData("[2]", new[] { 2, 0, 0, 0 })]
    public void Stored_levels_out_of_range_are_used_as_the_levels_there_are_and_kept_as_stored(string stored, int[] expected)
    {
        using var g = new GameFixture(playerRecord: "{\"coin\": 500, \"collectCoins\": 500, \"bestScore\": 0, \"shopItem\": " + stored + "}");
        g.UntilPlay();
        var items = ItemManager.Existing;
        Assert.Equal(expected, new[] { Item.Coin, Item.Shield, Item.Shoes, Item.Lightning }.Select(items.LevelOf));
        var at = g.Player.Entity.Position;
        foreach (var kind in new[] { "Coin", "Shield", "Shoes", "Lightning" }) ObjectPool.Spawn(g.Template($"Templates/{kind}Pickup"), at, 0f);
        // Collecting all four kinds puts the adjusted levels to use, where a raw 99 would index
        // far past the strengths.
        g.Frames(120);
        Assert.Equal(1, g.Round.TempCoin);
        // Nothing can be bought past the top level, whatever the balance; what is stored stays.
        int before = DataManager.GetCoin();
        int storedCoinLevel = DataManager.GetItemLevel((int)Item.Coin);
        // A price of 0 means the balance cannot be what blocks the purchase. From a stored 2 the
        // level rises to 3, while a stored 99 stays 99 and is not rewritten to 4.
        DataManager.BuyOrUpgrade((int)Item.Coin, 0);
        Assert.Equal(expected[0] == 4 ? storedCoinLevel : storedCoinLevel + 1, DataManager.GetItemLevel((int)Item.Coin));
        Assert.Equal(before, DataManager.GetCoin());
        Assert.Equal(expected[0] == 4 ? 99 : 3, DataManager.GetItemLevel((int)Item.Coin));
    }

    [Fact]
    public void An_item_file_that_failed_to_load_never_costs_the_player_their_upgrades()
    {
        string record = "{\"coin\": 7, \"collectCoins\": 7, \"bestScore\": 0, \"shopItem\": [3, 2, 1, 4]}";
        using (var g = new GameFixture(playerRecord: record))
        {
            // As a short or broken file leaves it: no configuration at all, found at the first frame.
            ItemManager.Existing.itemConfigs = new List<ItemConfig>();
            // The fixture's constructor has run no frame with these arguments, so the game's first
            // frame already finds the empty list.
            g.UntilPlay();
            // Shield level 2 is stored, but with no configuration the usable level is 0. The saved
            // record must nevertheless keep the 2.
            Assert.Equal(0, ItemManager.Existing.LevelOf(Item.Shield));
            ObjectPool.Spawn(g.Template("Templates/CoinPickup"), g.Player.Entity.Position, 0f);
            g.Frames(60);
            Assert.Equal(1, g.Round.TempCoin);
            g.Scene.Settings.Save();
            // A second store reads the record back from disk, so the check covers what was written
            // and not what the game holds in memory. It has to happen inside the using block
            // because Dispose deletes the folder. The balance is the stored 7 plus the coin just
            // collected.
            var saved = PlayerRecordReader.ReadRecord(new SettingsStore(g.DataDir).GetString(DataManager.PLAYER_PREF)).Record;
            Assert.Equal(8, saved.coin);
            Assert.Equal(new[] { 3, 2, 1, 4 }, saved.shopItem);
        }
    }

    /// <summary>
    /// A collected pickup is deactivated, so finding the component in the scene is not enough: only
    /// those active along with their parents count as live.
    /// </summary>
    private static List<Pickup> LivePickups(Scene scene)
    {
        var all = new List<Pickup>();
        scene.FindComponents(all);
        return all.Where(p => p.Entity.ActiveInHierarchy).ToList();
    }
}
