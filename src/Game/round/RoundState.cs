namespace Skitter.Round;

/// <summary>The round's state; only <see cref="Play"/> lets the player move and contacts count.</summary>
public enum RoundState
{
    Preparing = 0,
    Play = 1,
    PreFinish = 2,
    Finish = 3,
}
