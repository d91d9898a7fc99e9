using Skitter.Platform;

namespace Skitter.UI;

/// <summary>The game-over summary: the round's score and coins counted up, the best score, the balance; restart, home, settings.</summary>
public sealed class LoseDialog : BaseTweenDialog
{
    public UILabel tempScore;
    public UILabel bestScore;
    public UILabel coinEarn;
    public UILabel coin;
    /// <summary>How far the balance is from the cheapest upgrade, beside the shop button.</summary>
    public UILabel nextUpgrade;

    private HeldListener coinListener;
    private Action<int> showScore, showCoins;

    protected override void Awake()
    {
        base.Awake();
        coinListener = new HeldListener(this, EventID.SyncCoin, _ => SyncCoin());
        showScore = v => tempScore?.SetNumber(v);
        showCoins = v => coinEarn?.SetNumber(v);
    }

    public override void OnShow(DialogInput input)
    {
        base.OnShow(input);
        var round = RoundManager.Existing;
        AnimateTempScore(round?.TempScore ?? 0);
        AnimateTempCoin(round?.TempCoin ?? 0);
        bestScore?.SetNumber(DataManager.GetBestScore());
        coin?.SetNumber(DataManager.GetCoin());
        ShowNextUpgrade();
        coinListener.On();
    }

    public override void OnHide()
    {
        coinListener.Off();
        base.OnHide();
    }

    public void Restart()
    {
        SoundManager.PlayFx(SoundName.button);
        UIManager.ShowDialog<PlayDialog>(GameDefines.playDialogPath, new DialogInput(showCallback: RoundManager.Restart));
        OnHide();
    }

    public void GoHome()
    {
        SoundManager.PlayFx(SoundName.button);
        UIManager.ShowDialog(GameDefines.homeDialogPath);
        OnHide();
    }

    public void OpenSetting()
    {
        SoundManager.PlayFx(SoundName.button);
        UIManager.ShowDialog(GameDefines.settingDialogPath);
    }

    /// <summary>Opens the shop above the summary; what is bought there shows here when it closes.</summary>
    public void OpenShop()
    {
        SoundManager.PlayFx(SoundName.button);
        UIManager.ShowDialog(GameDefines.shopDialogPath);
    }

    public void SyncCoin()
    {
        coin?.SetNumber(DataManager.GetCoin());
        ShowNextUpgrade();
    }

    private void ShowNextUpgrade()
    {
        if (nextUpgrade == null) return;
        var next = NextUpgrade.Find(ItemManager.Existing?.itemConfigs, id => DataManager.GetItemLevel((int)id), DataManager.GetCoin());
        nextUpgrade.Text = next?.ToString() ?? NextUpgrade.AllBought;
    }

    // The labels are first written by the count's first update: a count from zero, on game time.
    private void AnimateTempScore(int newScore) => Tweens.Count(0, newScore, 1f, showScore).SetLink(Entity);

    private void AnimateTempCoin(int coins) => Tweens.Count(0, coins, 1f, showCoins).SetLink(Entity);
}
