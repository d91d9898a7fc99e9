using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The revival offer, over the frozen round: a ring fills over five seconds of real time; WATCH asks
/// for the rewarded video, NO THANKS, Escape or the ring running out decline. The ring waits while
/// the window is out of focus, as the round does: a player who looked away has not declined. The answer callback
/// handed in the show's data is one-shot: it is cleared before it is called, so the offer reports
/// false at most once, and not at all once the video service has taken the callback over.
/// </summary>
public sealed class RevivalAdsDialog : BaseDialog, IUpdate
{
    public UIImage fillImage;
    public UIButton clickAds;
    public UIButton clickCancel;
    public bool hasClicked;

    /// <summary>Real seconds the offer stays up.</summary>
    public float offerTime = 5f;

    private Action<bool> answer;
    private bool counting;
    private float counted;

    public override void OnShow(DialogInput input)
    {
        base.OnShow(input);
        hasClicked = false;
        answer = this.input.data as Action<bool>;
        TurnOffAds();
    }

    /// <summary>Starts the countdown; when the ring is full the offer goes, declined.</summary>
    private void TurnOffAds()
    {
        counting = fillImage != null;
        counted = 0f;
        if (fillImage != null) fillImage.FillAmount = 0f;
    }

    void IUpdate.Update()
    {
        if (!counting || !Scene.Input.HasFocus) return;
        counted += Time.UnscaledDeltaTime;
        fillImage.FillAmount = Math.Clamp(counted / offerTime, 0f, 1f);
        if (counted >= offerTime - 1e-4f) { counting = false; OnHide(); }
    }

    public void ClickAds()
    {
        if (state != DialogState.Ready) return;
        SoundManager.PlayFx(SoundName.button);
        hasClicked = true;
        // The video service takes the callback only when it shows a video; otherwise it stays ours to answer.
        if (AdsManager.ShowRewardAd(answer)) answer = null;
        else
        {
            hasClicked = false;
            ScreenNotice.Show(Scene, "No video right now: no revival", 3f);
        }
        StopCountdown();
        OnHide();
    }

    public void Cancel()
    {
        if (state != DialogState.Ready) return;
        SoundManager.PlayFx(SoundName.button);
        StopCountdown();
        OnHide();
    }

    public override void OnHide()
    {
        StopCountdown();
        var callback = answer;
        answer = null;
        if (!hasClicked) callback?.Invoke(false);
        base.OnHide();
    }

    public override void Back() => Cancel();

    // Stopped where it is, not completed: the ring shows how long the player took.
    private void StopCountdown() => counting = false;
}
