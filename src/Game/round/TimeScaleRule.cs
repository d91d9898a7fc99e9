using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// The one rule for the global time scale: 0 while the game is paused or the revival offer is open,
/// otherwise the gameplay scale (1, a slow motion, or the developer's x2). Everything that wants a
/// different speed changes one of these inputs and the rule writes the scale, so no writer can
/// unfreeze a game that another froze.
/// </summary>
public static class TimeScaleRule
{
    private static float gameplayScale = 1f;

    /// <summary>The speed of play when nothing freezes it. Non-finite or negative values read as 1.</summary>
    public static float GameplayScale
    {
        get => gameplayScale;
        set { gameplayScale = float.IsFinite(value) && value >= 0f ? value : 1f; Apply(); }
    }

    public static bool Paused { get; private set; }

    public static bool RevivalOfferOpen { get; private set; }

    public static bool IsFrozen => Paused || RevivalOfferOpen;

    /// <summary>The scale the rule gives now.</summary>
    public static float Current => IsFrozen ? 0f : gameplayScale;

    public static void SetPaused(bool paused) { Paused = paused; Apply(); }

    public static void SetRevivalOfferOpen(bool open) { RevivalOfferOpen = open; Apply(); }

    public static void Reset()
    {
        gameplayScale = 1f;
        Paused = false;
        RevivalOfferOpen = false;
        Apply();
    }

    private static void Apply()
    {
        var scene = Scene.Active;
        if (scene != null) scene.Time.TimeScale = Current;
    }
}
