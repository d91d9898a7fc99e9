using System.Collections;
using Skitter.Platform;

namespace Skitter.Services;

/// <summary>
/// Keeps one rewarded video ready and shows it on request, telling the caller once whether the
/// reward was earned. The game uses it for the revival offer. The client's notifications are
/// moved to the main thread before they touch anything, and each showing's callback is one-shot:
/// it is taken and cleared before it is called, by the close, a failure to show, or the watchdog.
/// Once the reward has been reported the answer is true whatever the close does: the watchdog
/// gives up only on a video that never earned it (false after <see cref="closeTimeout"/>), and for
/// an earned one whose close never comes it answers true as soon as the video has left the screen.
/// A close with no showing open does nothing.
/// </summary>
public sealed class AdsManager : MonoSingleton<AdsManager>
{
    /// <summary>The game's application identifier with the video service (a setting of the deployment).</summary>
    public const string android_app_id = "skitter-desktop";

    /// <summary>The identifier of the rewarded-video unit (a setting of the deployment).</summary>
    public const string android_reward_id = "skitter-revival-video";

    public IRewardedVideo rewardedAd;
    public bool isRewarded;
    private Action<bool> rewardedAdClose;

    /// <summary>Real seconds a showing may last before it is given up as not rewarded.</summary>
    public float closeTimeout = 30f;

    /// <summary>Makes the client at creation; the desktop stand-in unless a test puts another in.</summary>
    public static Func<Scene, IRewardedVideo> ClientFactory { get; set; } = DefaultClient;

    private RoutineHandle watchdog;
    private int showing;   // numbers the showings, so a watchdog of an earlier one stops nothing
    private Action<string, double> onRewarded;
    private Action onClosed;
    private Action<string> onFailed;

    /// <summary>True while a shown video has not yet answered.</summary>
    public bool IsShowing => rewardedAdClose != null;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        // Taken here, on the main thread: the client may report from any other.
        var mainThread = Scene.MainThread;
        onRewarded = (type, amount) => mainThread.Post(() => HandleUserEarnedReward(type, amount));
        onClosed = () => mainThread.Post(HandleRewardedAdClosed);
        onFailed = message => mainThread.Post(() => HandleRewardedAdFailedToShow(message));
        UseClient(ClientFactory?.Invoke(Scene));
    }

    /// <summary>Lets go of the current client's notifications, takes <paramref name="client"/> and asks it for a video.</summary>
    public void UseClient(IRewardedVideo client)
    {
        if (rewardedAd != null)
        {
            rewardedAd.Rewarded -= onRewarded;
            rewardedAd.Closed -= onClosed;
            rewardedAd.FailedToShow -= onFailed;
        }
        rewardedAd = client;
        if (client == null) return;
        client.Initialize(android_app_id);
        client.Rewarded += onRewarded;
        client.Closed += onClosed;
        client.FailedToShow += onFailed;
        RequestVideo();
    }

    private static IRewardedVideo DefaultClient(Scene scene)
    {
        var client = StandInRewardedVideo.Create(scene, GameOptions.Video);
        client.Clips.AddRange(RevivalVideoClips.All);
        client.CloseIcon = "Sprites/icon_close";
        client.RewardType = "revival";
        return client;
    }

    public static bool IsRewardAdAvailable() => Instance is { } ads && ads._IsRewardAdAvailable();

    /// <summary>
    /// Shows the loaded video; <paramref name="loadedCallback"/> hears once, later, whether the reward
    /// was earned. False, with the callback neither kept nor called, when no video can be shown.
    /// </summary>
    public static bool ShowRewardAd(Action<bool> loadedCallback) => Instance is { } ads && ads._ShowRewardAd(loadedCallback);

    public bool _IsRewardAdAvailable()
    {
        if (rewardedAd != null && rewardedAd.IsLoaded) return true;
        if (rewardedAd != null)
        {
            Log.Info("rewarded ad is not loaded so i load it with request");
            RequestVideo();
            Log.Info("RewardedAd is loading");
            return false;
        }
        Log.Info("rewardedAd == null so i initialize it");
        UseClient(ClientFactory?.Invoke(Scene));
        return false;
    }

    public bool _ShowRewardAd(Action<bool> loadedCallback)
    {
        // One showing at a time: a second would take the first one's callback.
        if (IsShowing) return false;
        isRewarded = false;
        if (!_IsRewardAdAvailable()) return false;
        rewardedAdClose = loadedCallback ?? (_ => { });
        showing++;
        watchdog.Stop();
        watchdog = StartRoutine(CR_Watchdog(showing));
        Trace.Write("ads", "show");
        rewardedAd.Show();
        return true;
    }

    private void RequestVideo() => rewardedAd?.Load(android_reward_id);

    private void HandleUserEarnedReward(string type, double amount)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + type);
        if (IsShowing) isRewarded = true;
    }

    private void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        Finish(isRewarded, "closed");
    }

    private void HandleRewardedAdFailedToShow(string message)
    {
        Log.Warning("the rewarded video could not be shown: " + message);
        Finish(false, "failed");
    }

    private static readonly WaitForSecondsRealtime watchdogTick = new(0.25f);

    private IEnumerator CR_Watchdog(int which)
    {
        float waited = 0f;
        while (which == showing && IsShowing)
        {
            if (isRewarded)
            {
                // Earned: the player may keep the video up as long as they like; only its close is awaited.
                if (rewardedAd == null || !rewardedAd.IsShowing)
                {
                    Log.Warning("the rewarded video left the screen without reporting its close; the reward stands");
                    Finish(true, "rewarded-no-close");
                }
            }
            else if (waited >= closeTimeout)
            {
                Log.Warning($"the rewarded video did not close within {closeTimeout} s; it counts as not watched");
                rewardedAd?.Dismiss();
                Finish(false, "timeout");
            }
            yield return watchdogTick;
            waited += watchdogTick.Length;
        }
    }

    /// <summary>Ends the open showing with <paramref name="reward"/>: the callback is taken and cleared, then called.</summary>
    private void Finish(bool reward, string how)
    {
        var callback = rewardedAdClose;
        if (callback == null) return;   // a duplicate or stray notification
        rewardedAdClose = null;
        isRewarded = false;
        watchdog.Stop();
        Trace.Write("ads", how, reward);
        RequestVideo();
        // The round ends without the revival the player asked for: say why before the summary comes.
        if (!reward) ScreenNotice.Show(Scene, how == "closed" ? "Video closed early: no revival" : "No video right now: no revival", 3f);
        callback(reward);
    }
}
