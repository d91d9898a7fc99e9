namespace Skitter.Core;

/// <summary>String constants shared by the game: dialog resource paths and the enemy tag.</summary>
public static class GameDefines
{
    public const string playDialogPath = "Dialogs/PlayDialog";
    public const string loseDialogPath = "Dialogs/LoseDialog";
    public const string homeDialogPath = "Dialogs/HomeDialog";
    public const string shopDialogPath = "Dialogs/ShopDialog";
    public const string settingDialogPath = "Dialogs/SettingDialog";
    public const string rateUsDialogPath = "Dialogs/RateUsDialog";
    public const string revivalAdsDialogPath = "Dialogs/RevivalAdsDialog";
    /// <summary>The games service's screens: the high-score board and the achievements.</summary>
    public const string leaderboardDialogPath = "Dialogs/LeaderboardDialog";
    public const string achievementsDialogPath = "Dialogs/AchievementsDialog";

    /// <summary>The tag enemy entities carry; pickups compare touching entities with it.</summary>
    public const string ENEMY_TAG = "Enemy";
}
