using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The game-over summary: the round's score and coins counted up, the best score, the balance;
/// restart, home, settings. A round that set a new best shows the old best until its score has
/// counted up, then the new one with a "new best" mark.
/// </summary>
public sealed class LoseDialog : BaseTweenDialog
{
    public UILabel tempScore;
    public UILabel bestScore;
    public UILabel coinEarn;
    public UILabel coin;
    public Entity newBest;
    /// <summary>How far the balance is from the cheapest upgrade, beside the shop button.</summary>
    public UILabel nextUpgrade;

    private HeldListener coinListener;
    private Action<int> showScore, showCoins;

    protected override void Awake()
    {
        base.Awake();
        coinListener = new HeldListener(this, EventID.SyncCoin, _ => SyncCoin());
        showScore = v => tempScore?.SetNumber(v);
        onScoreCounted = ShowBest;
        showCoins = v => coinEarn?.SetNumber(v);
    }

    public override void OnShow(DialogInput input)
    {
        base.OnShow(input);
        var round = RoundManager.Existing;
        int best = DataManager.GetBestScore(), score = round?.TempScore ?? 0;
        isNewBest = round != null && score > round.BestBefore && score == best;
        newBest?.SetActive(false);
        AnimateTempScore(score);
        AnimateTempCoin(round?.TempCoin ?? 0);
        bestScore?.SetNumber(isNewBest ? round.BestBefore : best);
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
        // PlayDialog completes its show at once, so RoundManager.Restart has run before this
        // summary begins to fade.
        UIManager.ShowDialog<PlayDialog>(GameDefines.playDialogPath, new DialogInput(showCallback: RoundManager.Restart));
        OnHide();
    }

    /// <summary>Back from the summary is home.</summary>
    public override void Back() => GoHome();

    public void GoHome()
    {
        SoundManager.PlayFx(SoundName.button);
        RoundManager.Existing?.TidyForHome();
        UIManager.ShowDialog(GameDefines.homeDialogPath);
        OnHide();
    }

    public void OpenSetting()
    {
        SoundManager.PlayFx(SoundName.button);
        // Shown without a hide callback, so the resume button reads DONE and closing the settings
        // resumes no round.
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
    private void AnimateTempScore(int newScore) => Tweens.Count(0, newScore, 1f, showScore).SetLink(Entity).OnComplete(onScoreCounted);

    private bool isNewBest;
    private Action onScoreCounted;

    private void ShowBest()
    {
        if (!isNewBest) return;
        bestScore?.SetNumber(DataManager.GetBestScore());
        if (newBest == null) return;
        newBest.SetActive(true);
        newBest.TweenPunchScale(new System.Numerics.Vector2(0.3f, 0.3f), 0.4f).SetLink(newBest);
    }

    private void AnimateTempCoin(int coins) => Tweens.Count(0, coins, 1f, showCoins).SetLink(Entity);
}
