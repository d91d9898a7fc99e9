/*
 * Runs the settings dialog and the rate-us prompt inside a GameFixture and checks what they show,
 * what they store and when a paused round runs again. Apart from the parsing of the links text, a
 * test starts its own game, opens a dialog, steps frames, then compares the buttons with the
 * stored settings and the clock. The managers are static, so they are touched only once the
 * fixture exists. One test also swaps the static DesktopPlatform.Launcher and has to put it back.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>The settings (also the pause screen) and the rate-us prompt, from the shipped templates, in the running game.</summary>
public sealed class SettingDialogTests
{
    /// <summary>
    /// Looked up again on each use, so a test reads it only after something has opened the dialog.
    /// </summary>
    private static SettingDialog Settings => (SettingDialog)UIManager.Find(GameDefines.settingDialogPath);

    /// <summary>
    /// Both buttons of a pair add to the text, so two visible ones give "OnOff" and none gives an
    /// empty word. One string comparison thus catches either mistake.
    /// </summary>
    private static string Shown(SettingDialog d) =>
        $"music {(d.musicOn.Entity.ActiveSelf ? "On" : "")}{(d.musicOff.Entity.ActiveSelf ? "Off" : "")}, " +
        $"sound {(d.soundOn.Entity.ActiveSelf ? "On" : "")}{(d.soundOff.Entity.ActiveSelf ? "Off" : "")}";

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Each_show_has_exactly_one_button_of_each_pair_matching_the_stored_switches(bool music, bool sound)
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        // Set before the dialog is first opened, so the pair has to come from the switches and not
        // from the template's own state.
        SoundManager.SetMusic(music);
        SoundManager.SetSound(sound);
        ((HomeDialog)UIManager.Find(GameDefines.homeDialogPath)).OpenSetting();
        string expected = $"music {(music ? "On" : "Off")}, sound {(sound ? "On" : "Off")}";
        Assert.Equal(expected, Shown(Settings));

        // Pressing the visible button switches the channel and swaps the pair; stored at once.
        (music ? Settings.musicOn : Settings.musicOff).Click();
        Assert.Equal(!music, SoundManager.Instance.IsMusicOn);
        // The fallback -1 is neither 0 nor 1, so a key that was not written fails here too.
        Assert.Equal(!music ? 1 : 0, g.Scene.Settings.GetInt(SoundManager.MUSIC_ON, -1));
        Settings.Resume();
        // Lets the fade-out end, so that the next ShowDialog is a new show of a hidden dialog.
        g.Frames(20);
        SoundManager.SetSound(!sound);   // changed elsewhere while hidden
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        // The sound switch changed without the dialog's buttons, so only a refill on show gives
        // this text. Starting from music on and sound off, it reads "music Off, sound On".
        Assert.Equal($"music {(!music ? "On" : "Off")}, sound {(!sound ? "On" : "Off")}", Shown(Settings));
    }

    [Fact]
    public void The_pause_button_shows_the_settings_and_the_round_resumes_only_when_their_fade_out_ends()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        ((PlayDialog)UIManager.Find(GameDefines.playDialogPath)).Pause();
        Assert.True(RoundManager.isPause);
        g.Frames(30);
        Assert.Equal("RESUME", Settings.resumeText.Text);
        Settings.resume.Click();
        // At 60 frames a second 0.2 s is 12 frames, so 11 frames stop just short of the end and 13
        // are just past it.
        g.Frames(11);                       // the fade-out lasts 0.2 s of real time
        Assert.True(RoundManager.isPause);
        // Game time stands still here, so a fade counted in scaled time would not end and the
        // round would stay paused.
        Assert.Equal(0f, g.Scene.Time.TimeScale);
        g.Frames(2);
        Assert.False(RoundManager.isPause);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void Escape_in_a_round_opens_the_settings_as_the_pause_screen_and_again_closes_them_with_the_fade()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Tap(Key.Escape);
        Assert.True(RoundManager.isPause);
        Assert.Equal(DialogState.Show, Settings.state);   // the press that opened it did not close it
        g.Frames(30);
        g.Tap(Key.Escape);
        // Hide is set as the closing starts. The entity stays active and the round stays paused
        // until the fade is over.
        Assert.Equal(DialogState.Hide, Settings.state);
        Assert.True(RoundManager.isPause);
        g.Frames(12);
        Assert.False(RoundManager.isPause);
        Assert.False(Settings.Entity.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_settings_over_home_and_home_stays()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(40);
        var home = (HomeDialog)UIManager.Find(GameDefines.homeDialogPath);
        home.OpenSetting();
        g.Frames(30);
        // The same button reads "RESUME" over a round and "DONE" over home.
        Assert.Equal("DONE", Settings.resumeText.Text);
        g.Tap(Key.Escape);
        g.Frames(15);
        Assert.False(Settings.Entity.ActiveSelf);
        // One press may close only the top dialog. Home being Ready shows that it did not take the
        // same Escape.
        Assert.Equal(DialogState.Ready, home.state);
        Assert.False(RoundManager.isPause);
    }

    [Fact]
    public void Volumes_and_comfort_switches_are_stored_beside_the_sound_switches()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        // Assigning the value is enough to update the label, the store and the audio source; no
        // separate save is called.
        Settings.musicVolume.Value = 35;
        Settings.soundVolume.Value = 0;
        Assert.Equal("35%", Settings.musicVolumeText.Text);
        Settings.ToggleReducedShake();
        Settings.ToggleReducedFlashing();
        Settings.ToggleReducedFlashing();
        var store = g.Scene.Settings;
        Assert.Equal(35, store.GetInt(SoundManager.MUSIC_VOLUME, -1));
        Assert.Equal(0, store.GetInt(SoundManager.SOUND_VOLUME, -1));
        Assert.Equal(1, store.GetInt(ComfortSettings.REDUCED_SHAKE, -1));
        // Two toggles end at off again. A stored 0 instead of the fallback -1 shows that off is
        // written out and not left as a missing key.
        Assert.Equal(0, store.GetInt(ComfortSettings.REDUCED_FLASHING, -1));
        Assert.Equal("ON", Settings.reducedShakeText.Text);
        Assert.Equal(0f, SoundManager.Instance.SFXSource.Volume);
    }

    [Fact]
    public void Rating_from_the_settings_stops_the_prompt_for_good_and_the_contact_link_goes_through_the_safe_opener()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        var opened = new List<string>();
        // The launcher is shared by the whole process. Without the restore in the finally block,
        // later tests would keep using this fake.
        var launcher = DesktopPlatform.Launcher;
        // The address is the last argument, whatever the opener takes before it. Returning true
        // reports that the link was opened.
        DesktopPlatform.Launcher = (file, args) => { opened.Add(args[^1]); return true; };
        try
        {
            UIManager.ShowDialog(GameDefines.settingDialogPath);
            int buttons = SoundManager.Instance.normalSource.OneShotsPlayed;
            Settings.rateUs.Click();
            Settings.link.Click();
            Assert.False(DataManager.Instance.CanShowingRateUs());
            Assert.Equal(1, g.Scene.Settings.GetInt(DataManager.RATEUS_PREF, -1));
            // Two buttons were pressed but the count rises by one, so just one of the two presses
            // plays a one-shot on this source.
            Assert.Equal(buttons + 1, SoundManager.Instance.normalSource.OneShotsPlayed);
            var links = GameLinks.Of(g.Scene);
            Assert.Equal(new[] { links.Rate, links.Contact }, opened);    // on the desktop, the configured pages
            Assert.Equal("Opening " + links.Contact["mailto:".Length..], g.Scene.FindComponent<ScreenNotice>().Shown);
            Assert.Equal(DialogState.Show, Settings.state);

            DesktopPlatform.Launcher = (_, _) => false;                  // nothing here opens links
            Settings.link.Click();
            // Even when the launcher reports failure, the notice has to name the address.
            Assert.Contains(links.Contact["mailto:".Length..], g.Scene.FindComponent<ScreenNotice>().Shown);
            Assert.StartsWith("Nothing here opens links", g.Scene.FindComponent<ScreenNotice>().Shown);
        }
        finally { DesktopPlatform.Launcher = launcher; }
    }

    [Theory]
    [InlineData("no", 1)]
    [InlineData("ofCourse", 1)]
    [InlineData("later", 2)]
    public void Each_rate_us_answer_writes_its_flag_and_hides_the_prompt(string answer, int flag)
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        var prompt = UIManager.ShowDialog<RateUsDialog>(GameDefines.rateUsDialogPath);
        g.Frames(30);
        // Counted after the prompt has opened, so that only the answer's own press could change
        // it.
        int sounds = SoundManager.Instance.normalSource.OneShotsPlayed;
        (answer switch { "no" => prompt.no, "ofCourse" => prompt.ofCourse, _ => prompt.later }).Click();
        Assert.Equal(flag, g.Scene.Settings.GetInt(DataManager.RATEUS_PREF, -1));
        // Both flag values, 1 and 2, keep the prompt from being offered again at this point,
        // "later" included.
        Assert.False(DataManager.Instance.CanShowingRateUs());
        Assert.Equal(DialogState.Hide, prompt.state);
        Assert.Equal(sounds, SoundManager.Instance.normalSource.OneShotsPlayed);
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("{\"rate\": \"https://a.example/r\", \"contact\": \"mailto:me@a.example\"}", "https://a.example/r", "mailto:me@a.example")]
    [InlineData("{\"rate\": \"http://a.example/r\", \"contact\": \"javascript:alert(1)\"}", null, null)]
    [InlineData("{\"rate\": \"\", \"contact\": 5}", null, null)]
    [InlineData("{\"rate\": ", null, null)]
    [InlineData("[1, 2]", null, null)]
    public void The_links_file_sets_each_address_or_leaves_it_unset(string text, string rate, string contact)
    {
        // The rows fix the rules: https and mailto are accepted, http and javascript are not. A
        // missing text, an empty address, a number, cut-off JSON or an array at the root must give
        // null and not an exception.
        var links = GameLinks.Read(text, "Json/Links.json");
        Assert.Equal(rate, links.Rate);
        Assert.Equal(contact, links.Contact);
    }

    [Fact]
    public void Without_configured_links_the_buttons_that_would_open_them_are_hidden()
    {
        using var g = new GameFixture(autostart: false, waves: false);
        g.Frames(2);
        // Replaced before the show, because the buttons are shown or hidden when the dialog is
        // shown.
        GameLinks.Use(g.Scene, GameLinks.Read("{}", "test"));
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        Assert.False(Settings.rateUs.Entity.ActiveSelf);
        Assert.False(Settings.link.Entity.ActiveSelf);
        var prompt = UIManager.ShowDialog<RateUsDialog>(GameDefines.rateUsDialogPath);
        Assert.False(prompt.ofCourse.Entity.ActiveSelf);
        // The answers that need no link stay, so the prompt can still be dismissed.
        Assert.True(prompt.later.Entity.ActiveSelf);

        // Only the contact is set now: each button follows its own address, and showing the dialog
        // again brings a hidden button back.
        GameLinks.Use(g.Scene, GameLinks.Read("{\"contact\": \"https://a.example/c\"}", "test"));
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        Assert.False(Settings.rateUs.Entity.ActiveSelf);
        Assert.True(Settings.link.Entity.ActiveSelf);
    }
}
