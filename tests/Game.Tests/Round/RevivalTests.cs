using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>
/// The revival offer in the running game: the frozen round, the five-second offer, the video and
/// what each answer does to the beetle and the round. Whatever happens, the game never stays frozen.
/// </summary>
public sealed class RevivalTests
{
    /// <summary>A round in play with a video loaded, waves off.</summary>
    private static GameFixture Ready(VideoMode mode = VideoMode.Ready)
    {
        var g = new GameFixture(waves: false, video: mode);
        g.UntilPlay();
        // An offer needs a loaded video, so a hit before this point would end the round at once.
        // With VideoMode.None none will come, so there is nothing to wait for.
        if (mode != VideoMode.None) g.RunUntil(() => AdsManager.Existing.rewardedAd.IsLoaded, 5);
        return g;
    }

    /// <summary>Reseeds the game's source so that the offer's one-in-two draw, made next, comes out as wanted.</summary>
    private static void NextDrawOffers(GameFixture g, bool offer)
    {
        // Tries seeds on a separate source until the first draw from 0 and 1 fits, where 0 means
        // an offer, then gives the scene that seed. The hit must follow directly, because any draw
        // in between would use up the chosen number.
        for (int seed = 1; ; seed++)
            if ((new GameRandom(seed).Range(0, 2) == 0) == offer) { g.Scene.Random.Reseed(seed); return; }
    }

    /// <summary>
    /// Needs a loaded video and a round that has had no offer yet. Otherwise the hit ends the
    /// round, and the lookup gives null or a dialog hidden earlier.
    /// </summary>
    private static RevivalAdsDialog Die(GameFixture g)
    {
        NextDrawOffers(g, true);
        g.Player.CollideWithRed(null);
        return (RevivalAdsDialog)UIManager.Find(GameDefines.revivalAdsDialogPath);
    }

    private static StandInRewardedVideo Video => (StandInRewardedVideo)AdsManager.Existing.rewardedAd;

    /// <summary>
    /// Rounds because a bare cast would lose a frame whenever the product falls just under a whole
    /// number; 3.9 s gives 234 frames.
    /// </summary>
    private static void Seconds(GameFixture g, float s) => g.Frames((int)MathF.Round(s * 60f));

