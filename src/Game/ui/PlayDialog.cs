using Skitter.Platform;

namespace Skitter.UI;

/// <summary>The bar that stays up during a round: the round's coins, the pause button, and the count-down before play.</summary>
public sealed class PlayDialog : BaseDialog, IOnEnable, IOnDisable
{
    public UILabel coin;
    public CountDownText countDown;

    private Action<int> onCoin;
    private Action<float> onCountDown;

    protected override void Awake()
    {
        base.Awake();
        onCoin = SyncTempCoin;
        onCountDown = StartCountDown;
    }

    void IOnEnable.OnEnable()
    {
        this.RegisterListener(EventID.SyncTempCoin, onCoin);
        this.RegisterListener(EventID.CountDown, onCountDown);
    }

    void IOnDisable.OnDisable()
    {
        this.RemoveListener(EventID.SyncTempCoin, onCoin);
        this.RemoveListener(EventID.CountDown, onCountDown);
        countDown?.Stop();
    }

    /// <summary>
    /// Pauses and shows the pause screen. Pressed again while that screen fades out, it shows it
    /// again: the fade is cancelled, so its resume never runs, and the game stays paused.
    /// </summary>
    public void Pause()
    {
        if (!RoundManager.CanPause) return;
        SoundManager.PlayFx(SoundName.button);
        PauseScreen.Open();
    }

    public void SyncTempCoin(int tempCoin) => coin?.SetNumber(tempCoin);

    // The pre-play phase lasts the prepare time; the event carries that time less one, so the
    // numbers run prepare time, ..., 1 and the last one goes as play begins.
    private void StartCountDown(float seconds)
    {
        if (countDown == null) return;
        countDown.Stop();
        countDown.CountDown((int)MathF.Round(seconds) + 1);
    }
}
