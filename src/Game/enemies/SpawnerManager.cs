namespace Skitter;

/// <summary>The wave driver's relays. The arena has no waves yet, so they do nothing.</summary>
public static class SpawnerManager
{
    /// <summary>Clears every enemy with its effect.</summary>
    public static void DespawnAllWithEffect() { }

    /// <summary>Starts the lightning strikes on the enemies on the field.</summary>
    public static void Lightning() { }
}
