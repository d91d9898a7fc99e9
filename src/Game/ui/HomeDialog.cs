/*
 * Shows the stored best score and coin balance, and leads on to the other screens. Each show reads
 * both numbers afresh and turns the coin listener on; a hide turns it off. Play hides this screen,
 * while the shop and the settings open without hiding it.
 */
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>The home screen: best score, coin balance, play, shop, settings and leaderboard.</summary>
public sealed class HomeDialog : BaseTweenDialog
{
    public UILabel bestScore;
    public UILabel coin;

    private HeldListener coinListener;

    protected override void Awake()
    {
        base.Awake();
        coinListener = new HeldListener(this, EventID.SyncCoin, _ => SyncCoin());
    }

    public override void OnShow(DialogInput input)
    {
        base.OnShow(input);
        bestScore?.SetNumber(DataManager.GetBestScore());
        // Read here because the listener is off while the screen is hidden and misses changes made
        // then.
        coin?.SetNumber(DataManager.GetCoin());
        coinListener.On();   // once, even when shown again without a hide in between
    }

    public override void OnHide()
    {
        coinListener.Off();
        base.OnHide();
    }

    public void PlayGame()
    {
        // The round is started by the show callback, which BaseDialog runs when a show completes,
        // not by the press itself.
        UIManager.ShowDialog<PlayDialog>(GameDefines.playDialogPath, new DialogInput(showCallback: RoundManager.Play));
        OnHide();
    }

    public void OpenShop()
    {
        UIManager.ShowDialog(GameDefines.shopDialogPath);
        SoundManager.PlayFx(SoundName.button);
    }

    public void OpenSetting()
    {
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        SoundManager.PlayFx(SoundName.button);
    }

    public void OpenLeaderboard()
    {
        SoundManager.PlayFx(SoundName.button);
        GameCenterManager.Instance?.ShowLeaderboard();
    }

    public void SyncCoin() => coin?.SetNumber(DataManager.GetCoin());
}
