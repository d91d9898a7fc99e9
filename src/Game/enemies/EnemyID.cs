namespace Skitter.Enemies;

/// <summary>
/// The enemy kinds. The value is what the level patterns file stores for an enemy and also the
/// index of the spawner that places that kind, so the numbers never change.
/// </summary>
public enum EnemyID
{
    Crab = 0,
    Red = 1,
    Ghost = 2,
    Bomber = 3,
}
