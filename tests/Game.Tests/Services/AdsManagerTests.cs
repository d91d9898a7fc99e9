/*
 * Holds the video service to one answer per showing. Setup swaps in ScriptedVideo, whose events
 * fire only when a test calls for them, and heard collects every answer, so its length and order
 * show repeats and losses. Client events only note what happened; the callback runs in a later
 * frame, which is why tests call g.Frames before they look. The last test puts the same demand on
 * the offer dialog, which must report once however it is hidden.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Services;

/// <summary>
/// The rewarded-video service over a client that does what a test tells it: every showing's
/// callback is heard exactly once, whatever the client reports, from whichever thread.
/// </summary>
public sealed class AdsManagerTests
{
    /// <summary>A client that has a video whenever <see cref="IsLoaded"/> says so and reports only when told.</summary>
    private sealed class ScriptedVideo : IRewardedVideo
    {
        /// <summary>
        /// Showing clears this and Load only counts, so a test that wants a second video must set
        /// it again itself.
        /// </summary>
        public bool IsLoaded { get; set; } = true;
        public bool IsShowing { get; private set; }
        public int Loads, Shows, Dismissals;
        public event Action<string, double> Rewarded;
        public event Action Closed;
        public event Action<string> FailedToShow;
        public void Initialize(string appId) { }
        public void Load(string unitId) => Loads++;
        public void Show() { Shows++; IsShowing = true; IsLoaded = false; }
        public void Dismiss() { Dismissals++; IsShowing = false; }
        public void Reward() => Rewarded?.Invoke("revival", 1);
        /// <summary>
        /// Clears IsShowing before raising the event, so a listener already sees the video gone. It
        /// raises even when nothing is showing, which lets tests send stray and repeated closes.
        /// </summary>
        public void Close() { IsShowing = false; Closed?.Invoke(); }
        /// <summary>
        /// The video goes away with no event, so the service can learn of it only by looking at
        /// IsShowing.
        /// </summary>
        public void LeaveWithoutClose() => IsShowing = false;
        public void Fail() => FailedToShow?.Invoke("broken");
    }

    private static (GameFixture g, ScriptedVideo video, List<bool> heard) Setup()
    {
        var g = new GameFixture(waves: false);
        var video = new ScriptedVideo();
        AdsManager.Existing.UseClient(video);
        return (g, video, new List<bool>());
    }

    [Fact]
    public void A_watched_video_answers_true_once_and_a_duplicate_or_stray_close_does_nothing()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            video.Close();                          // a stray close: no showing is open
            g.Frames(1);
            Assert.True(AdsManager.ShowRewardAd(heard.Add));
            video.Reward();
            video.Close();
            video.Close();                          // the client reports the close twice
            Assert.Empty(heard);                    // nothing before the main thread's turn
            g.Frames(1);
            Assert.Equal(new[] { true }, heard);
            // Counted after the first answer, so that a load asked for along with that answer is
            // not blamed on the repeated events below.
            int loads = video.Loads;
            video.Reward();
            video.Close();
            g.Frames(1);
            Assert.Equal(new[] { true }, heard);
            Assert.Equal(loads, video.Loads);       // nor does it ask for another video
        }
    }

    [Fact]
    public void A_close_without_the_reward_answers_false_and_the_next_showing_starts_clean()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            AdsManager.ShowRewardAd(heard.Add);
            video.Reward();
            video.Close();
            g.Frames(1);
            video.IsLoaded = true;
            AdsManager.ShowRewardAd(heard.Add);
            video.Close();
            g.Frames(1);
            // The second answer is false although the first showing earned its reward: the earned
            // mark must not carry over.
            Assert.Equal(new[] { true, false }, heard);
        }
    }

    [Fact]
    public void A_failure_to_show_answers_false_once()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            Assert.True(AdsManager.ShowRewardAd(heard.Add));
            video.Fail();
            // Failure and close both arrive before the frame, and together they may give only one
            // answer.
            video.Close();
            g.Frames(1);
            Assert.Equal(new[] { false }, heard);
        }
    }

    [Fact]
    public void A_close_that_never_comes_is_given_up_on_after_the_timeout_and_a_late_one_does_nothing()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            AdsManager.ShowRewardAd(heard.Add);
            RoundManager.PauseGame();               // the watchdog runs on real time
            float timeout = AdsManager.Existing.closeTimeout;
            // Stops one frame short of the timeout; the two frames after it carry the clock past
            // the deadline.
            g.Frames((int)(timeout * 60) - 1);
            Assert.Empty(heard);
            g.Frames(2);
            Assert.Equal(new[] { false }, heard);
            // On giving up, the service takes the video down itself, once, so it does not stay
            // over the game.
            Assert.Equal(1, video.Dismissals);
            video.Reward();
            video.Close();
            g.Frames(1);
            Assert.Equal(new[] { false }, heard);
        }
    }

    [Fact]
    public void An_earned_reward_stands_past_the_timeout_and_is_answered_when_the_video_leaves_without_a_close()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            AdsManager.ShowRewardAd(heard.Add);
            RoundManager.PauseGame();
            g.Frames(5 * 60);
            video.Reward();                         // the clip ran to its end; the watcher leaves it up
            // With the five seconds before the reward, this ends seven seconds past the timeout,
            // so a watchdog that ignored the reward would have struck.
            g.Frames((int)(AdsManager.Existing.closeTimeout * 60) + 120);
            Assert.Empty(heard);
            Assert.Equal(0, video.Dismissals);      // the watchdog never takes an earned video away
            video.LeaveWithoutClose();              // closed, but the client never says so
            // A third of a second is allowed for the service to notice that the video has left.
            g.Frames(20);
            Assert.Equal(new[] { true }, heard);
            video.Close();                          // a late close changes nothing
            g.Frames(1);
            Assert.Equal(new[] { true }, heard);
        }
    }

    [Fact]
    public void Nothing_loaded_means_no_show_and_the_callback_is_neither_kept_nor_called()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            video.IsLoaded = false;
            int loads = video.Loads;
            Assert.False(AdsManager.IsRewardAdAvailable());
            Assert.False(AdsManager.IsRewardAdAvailable());
            Assert.Equal(loads + 2, video.Loads);   // each check asks for a video
            Assert.False(AdsManager.ShowRewardAd(heard.Add));
            Assert.False(AdsManager.Existing.IsShowing);
            // A callback kept from the refused show would be answered by this close.
            video.Close();
            g.Frames(1);
            Assert.Empty(heard);
            Assert.Equal(0, video.Shows);
        }
    }

    [Fact]
    public void A_second_show_while_one_is_open_is_refused_and_keeps_the_first_callback()
    {
        var (g, video, heard) = Setup();
        using (g)
        {
            var second = new List<bool>();
            AdsManager.ShowRewardAd(heard.Add);
            // Makes a video available again, so the refusal can come only from the showing that is
            // still open.
            video.IsLoaded = true;
            Assert.False(AdsManager.ShowRewardAd(second.Add));
            video.Close();
            g.Frames(1);
            Assert.Equal(new[] { false }, heard);
            Assert.Empty(second);
        }
    }

    [Fact]
    public async Task Notifications_raised_on_another_thread_are_answered_on_the_main_thread()
    {
        var (g, video, _) = Setup();
        using (g)
        {
            int answeredOn = -1;
            AdsManager.ShowRewardAd(_ => answeredOn = Environment.CurrentManagedThreadId);
            await Task.Run(() => { video.Reward(); video.Close(); });
            // Both events have been raised by now, but no frame has run, so nothing may have been
            // answered.
            Assert.Equal(-1, answeredOn);
            // Read after the await, because the test may resume on another thread than it began
            // on; what counts is the thread that runs the frame.
            int frameThread = Environment.CurrentManagedThreadId;
            g.Frames(1);
            Assert.Equal(frameThread, answeredOn);
        }
    }

    [Fact]
    public void The_offer_reports_false_once_however_often_it_is_hidden()
    {
        using var g = new GameFixture(waves: false);
        var heard = new List<bool>();
        var offer = UIManager.ShowDialog<RevivalAdsDialog>(GameDefines.revivalAdsDialogPath, new DialogInput((Action<bool>)heard.Add));
        // Three ways of hiding in a row, cancel, a direct OnHide and the manager, must add up to
        // one report.
        offer.Cancel();
        offer.OnHide();
        UIManager.HideDialog(offer);
        g.Frames(400);                              // the countdown is stopped: it does not hide again
        Assert.Equal(new[] { false }, heard);

        // Shown again, it answers the new offer's callback, and again only once.
        var again = new List<bool>();
        UIManager.ShowDialog<RevivalAdsDialog>(GameDefines.revivalAdsDialogPath, new DialogInput((Action<bool>)again.Add));
        // 300 frames are the full five seconds, so this time the countdown gives the answer, and
        // the OnHide after it must add nothing.
        g.Frames(300);
        offer.OnHide();
        Assert.Equal(new[] { false }, again);
        // The first callback is still at one answer, so the dialog let go of it when it was shown
        // again.
        Assert.Single(heard);
    }
}
