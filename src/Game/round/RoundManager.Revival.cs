using Skitter.Platform;

namespace Skitter.Round;

/// <summary>The once-per-round revival offer, in exchange for a rewarded video.</summary>
public sealed partial class RoundManager
{
    private bool revivalInProgress;
    private Action revivalFailed, revivalSucceeded;
    private Action<bool> revivalAnswer;

    /// <summary>True from the moment the offer is shown until its answer has been handled.</summary>
    public bool IsRevivalInProgress => revivalInProgress;

    /// <summary>
    /// A dying player asks here. With a video ready and a lucky draw the game freezes and the offer
    /// is shown; its answer later calls exactly one of the two callbacks. Otherwise
    /// <paramref name="failedCallback"/> runs before this returns.
    /// </summary>
    public void CheckForRevivalAd(Action failedCallback, Action succeededCallback)
    {
        if (hasAds && !revivalInProgress && AdsManager.IsRewardAdAvailable() && Scene.Random.Range(0, 2) == 0)
        {
            revivalInProgress = true;
            revivalFailed = failedCallback;
            revivalSucceeded = succeededCallback;
            TimeScaleRule.SetRevivalOfferOpen(true);
            revivalAnswer ??= AnswerRevival;
            hasAds = false;
            Trace.Write("revival", "offer");
            if (!UIManager.ShowDialog(GameDefines.revivalAdsDialogPath, new DialogInput(revivalAnswer)))
                AnswerRevival(false);   // no offer can be shown: it counts as declined
            return;
        }
        failedCallback?.Invoke();
    }

    internal void AnswerRevival(bool reward)
    {
        // The dialog and the video service may both answer; only the first answer of an open offer counts.
        if (!revivalInProgress) return;
        revivalInProgress = false;
        var failed = revivalFailed;
        var succeeded = revivalSucceeded;
        revivalFailed = revivalSucceeded = null;
        TimeScaleRule.SetRevivalOfferOpen(false);
        Stats.Revival = reward ? "revived" : "declined";
        Trace.Write("revival", Stats.Revival);
        if (reward)
        {
            succeeded?.Invoke();
            _Lightning(10);
        }
        else failed?.Invoke();
    }

    public static void Lightning() => Instance?._Lightning(-1);

    private DelayedCall lightningReset;
    private const float LightningResetDelay = 2f;

    internal void _Lightning(int count)
    {
        if (count == -1) count = ItemManager.GetLightningCount();
        lightningCount = count;
        SpawnerManager.Lightning();
        // One reset routine: a new lightning starts it again rather than being cut short by an older one.
        (lightningReset ??= new DelayedCall(null, EndLightning)).Start(this, LightningResetDelay);
    }

    // CR_ResetLightning: strikes not used within the delay are lost.
    private void EndLightning() => lightningCount = 0;
}
