using System.Globalization;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// One row of the shop: an item's picture, name, stars and the description of its level, and either
/// the price and the upgrade button or, at the last level, the maximum mark. The button looks
/// disabled while the balance is short of the price, but a press still says how many coins are
/// missing. One press buys one level: presses in the short moment after a purchase are let go, so a
/// double click never buys two; the row says what a press did for a moment.
/// </summary>
public sealed class StoreSlot : Component, IUpdate
{
    public ItemLevelUI levelUI;
    public UILabel description;
    public UILabel title;
    public UIImage spr;
    public Entity priceGO;
    public UILabel priceUI;
    public UIImage btnMax;
    public UIButton btnUpgrade;
    public ItemConfig cachedConfig;
    public int level;

    /// <summary>Real seconds the row's answer to a press stays in place of its description.</summary>
    public float messageTime = 1.2f;

    private double quietUntil, messageUntil;
    private string shownDescription = "";

    public void Fetch(ItemConfig config)
    {
        int balance = DataManager.GetCoin();
        cachedConfig = config;
        level = config.ClampLevel(DataManager.GetItemLevel((int)config.id));
        if (spr != null) spr.Sprite = config.sprite;
        if (title != null) title.Text = config.name;
        bool upgradable = level < config.HighestLevel;
        SetButton(!upgradable, upgradable);
        priceGO?.SetActive(upgradable);
        levelUI?.SetLevel(level);
        var info = config.itemLevels[level];
        shownDescription = (upgradable ? UpgradeText(config, level) : info.descriptions) ?? "";
        if (description != null && messageUntil <= 0) description.Text = shownDescription;
        priceUI?.SetNumber(info.price);
        if (btnUpgrade != null)
        {
            btnUpgrade.Interactable = upgradable;
            btnUpgrade.Dimmed = balance < info.price;
        }
    }

    /// <summary>
    /// What buying the next level brings: the level's own upgrade text, or else this level's
    /// description and the next one's side by side.
    /// </summary>
    public static string UpgradeText(ItemConfig config, int level)
    {
        var info = config.itemLevels[level];
        if (!string.IsNullOrEmpty(info.upgrade)) return info.upgrade;
        return level + 1 < config.itemLevels.Count ? $"{info.descriptions} → {config.itemLevels[level + 1].descriptions}" : info.descriptions;
    }

    /// <summary>Buys the row's next level, once per press; a balance short of the price buys nothing and says so.</summary>
    public void BuyOrUpgrade()
    {
        double now = Scene?.Time.RealTimeExact ?? 0;
        if (now < quietUntil) return;
        quietUntil = now + UIManager.ScreenChangeHold;
        SoundManager.PlayFx(SoundName.button);
        if (cachedConfig == null || level >= cachedConfig.HighestLevel) return;
        int price = cachedConfig.itemLevels[level].price, balance = DataManager.GetCoin();
        if (balance < price)
        {
            Say((price - balance).ToString(CultureInfo.InvariantCulture) + (price - balance == 1 ? " more coin needed" : " more coins needed"));
            priceGO?.TweenShakeScale(0.3f, 0.15f).SetUnscaled();
            return;
        }
        int before = level;
        DataManager.BuyOrUpgrade((int)cachedConfig.id, price);
        if (level == before) return;
        Say(level >= cachedConfig.HighestLevel ? "Upgraded to the top!" : "Upgraded!");
        spr?.Entity.TweenPunchScale(new System.Numerics.Vector2(0.25f, 0.25f), 0.35f).SetUnscaled();
    }

    void IUpdate.Update()
    {
        if (messageUntil <= 0 || Scene.Time.RealTimeExact < messageUntil) return;
        messageUntil = 0;
        if (description != null) description.Text = shownDescription;
    }

    private void Say(string message)
    {
        if (description == null) return;
        description.Text = message;
        messageUntil = Scene.Time.RealTimeExact + messageTime;
    }

    private void SetButton(bool max, bool upgrade)
    {
        btnMax?.Entity.SetActive(max);
        btnUpgrade?.Entity.SetActive(upgrade);
    }

    public override string ToString() => cachedConfig == null ? "StoreSlot" : $"StoreSlot {cachedConfig.id} level {level.ToString(CultureInfo.InvariantCulture)}";
}
