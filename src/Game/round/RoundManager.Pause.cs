namespace Skitter.Round;

/// <summary>Pause and continue: the whole game stops through the global time scale.</summary>
public sealed partial class RoundManager
{
    /// <summary>True while the game is paused by the pause button (or Escape, or the window losing focus).</summary>
    public static bool isPause;

    /// <summary>The gameplay scale that was current when the pause began; continuing brings it back.</summary>
    private static float preTimeScale = 1f;

    /// <summary>
    /// The one rule for when a round can be paused, by the pause button, Escape or the window losing
    /// focus alike: from the moment the play bar is up (the glide home and the count-down included)
    /// until the round ends, and not over the revival offer, which has its own answer to wait for.
    /// </summary>
    public static bool CanPause =>
        UIManager.Find(GameDefines.playDialogPath) is { state: not DialogState.Hide }
        && State is RoundState.Preparing or RoundState.Play
        && !TimeScaleRule.RevivalOfferOpen;

    public static void PauseGame()
    {
        // A second pause would save the frozen scale and lose the real one.
        if (isPause) return;
        isPause = true;
        preTimeScale = TimeScaleRule.GameplayScale;
        TimeScaleRule.SetPaused(true);
    }

    public static void ContinueGame()
    {
        if (!isPause) return;
        isPause = false;
        TimeScaleRule.GameplayScale = preTimeScale;
        TimeScaleRule.SetPaused(false);
    }
}
