namespace Skitter.Player;

/// <summary><see cref="Play"/>: alive and in play. <see cref="Revival"/>: before the first round and after a death that was not revived.</summary>
public enum PlayerState
{
    Revival = 0,
    Play = 1,
}
