using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The settings, which are also the pause screen: music and sound switches (one button of each
/// pair shows, the one for the channel's state), their volumes, the comfort switches, rating, the
/// contact link and resume. The back key closes it; as the pause screen, its hide callback resumes
/// the round once the fade-out has ended.
/// </summary>
public sealed class SettingDialog : BaseTweenDialog, IOnEnable, IOnDisable
{
    /// <summary>The game's page in the phone store; opened only on Android.</summary>
    public const string PLAYSTORE_LINK = "market://details?id=game.skitter";

    /// <summary>Where players write to the makers.</summary>
    public const string CONTACT_LINK = "mailto:hello@skitter.example";

    public UIButton musicOn, musicOff, soundOn, soundOff, rateUs, resume, link;
    public UISlider musicVolume, soundVolume;
    public UILabel musicVolumeText, soundVolumeText;
    public UILabel reducedShakeText, reducedFlashingText;
    /// <summary>The resume button's caption: "RESUME" over a paused round, "DONE" elsewhere.</summary>
    public UILabel resumeText;

    private Action<UIFocusScope> onBack;
    private int shownFrame = -1;

    protected override void Awake()
    {
        base.Awake();
        onBack = Back;
        if (musicVolume != null) musicVolume.ValueChanged += v => { SoundManager.SetMusicVolume((int)MathF.Round(v)); ShowPercent(musicVolumeText, v); };
        if (soundVolume != null) soundVolume.ValueChanged += v => { SoundManager.SetSoundVolume((int)MathF.Round(v)); ShowPercent(soundVolumeText, v); };
    }

    void IOnEnable.OnEnable() => Scene.UI.BackPressed += onBack;

    void IOnDisable.OnDisable() => Scene.UI.BackPressed -= onBack;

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
        if (resumeText != null) resumeText.Text = input?.hideCallback == RoundManager.ContinueGame ? "RESUME" : "DONE";
        shownFrame = Time.FrameCount;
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
        SoundManager.PlayFx(SoundName.button);
    }

    public void ClickLink() => DesktopPlatform.OpenUrl(CONTACT_LINK);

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

    // The back key closes the settings when they are the top-most screen; not in the frame they
    // were opened in, when the same press (Escape pausing the round) is still being handled.
    private void Back(UIFocusScope top)
    {
        if (state == DialogState.Hide || Time.FrameCount <= shownFrame) return;
        var own = GetComponent<UIFocusScope>();
        if (own != null && top != own) return;
        OnHide();
    }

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
    }
}
