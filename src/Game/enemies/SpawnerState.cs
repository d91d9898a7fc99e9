namespace Skitter.Enemies;

/// <summary>Where the wave loop is: patterns in file order, then random ones.</summary>
public enum SpawnerState
{
    Increment = 0,
    Random = 1,
}
