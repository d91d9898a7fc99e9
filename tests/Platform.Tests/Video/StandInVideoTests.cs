using System.Numerics;
using Skitter.Platform.Tests.UI;
using Xunit;

namespace Skitter.Platform.Tests.Video;

/// <summary>The desktop's stand-in video client: loading, playing a clip full screen, and each way it may misbehave.</summary>
public sealed class StandInVideoTests : IDisposable
{
    readonly UIStage s = new();
    /// <summary>
    /// xUnit constructs the class anew for each test case, so this list and the stage start fresh
    /// and no event carries over.
    /// </summary>
    readonly List<string> heard = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Without clips given, one 5 s clip is used; the frame counts in the tests rest on that length
    /// and on the two delays set here.
    /// </summary>
    StandInRewardedVideo Client(VideoMode mode, params VideoClip[] clips)
    {
        var c = StandInRewardedVideo.Create(s.Scene, mode);
        c.LoadDelay = 1f;
        c.CloseButtonDelay = 2f;
        c.Clips.AddRange(clips.Length > 0 ? clips : new[] { new VideoClip { Title = "A", Length = 5f } });
        c.Rewarded += (type, amount) => heard.Add($"reward {type} {amount}");
        c.Closed += () => heard.Add("closed");
        c.FailedToShow += why => heard.Add("failed");
        c.Initialize("app");
        c.Load("unit");
        return c;
    }

    /// <summary>
    /// Counts 60 frames to a second, so 2.5 becomes 150. Rounding keeps a product just below a
    /// whole number from losing a frame in the cast.
    /// </summary>
    void Seconds(float seconds) => s.Idle((int)MathF.Round(seconds * 60f));

    [Theory]
    [InlineData(VideoMode.Ready, true)]
    [InlineData(VideoMode.Fails, true)]
    [InlineData(VideoMode.EarlyClose, true)]
    [InlineData(VideoMode.NeverCloses, true)]
    [InlineData(VideoMode.None, false)]
    public void A_video_is_ready_after_the_load_delay_except_when_there_is_none(VideoMode mode, bool ready)
    {
        var c = Client(mode);
        s.Idle(59);
        Assert.False(c.IsLoaded);
        s.Idle(1);
        Assert.Equal(ready, c.IsLoaded);
        // Ten further seconds show that a loaded video stays loaded and that None does not merely
        // load late.
        Seconds(10);
        Assert.Equal(ready, c.IsLoaded);
    }

