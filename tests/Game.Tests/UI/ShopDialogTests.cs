/*
 * Checks the shop's rows, purchases and keyboard use in a running game that starts from a chosen
 * player record. OpenShop goes through the home dialog and waits until the shop is ready; the
 * tests then press a row's button and compare the row with ItemManager's configs and DataManager's
 * levels and balance. Prices are read from the loaded configs, so the game has to be running
 * before a test can work out a balance from them.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>The shop from its shipped templates in the running game: rows, prices, purchases, keys.</summary>
public sealed class ShopDialogTests
{
    /// <summary>
    /// The levels go into the JSON as they are, so they must be an array in Item order: "[4, 1, 0,
    /// 2]" puts the coin at level 4 and the shield at level 1.
    /// </summary>
    private static string Record(int coin, string levels) =>
        $"{{\"coin\": {coin}, \"collectCoins\": {coin}, \"bestScore\": 0, \"shopItem\": {levels}}}";

    /// <summary>
    /// Leaves the shop fully open, since a press during the opening could be judged differently.
    /// The check on Ready makes a failed opening show up here and not in a later assertion.
    /// </summary>
    private static ShopDialog OpenShop(GameFixture g)
    {
        g.Frames(2);
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).OpenShop();
        g.Frames(40);
        var shop = (ShopDialog)UIManager.Find(GameDefines.shopDialogPath);
        Assert.Equal(DialogState.Ready, shop.state);
        return shop;
    }

    /// <summary>
    /// The price stored at a level is what it costs to leave that level: a first purchase pays the
    /// entry at 0, and a shield at level 1 shows the entry at 1.
    /// </summary>
    private static int Price(Item id, int level) => ItemManager.Existing.itemConfigs[(int)id].itemLevels[level].price;

    [Fact]
    public void Each_item_has_a_row_in_order_with_its_stars_description_and_price()
    {
        using var g = new GameFixture(autostart: false, waves: false, playerRecord: Record(0, "[4, 1, 0, 2]"));
        var shop = OpenShop(g);
        var configs = ItemManager.Existing.itemConfigs;
        Assert.Equal(4, shop.slots.Count);
        for (int i = 0; i < 4; i++) Assert.Same(configs[i], shop.slots[i].cachedConfig);

        var top = shop.slots[0];   // the coin at its last level
        Assert.True(top.btnMax.Entity.ActiveSelf);
        Assert.False(top.btnUpgrade.Entity.ActiveSelf);
        Assert.False(top.priceGO.ActiveSelf);
        Assert.Equal(configs[0].itemLevels[4].descriptions, top.description.Text);
        // Levels run from 0 to 4 and there are four stars, so the last level lights them all and
        // level 1, below, lights only the first.
        Assert.All(top.levelUI.stars, s => Assert.Same(top.levelUI.unlockedLevel, s.Sprite));

        var shield = shop.slots[1];
        Assert.False(shield.btnMax.Entity.ActiveSelf);
        Assert.True(shield.priceGO.ActiveSelf);
        Assert.Equal(Price(Item.Shield, 1), shield.priceUI.Number);
        Assert.Equal(new[] { true, false, false, false }, shield.levelUI.stars.Select(s => s.Sprite == shield.levelUI.unlockedLevel));
        Assert.Equal(configs[1].name, shield.title.Text);
        Assert.Same(configs[1].sprite, shield.spr.Sprite);
    }

    [Theory]
    [InlineData(0)]    // exactly the price: pressable, and the purchase spends it all
    [InlineData(-1)]   // one short: not pressable, and a purchase is refused
    public void A_purchase_needs_a_balance_of_at_least_the_price(int offset)
    {
        using var g = new GameFixture(autostart: false, waves: false, playerRecord: Record(0, "[0, 0, 0, 0]"));
        int price = Price(Item.Shoes, 0);
        // The price is known only once the configs are loaded, so the record starts at 0 and the
        // balance is added afterwards.
        DataManager.AddCoin(price + offset);
        var shop = OpenShop(g);
        var row = shop.slots[(int)Item.Shoes];
        Assert.Equal(offset < 0, row.btnUpgrade.Dimmed);      // looks disabled, but still takes the press
        row.btnUpgrade.Click();
        Assert.Equal(offset >= 0 ? 1 : 0, DataManager.GetItemLevel((int)Item.Shoes));
        // A refused purchase must take nothing: with an offset of -1 the balance stays at price -
        // 1, and the answer names the 1 coin that is missing.
        Assert.Equal(offset >= 0 ? 0 : price + offset, DataManager.GetCoin());
        Assert.Equal(offset >= 0 ? "Upgraded!" : "1 more coin needed", row.description.Text);
        g.Frames(80);                                          // the answer gives way to the description again
        Assert.Equal(StoreSlot.UpgradeText(ItemManager.Existing.itemConfigs[(int)Item.Shoes], row.level), row.description.Text);
    }

    [Fact]
    public void A_double_click_buys_one_level_and_a_press_after_the_moment_buys_the_next()
    {
        using var g = new GameFixture(autostart: false, waves: false, playerRecord: Record(1000, "[0, 0, 0, 0]"));
        var shop = OpenShop(g);
        var row = shop.slots[(int)Item.Shield];
        // The clicks go through the pointer at the button's centre, down for one frame and up for
        // the next, so the real input path and its timing are tested.
        var at = row.btnUpgrade.Entity.GetComponent<UIRect>().ScreenCenter;
        void Click()
        {
            g.Input = (_, input) => input.SetPointer(at, true);
            g.Frames(1);
            g.Input = (_, input) => input.SetPointer(at, false);
            g.Frames(1);
        }
        Click();
        Click();                                   // 2 frames later: the second press of a double click
        Assert.Equal(1, DataManager.GetItemLevel((int)Item.Shield));
        g.Frames(30);
        Click();
        // Reaching level 2 shows that 1000 coins pay for both levels, so the second click was
        // turned away for its timing and not for want of money.
        Assert.Equal(2, DataManager.GetItemLevel((int)Item.Shield));
    }

    [Fact]
    public void Buying_the_last_level_with_the_keyboard_leaves_the_focus_on_a_button_nearby()
    {
        // Lightning starts one level below the last, so this purchase hides the very button that
        // holds the focus.
        using var g = new GameFixture(autostart: false, waves: false, playerRecord: Record(1000, "[0, 0, 0, 3]"));
        var shop = OpenShop(g);
        var row = shop.slots[(int)Item.Lightning];
        g.Scene.UI.SetFocus(row.btnUpgrade);
        g.Tap(Key.Enter);
        g.Frames(2);
        Assert.Equal(4, DataManager.GetItemLevel((int)Item.Lightning));
        Assert.False(row.btnUpgrade.Entity.ActiveSelf);
        Assert.NotNull(g.Scene.UI.Focused);
        // The whole parent chain has to be active; a button under a hidden parent could not be
        // used even if its own flag were set.
        Assert.True(g.Scene.UI.Focused.Entity.ActiveInHierarchy);
    }

    [Fact]
    public void A_purchase_refills_every_row_against_the_new_balance()
    {
        using var g = new GameFixture(autostart: false, waves: false, playerRecord: Record(0, "[0, 0, 0, 0]"));
        DataManager.AddCoin(Price(Item.Coin, 0) + 5);   // enough for one first level, not two
        var shop = OpenShop(g);
        Assert.All(shop.slots, s => Assert.False(s.btnUpgrade.Dimmed));
        shop.slots[0].btnUpgrade.Click();
        Assert.Equal(1, DataManager.GetItemLevel((int)Item.Coin));
        Assert.Equal(1, shop.slots[0].level);
        Assert.Equal(Price(Item.Coin, 1), shop.slots[0].priceUI.Number);
        // The 5 coins left are below the next price in each row, so the rows that were not pressed
        // have to dim as well.
        Assert.All(shop.slots, s => Assert.True(s.btnUpgrade.Dimmed));
        Assert.Equal(5, shop.coin.Number);
    }

    [Fact]
    public void Coins_earned_since_the_last_visit_make_a_row_pressable_on_the_next_show_and_on_a_balance_change()
    {
        using var g = new GameFixture(autostart: false, waves: false, playerRecord: Record(0, "[0, 0, 0, 0]"));
        var shop = OpenShop(g);
        Assert.True(shop.slots[1].btnUpgrade.Dimmed);
        shop.Close();
        g.Frames(20);
        DataManager.AddCoin(Price(Item.Shield, 0));   // as a round banks them: no balance event
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).OpenShop();
        // No frame has run since the shop was opened, so the rows are refilled during the show
        // itself.
        Assert.False(shop.slots[1].btnUpgrade.Dimmed);

        DataManager.Instance.player.coin = 0;
        // The coin field was written directly, so it is this event that makes the open shop read
        // the balance again.
        EventDispatcher.Existing.PostEvent(EventID.SyncCoin, null);
        Assert.True(shop.slots[1].btnUpgrade.Dimmed);
    }

    [Fact]
    public void The_keyboard_opens_the_shop_from_home_and_Escape_closes_it_over_home()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        // One entry is taken every tenth frame, and a null lets its turn pass without a key, which
        // leaves time between Tab and Enter.
        var keys = new Queue<Key?>(new Key?[] { null, Key.Tab, null, Key.Enter });
        g.Input = (f, input) =>
        {
            // Releasing everything first keeps a key down for one frame only, so each entry is a
            // single press.
            input.ReleaseAllKeys();
            if (f % 10 == 0 && keys.Count > 0 && keys.Dequeue() is { } k) input.SetKey(k, true);
        };
        g.Frames(80);
        var shop = UIManager.Find(GameDefines.shopDialogPath);
        Assert.NotNull(shop);
        Assert.NotEqual(DialogState.Hide, shop.state);

        // The input callback still reads this same queue, so a key added now is pressed within the
        // next ten frames.
        keys.Enqueue(Key.Escape);
        g.Frames(40);
        Assert.Equal(DialogState.Hide, shop.state);
        Assert.False(shop.Entity.ActiveSelf);
        Assert.Equal(DialogState.Ready, UIManager.Find(GameDefines.homeDialogPath).state);
    }
}
