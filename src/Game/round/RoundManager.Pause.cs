namespace Skitter;

/// <summary>Pause and continue: the whole game stops through the global time scale.</summary>
public sealed partial class RoundManager
{
    /// <summary>True while the game is paused by the pause button (or Escape, or the window losing focus).</summary>
    public static bool isPause;

    /// <summary>The gameplay scale that was current when the pause began; continuing brings it back.</summary>
    private static float preTimeScale = 1f;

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
