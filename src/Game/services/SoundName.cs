namespace Skitter;

/// <summary>The game's sound effects.</summary>
public enum SoundName
{
    step,
    explosion,
    coin,
    powerup,
    lightning,
    button,
    countdown,
    lose,
}
