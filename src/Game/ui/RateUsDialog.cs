using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The prompt to rate the game, shown now and then after a new best score. Each answer writes the
/// prompt's state at once: never again (no, of course), or not before the next start (later).
/// </summary>
public sealed class RateUsDialog : BaseTweenDialog
{
    public const string PLAYSTORE_LINK = SettingDialog.PLAYSTORE_LINK;

    public UIButton no, ofCourse, later;

    public void ClickNo()
    {
        DataManager.Instance?.MakeNeverShow();
        OnHide();
    }

    public void ClickOfCourse()
    {
        DataManager.Instance?.MakeNeverShow();
        if (DesktopPlatform.OperatingSystem == "Android") DesktopPlatform.OpenUrl(PLAYSTORE_LINK);
        OnHide();
    }

    public void ClickLater()
    {
        DataManager.Instance?.MakeLater();
        OnHide();
    }
}
