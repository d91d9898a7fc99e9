using Skitter.Platform;

namespace Skitter.Services;

/// <summary>
/// Lowers the music while something stands over the round: the pause screen, the settings (from
/// anywhere) and the revival video. It follows what is on the screen each frame rather than being
/// told, so every way in and out of those screens is covered; the level glides on the real clock
/// (the round is frozen under them), and comes back as the round goes on.
/// </summary>
public sealed class MusicDucking : Component, IUpdate
{
    /// <summary>The music's level while ducked, against its level in play (0.4: about 8 dB lower).</summary>
    public float duckedLevel = 0.4f;

    /// <summary>Real seconds the level takes to glide from one to the other.</summary>
    public float glideSeconds = 0.3f;

    /// <summary>True when the music should be lowered now.</summary>
    public static bool ShouldDuck()
    {
        if (RoundManager.isPause) return true;
        if (AdsManager.Existing is { IsShowing: true }) return true;
        return UIManager.Find(GameDefines.settingDialogPath) is { } settings
            && settings.Entity.ActiveInHierarchy && settings.state != DialogState.Hide;
    }

    void IUpdate.Update()
    {
        if (SoundManager.Existing is not { } sound) return;
        float target = ShouldDuck() ? Math.Clamp(duckedLevel, 0f, 1f) : 1f;
        float current = sound.MusicDuck;
        if (current == target) return;
        float step = glideSeconds > 0f ? Time.UnscaledDeltaTime / glideSeconds : 1f;
        sound.MusicDuck = current < target ? Math.Min(target, current + step) : Math.Max(target, current - step);
    }
}