    /// <summary>The round went on to its end, the game runs at full speed, and the next round plays.</summary>
    private static void RoundEndsAndNextStarts(GameFixture g)
    {
        // Checked before any frame runs: the answer itself must restore the speed, since a frozen
        // game would not get on to its next round.
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        g.Frames(1);
        Assert.Equal(RoundState.Finish, RoundManager.State);
        g.PressRestart();
        g.UntilPlay();
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_deadly_hit_freezes_the_game_and_an_offer_left_alone_runs_out_after_five_real_seconds()
    {
        using var g = Ready();
        var offer = Die(g);
        Assert.Equal(DialogState.Ready, offer.state);
        Assert.Equal(PlayerState.Play, g.Player.State);
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        double frozen = g.Now;
        // Half of the five seconds fills half the ring, while g.Now stands still because the
        // game's time scale is 0.
        Seconds(g, 2.5f);
        Assert.Equal(0.5f, offer.fillImage.FillAmount, 2);
        Assert.Equal(frozen, g.Now);
        // 150 + 149 = 299 frames leave the offer open; the next one is the 300th, exactly 5 s.
        g.Frames(149);
        Assert.Equal(DialogState.Ready, offer.state);
        g.Frames(1);
        Assert.Equal(DialogState.Hide, offer.state);
        Assert.Equal(1f, offer.fillImage.FillAmount);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void The_ring_waits_while_the_window_is_out_of_focus()
    {
        using var g = Ready();
        var offer = Die(g);
        Seconds(g, 1);
        g.Input = (_, input) => input.SetFocus(false);
        // Seven seconds would outlast the whole offer if the ring kept running, yet it must stay
        // at 1 / 5 = 0.2.
        Seconds(g, 7);                              // in another window
        Assert.Equal(DialogState.Ready, offer.state);
        Assert.Equal(0.2f, offer.fillImage.FillAmount, 2);
        g.Input = (_, input) => input.SetFocus(true);
        // Only focused time counts: 1 + 3.9 = 4.9 s is still open, and 0.2 s more passes the five.
        Seconds(g, 3.9f);
        Assert.Equal(DialogState.Ready, offer.state);
        Seconds(g, 0.2f);
        Assert.Equal(DialogState.Hide, offer.state);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(2f)]
    [InlineData(4.9f)]
    public void Cancel_at_any_moment_declines_at_once_and_the_ring_stops_where_it_was(float after)
    {
        using var g = Ready();
        var offer = Die(g);
        Seconds(g, after);
        offer.Cancel();
        Assert.Equal(after / 5f, offer.fillImage.FillAmount, 2);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        // Six more seconds go past the point where the countdown would have ended, so one still
        // running would move the ring.
        Seconds(g, 6);
        Assert.Equal(after / 5f, offer.fillImage.FillAmount, 2);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void Escape_declines_the_offer_and_does_not_pause_the_frozen_round()
    {
        using var g = Ready();
        Die(g);
        // Down on even frames and up on odd ones, so a fresh press comes within two frames
        // whatever the frame number is.
        g.Input = (f, input) => input.SetKey(Key.Escape, f % 2 == 0);
        g.RunUntil(() => g.Player.State == PlayerState.Revival, 1);
        g.Input = null;
        Assert.False(RoundManager.isPause);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void A_video_watched_to_its_end_revives_the_beetle_with_its_blink_and_ten_strikes()
    {
        using var g = Ready();
        g.Player.Entity.Position = new Vector2(0, -7);
        // Far enough apart that none of them meet while the strikes fall.
        var crabs = Enumerable.Range(0, 12).Select(i => g.Spawn<CrabAI>("Crab", -3.75f + 2.5f * (i % 4), 7f - 2.5f * (i / 4))).ToList();
        // With waves off the spawner's list has to be filled by hand. Twelve crabs are two more
        // than the strikes, so ten gone shows the limit and not an empty field.
        SpawnerManager.Existing.spawners[0].enemies.AddRange(crabs);
        var offer = Die(g);
        Seconds(g, 1);
        offer.ClickAds();
        Assert.Equal(DialogState.Hide, offer.state);
        Assert.True(Video.IsShowing);
        Assert.Equal(0f, g.Scene.Time.TimeScale);   // frozen while the video plays
        Assert.Equal(PlayerState.Play, g.Player.State);

        g.RunUntil(() => Video.RewardEarned, 16);
        Video.Close();
        Assert.Equal(0f, g.Scene.Time.TimeScale);   // the answer comes on the main thread's next turn
        g.Frames(1);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        Assert.Equal(PlayerState.Play, g.Player.State);
        Assert.False(g.Player.collider2d.Enabled);
        Assert.Equal(0.6f, g.Player.spriteRenderer.Color.A, 1);

        // Protection outlasts the blink: after 2.5 s the colour is whole but the collider is still
        // off, and half a second later it is on again.
        Seconds(g, 2.5f);
        Assert.Equal(1f, g.Player.spriteRenderer.Color.A, 2);
        Assert.Equal(10, crabs.Count(c => !c.Entity.ActiveInHierarchy));
        Assert.False(g.Player.collider2d.Enabled);
        Seconds(g, 0.5f);
        Assert.True(g.Player.collider2d.Enabled);
        Assert.Equal(RoundState.Play, RoundManager.State);

        // One offer a round: the next deadly hit ends it at once.
        NextDrawOffers(g, true);
        // The draw is forced to win, so only the offer already used in this round can refuse a
        // second one.
        g.Player.CollideWithRed(null);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        Assert.Equal(DialogState.Hide, offer.state);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void The_music_is_lowered_under_the_video_and_back_once_it_has_answered()
    {
        using var g = Ready();
        var music = SoundManager.Existing.musicSource;
        // Read before the hit, so the lowered level is checked as 0.4 of the current volume and
        // not as a fixed number.
        float full = music.Volume;
        Die(g).ClickAds();
        Seconds(g, 1);
        Assert.True(Video.IsShowing);
        Assert.Equal(full * 0.4f, music.Volume, 3);
        g.RunUntil(() => Video.RewardEarned, 16);
        Video.Close();
        Seconds(g, 1);
        Assert.Equal(full, music.Volume, 4);
    }

    [Theory]
    [InlineData(VideoMode.Ready)]
    [InlineData(VideoMode.NeverCloses)]
    public void A_video_watched_to_its_end_and_left_up_past_the_watchdog_still_revives(VideoMode mode)
    {
        using var g = Ready(mode);
        Die(g).ClickAds();
        g.RunUntil(() => Video.RewardEarned, 16);
        Seconds(g, AdsManager.Existing.closeTimeout + 5);   // the watcher waits on the "reward earned" card
        Assert.True(Video.IsShowing);
        Assert.Equal(PlayerState.Play, g.Player.State);
        Video.Close();                                      // never-closes: the client reports no close
        // Waits on the time scale instead of a single frame, because in the never-closes mode no
        // close event brings the answer; it has to be noticed that the video is gone.
        g.RunUntil(() => g.Scene.Time.TimeScale == 1f, 2);
        Assert.Equal(PlayerState.Play, g.Player.State);
        Assert.Equal("revived", g.Round.Stats.Revival);
    }

    [Theory]
    [InlineData(VideoMode.EarlyClose)]
    [InlineData(VideoMode.Fails)]
    public void A_video_closed_early_or_failing_ends_the_round_and_says_why(VideoMode mode)
    {
        using var g = Ready(mode);
        var offer = Die(g);
        offer.ClickAds();
        g.RunUntil(() => g.Player.State == PlayerState.Revival, 40);
        Assert.False(Video.IsShowing);
        // No strikes may be pending, as they belong to a revival that was earned.
        Assert.Equal(0, g.Round.lightningCount);
        Assert.StartsWith(mode == VideoMode.Fails ? "No video right now" : "Video closed early", g.Scene.FindComponent<ScreenNotice>()?.Shown);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void A_video_the_player_closes_early_ends_the_round()
    {
        using var g = Ready();
        Die(g).ClickAds();
        Seconds(g, 4);
        // Four seconds in, the reward is not earned yet, so this close counts as a refusal.
        Video.Close();
        g.Frames(1);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void Accepting_when_the_video_has_gone_declines_at_once()
    {
        using var g = Ready();
        var offer = Die(g);
        // Goes straight to the client, past AdsManager, so the service has no showing of its own
        // open when the offer is accepted.
        Video.Show();                       // something else used the video up
        Video.Dismiss();
        offer.ClickAds();
        Assert.False(offer.hasClicked);
        Assert.Equal(PlayerState.Revival, g.Player.State);
        RoundEndsAndNextStarts(g);
    }

    [Fact]
    public void Without_a_video_or_with_a_losing_draw_a_deadly_hit_ends_the_round_with_the_game_untouched()
    {
        using (var g = Ready(VideoMode.None))
        {
            // Gives a video time to turn up, then forces a winning draw, so that only the missing
            // video can explain the refusal.
            Seconds(g, 5);
            NextDrawOffers(g, true);
            g.Player.CollideWithRed(null);
            Assert.Equal(PlayerState.Revival, g.Player.State);
            Assert.Null(UIManager.Find(GameDefines.revivalAdsDialogPath));
            Assert.Equal(1f, g.Scene.Time.TimeScale);
        }
        using (var g = Ready())
        {
            NextDrawOffers(g, false);
            g.Player.CollideWithRed(null);
            Assert.Equal(PlayerState.Revival, g.Player.State);
            Assert.Null(UIManager.Find(GameDefines.revivalAdsDialogPath));
            // No offer was shown, so the next round's first death may still get one.
            RoundEndsAndNextStarts(g);
            // The draw alone is not enough for an offer, so the new round has to have a loaded
            // video before the hit.
            g.RunUntil(() => Video.IsLoaded, 5);
            Assert.Equal(DialogState.Ready, Die(g).state);
        }
    }

    [Fact]
    public void About_half_of_the_first_deaths_get_an_offer()
    {
        using var g = Ready();
        int offers = 0, declined = 0;
        for (int i = 0; i < 200; i++)
        {
            // Lifts the limit of one offer a round, so that one fixture can make all 200 tries.
            g.Round.hasAds = true;
            // The decline callback runs at once when there is no offer and through Cancel when
            // there is one, so both paths together must give 200.
            g.Round.CheckForRevivalAd(() => declined++, null);
            if (!g.Round.IsRevivalInProgress) continue;
            offers++;
            ((RevivalAdsDialog)UIManager.Find(GameDefines.revivalAdsDialogPath)).Cancel();
        }
        Assert.Equal(200, declined);
        // 200 even draws give 100 on average with a standard deviation of about 7, so the bounds
        // lie nearly three deviations away on either side.
        Assert.InRange(offers, 80, 120);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }
}
