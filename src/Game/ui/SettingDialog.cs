using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The settings, which are also the pause screen: music and sound switches (one button of each
/// pair shows, the one for the channel's state), their volumes, the comfort switches, rating, the
/// contact link and resume. The back key closes it; as the pause screen, its hide callback resumes
/// the round once the fade-out has ended.
/// </summary>
public sealed class SettingDialog : BaseTweenDialog
{
    /// <summary>The game's page in the phone store; opened only on Android.</summary>
    public const string PLAYSTORE_LINK = "market://details?id=game.skitter";


    public UIButton musicOn, musicOff, soundOn, soundOff, rateUs, resume, link;
    public UISlider musicVolume, soundVolume;
    public UILabel musicVolumeText, soundVolumeText;
    public UILabel reducedShakeText, reducedFlashingText;
    /// <summary>The two comfort switches' faces, and the pictures that tell on from off at a glance.</summary>
    public UIImage reducedShakeSwitch, reducedFlashingSwitch;
    public Texture switchOn, switchOff;
    /// <summary>The resume button's caption: "RESUME" over a paused round, "DONE" elsewhere.</summary>
    public UILabel resumeText;

    protected override void Awake()
    {
        base.Awake();
        if (musicVolume != null) musicVolume.ValueChanged += v => { SoundManager.SetMusicVolume((int)MathF.Round(v)); ShowPercent(musicVolumeText, v); };
        if (soundVolume != null) soundVolume.ValueChanged += v => { SoundManager.SetSoundVolume((int)MathF.Round(v)); ShowPercent(soundVolumeText, v); };
    }

    public override void OnShow(DialogInput input)
    {
        var sound = SoundManager.Instance;
        bool soundIsOn = sound == null || sound.IsSoundOn, musicIsOn = sound == null || sound.IsMusicOn;
        ShowPair(soundOn, soundOff, soundIsOn);
        ShowPair(musicOn, musicOff, musicIsOn);
        musicVolume?.SetValueWithoutNotify(sound?.MusicVolume ?? 100);
        soundVolume?.SetValueWithoutNotify(sound?.SoundVolume ?? 100);
        ShowPercent(musicVolumeText, sound?.MusicVolume ?? 100);
        ShowPercent(soundVolumeText, sound?.SoundVolume ?? 100);
        ShowSwitches();
        // A button with nowhere to go is not offered.
        var links = GameLinks.Of(Scene);
        rateUs?.Entity.SetActive(links.Rate != null || DesktopPlatform.OperatingSystem == "Android");
        link?.Entity.SetActive(links.Contact != null);
        if (resumeText != null) resumeText.Text = input?.hideCallback == RoundManager.ContinueGame ? "RESUME" : "DONE";
        base.OnShow(input);
    }

    // ---- buttons --------------------------------------------------------------------------

    public void SetMusic(bool isOn)
    {
        SoundManager.SetMusic(isOn);
        ShowPair(musicOn, musicOff, isOn);
    }

    public void SetSound(bool isOn)
    {
        SoundManager.SetSound(isOn);
        ShowPair(soundOn, soundOff, isOn);
    }

    public void ClickRateUs()
    {
        DataManager.Instance?.MakeNeverShow();
        if (DesktopPlatform.OperatingSystem == "Android") DesktopPlatform.OpenUrl(PLAYSTORE_LINK);
        else GameLinks.Open(Scene, GameLinks.Of(Scene).Rate);
        SoundManager.PlayFx(SoundName.button);
    }

    /// <summary>Opens the makers' contact page or mail address, and says on screen which.</summary>
    public void ClickLink() => GameLinks.Open(Scene, GameLinks.Of(Scene).Contact);

    public void Resume() => OnHide();

    public void ToggleReducedShake()
    {
        ComfortSettings.ReducedShake = !ComfortSettings.ReducedShake;
        ShowSwitches();
    }

    public void ToggleReducedFlashing()
    {
        ComfortSettings.ReducedFlashing = !ComfortSettings.ReducedFlashing;
        ShowSwitches();
    }

    // ---- showing --------------------------------------------------------------------------

    public override void Back() => OnHide();

    private static void ShowPair(UIButton on, UIButton off, bool isOn)
    {
        on?.Entity.SetActive(isOn);
        off?.Entity.SetActive(!isOn);
    }

    private static void ShowPercent(UILabel label, float percent)
    {
        if (label != null) label.Text = ((int)MathF.Round(percent)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    private void ShowSwitches()
    {
        if (reducedShakeText != null) reducedShakeText.Text = ComfortSettings.ReducedShake ? "ON" : "OFF";
        if (reducedFlashingText != null) reducedFlashingText.Text = ComfortSettings.ReducedFlashing ? "ON" : "OFF";
        ShowSwitch(reducedShakeSwitch, ComfortSettings.ReducedShake);
        ShowSwitch(reducedFlashingSwitch, ComfortSettings.ReducedFlashing);
    }

    private void ShowSwitch(UIImage face, bool on)
    {
        var picture = on ? switchOn : switchOff;
        if (face != null && picture != null) face.Sprite = picture;
    }
}