    [Fact]
    public void Closing_after_the_end_earns_the_reward_before_the_close_and_the_video_is_used_up()
    {
        var c = Client(VideoMode.Ready);
        Seconds(1);
        c.Show();
        Assert.True(c.IsShowing);
        Assert.False(c.IsLoaded);
        s.Idle(119);
        Assert.False(c.CloseButtonShown);   // not before the close button's delay
        // At frame 119 of the 120 that make 2 s, this call must have no effect.
        c.Close();
        Assert.True(c.IsShowing);
        s.Idle(1);
        Assert.True(c.CloseButtonShown);
        // Adds 180 frames to the 120 already run: 300, exactly the 5 s clip.
        Seconds(3);
        Assert.True(c.RewardEarned);
        Assert.Equal(new[] { "reward reward 1" }, heard);   // reported at the clip's end, not at the close
        Assert.Equal("Close", s.UI.Focused?.Entity.Name);
        s.Tap(Key.Enter);                   // the close button has the focus
        Assert.Equal(new[] { "reward reward 1", "closed" }, heard);
        Assert.False(c.IsShowing);
        Assert.False(s.Scene.FindEntity("Rewarded Video Screen") != null);
        c.Close();                          // a second close of the same video
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public void Closing_before_the_end_reports_the_close_without_the_reward()
    {
        var c = Client(VideoMode.Ready);
        Seconds(1);
        c.Show();
        // Frame 150 lies between the close button at 120 and the clip's end at 300, so Escape
        // closes the video with no reward earned.
        Seconds(2.5f);
        s.Tap(Key.Escape);
        Assert.Equal(new[] { "closed" }, heard);
    }

    [Fact]
    public void Showing_fails_in_the_next_frame_not_inside_the_call()
    {
        var c = Client(VideoMode.Fails);
        Seconds(1);
        c.Show();
        Assert.Empty(heard);
        Assert.False(c.IsShowing);
        s.Idle();
        Assert.Equal(new[] { "failed" }, heard);
        c.Show();                           // nothing is loaded any more
        s.Idle();
        Assert.Equal(new[] { "failed", "failed" }, heard);
    }

    [Fact]
    public void Early_close_closes_itself_as_soon_as_the_close_button_comes_up()
    {
        var c = Client(VideoMode.EarlyClose);
        Seconds(1);
        c.Show();
        s.Idle(119);
        Assert.Empty(heard);
        // The 120th frame brings up the close button, 180 frames before the clip would end, so no
        // reward is heard.
        s.Idle(1);
        Assert.Equal(new[] { "closed" }, heard);
        Assert.False(c.IsShowing);
    }

    [Fact]
    public void Never_closes_takes_the_video_away_but_reports_no_close()
    {
        var c = Client(VideoMode.NeverCloses);
        Seconds(1);
        c.Show();
        // 360 frames run past the clip's end at 300, so the reward is in before Enter is pressed.
        Seconds(6);
        s.Tap(Key.Enter);
        Assert.Equal(new[] { "reward reward 1" }, heard);
        Assert.False(c.IsShowing);
        Seconds(60);
        Assert.DoesNotContain("closed", heard);
    }

    [Fact]
    public void Dismiss_takes_a_showing_video_away_silently()
    {
        var c = Client(VideoMode.Ready);
        Seconds(1);
        c.Show();
        Seconds(1);
        c.Dismiss();
        // Long enough to pass both the close button's time and the clip's end, when a video still
        // running would have reported its reward.
        Seconds(10);
        Assert.Empty(heard);
        Assert.False(c.IsShowing);
        Assert.Null(s.Scene.FindEntity("Rewarded Video Screen"));
    }

    [Fact]
    public void The_video_covers_every_other_canvas_and_takes_their_touches()
    {
        var popup = s.Scene.CreateEntity("Popup").AddComponent<UICanvas>();
        popup.IsPopupRoot = true;
        int clicks = 0;
        var under = s.Button("under", popup.Entity, size: new Vector2(1080, 1920));
        under.Clicked += () => clicks++;
        var c = Client(VideoMode.Ready);
        Seconds(1);
        c.Show();
        // One frame lets the new canvas be laid out before it is hit-tested.
        s.Idle();
        var centre = new Vector2(540, 960);
        Assert.Equal("Rewarded Video Screen", s.UI.Canvases[^1].Entity.Name);
        Assert.NotEqual(under.Entity, s.UI.HitTest(centre).Entity);
        s.Frame(centre, true);
        s.Frame(centre, false);
        Assert.Equal(0, clicks);
        Assert.Equal(s.UI.Canvases[^1].Entity.GetComponent<UIFocusScope>(), s.UI.TopFocusScope);
    }

    [Fact]
    public void The_clip_runs_to_its_end_and_the_same_seed_plays_the_same_clips()
    {
        string Titles()
        {
            using var stage = new UIStage();
            var c = StandInRewardedVideo.Create(stage.Scene, VideoMode.Ready);
            for (int i = 0; i < 5; i++) c.Clips.Add(new VideoClip { Title = "clip" + i, Length = 30f });
            c.Initialize("app");
            var titles = "";
            for (int i = 0; i < 6; i++)
            {
                // Showing uses up the loaded video, so each round loads again; the 100 frames must
                // outlast the client's own load delay, which is not set here.
                c.Load("unit");
                stage.Idle(100);
                c.Show();
                titles += c.Playing.Title + " ";
                stage.Idle(15 * 60 - 1);
                Assert.False(c.RewardEarned);    // a clip longer than 15 s is cut to 15 s
                stage.Idle(1);
                Assert.True(c.RewardEarned);
                c.Close();
            }
            return titles;
        }
        var first = Titles();
        Assert.Equal(first, Titles());
        // Guards the comparison above, which a client that always played the same clip would also
        // pass.
        Assert.True(first.Split(' ', StringSplitOptions.RemoveEmptyEntries).Distinct().Count() > 1, first);
    }

    [Fact]
    public void A_frame_of_a_playing_clip_allocates_nothing()
    {
        var c = Client(VideoMode.Ready, new VideoClip { Title = "A", Lines = new[] { "one", "two", "three" }, Length = 15f });
        Seconds(1);
        c.Show();
        for (int i = 0; i < 240; i++) { s.Idle(); s.Draw(); }   // past the close button, the text made
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) { s.Idle(); s.Draw(); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 360 frames are 6 s of a 15 s clip, so the measured frames all belong to a playing video.
        Assert.True(c.IsShowing);
        // The limit leaves under 9 bytes a frame, less than the smallest object, so allocating
        // even one object every frame fails.
        Assert.True(bytes < 1024, $"{bytes} bytes in 120 frames");
    }
}
