using Skitter.Platform;

namespace Skitter.Data;

/// <summary>
/// The player's comfort switches, kept in the settings store beside the sound switches: a calmer
/// camera shake and calmer flashing (the bomber's ring, the lightning, the combo badge's rays).
/// Both are off by default. They change only what is drawn, never the random draws or the round.
/// </summary>
public static class ComfortSettings
{
    public const string REDUCED_SHAKE = "reducedShake";
    public const string REDUCED_FLASHING = "reducedFlashing";

    /// <summary>How much of the shake is left when it is reduced.</summary>
    public const float SHAKE_SHARE = 0.25f;

    /// <summary>The shortest blink (seconds each way) while flashing is reduced: under three flashes a second.</summary>
    public const float CALM_BLINK = 0.2f;

    public static bool ReducedShake
    {
        get => Get(REDUCED_SHAKE);
        set => Set(REDUCED_SHAKE, value);
    }

    public static bool ReducedFlashing
    {
        get => Get(REDUCED_FLASHING);
        set => Set(REDUCED_FLASHING, value);
    }

    /// <summary>The camera shake's size as the player wants it.</summary>
    public static float ShakeScale => ReducedShake ? SHAKE_SHARE : 1f;

    private static bool Get(string key) => Scene.Active?.Settings?.GetInt(key, 0) == 1;

    private static void Set(string key, bool on) => Scene.Active?.Settings?.SetInt(key, on ? 1 : 0);
}
