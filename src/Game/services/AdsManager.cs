namespace Skitter;

/// <summary>The rewarded-video relays. No video service is connected, so a video is never ready: an offer counts as declined.</summary>
public static class AdsManager
{
    public static bool IsRewardAdAvailable() => false;
}
