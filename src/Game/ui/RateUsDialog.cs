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

    public override void OnShow(DialogInput input)
    {
        ofCourse?.Entity.SetActive(GameLinks.Of(Scene).Rate != null || DesktopPlatform.OperatingSystem == "Android");
        base.OnShow(input);
    }

    public void ClickNo()
    {
        DataManager.Instance?.MakeNeverShow();
        OnHide();
    }

    public void ClickOfCourse()
    {
        DataManager.Instance?.MakeNeverShow();
        if (DesktopPlatform.OperatingSystem == "Android") DesktopPlatform.OpenUrl(PLAYSTORE_LINK);
        else GameLinks.Open(Scene, GameLinks.Of(Scene).Rate);
        OnHide();
    }

    /// <summary>Backing out of the prompt answers it "later": asked again another day, not never.</summary>
    public override void Back() => ClickLater();

    public void ClickLater()
    {
        DataManager.Instance?.MakeLater();
        OnHide();
    }
}
