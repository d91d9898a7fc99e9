using System.Globalization;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// One row of the shop: an item's picture, name, stars and the description of its level, and either
/// the price and the upgrade button or, at the last level, the maximum mark. The button can be
/// pressed only while the balance covers the price.
/// </summary>
public sealed class StoreSlot : Component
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
        if (description != null) description.Text = upgradable ? UpgradeText(config, level) : info.descriptions;
        priceUI?.SetNumber(info.price);
        if (btnUpgrade != null) btnUpgrade.Interactable = upgradable && balance >= info.price;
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

    /// <summary>Buys the row's next level; a balance short of the price is refused by the data store without a word.</summary>
    public void BuyOrUpgrade()
    {
        SoundManager.PlayFx(SoundName.button);
        if (cachedConfig == null || level >= cachedConfig.HighestLevel) return;
        DataManager.BuyOrUpgrade((int)cachedConfig.id, cachedConfig.itemLevels[level].price);
    }

    private void SetButton(bool max, bool upgrade)
    {
        btnMax?.Entity.SetActive(max);
        btnUpgrade?.Entity.SetActive(upgrade);
    }

    public override string ToString() => cachedConfig == null ? "StoreSlot" : $"StoreSlot {cachedConfig.id} level {level.ToString(CultureInfo.InvariantCulture)}";
}
