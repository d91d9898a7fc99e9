namespace Skitter.Services;

/// <summary>The game's sounds, by the name code asks for them with.</summary>
public enum SoundName
{
    /// <summary>Not played as an effect: the music track.</summary>
    soundtrack = 0,
    step = 1,
    button = 2,
    coin = 3,
    shield = 4,
    normalExplosion = 5,
    item = 6,
}
