using System.Numerics;

namespace Skitter.Enemies;

/// <summary>
/// One enemy of a wave pattern. The public fields are the stored form, in this order, under these
/// names (see <see cref="LevelPatternWriter"/>).
/// </summary>
[Serializable]
public class EnemyData
{
    /// <summary>The enemy's kind; also selects the spawner that places it.</summary>
    public EnemyID id;

    /// <summary>World position at which the enemy is placed (z is kept but unused by the game).</summary>
    public Vector3 position;

    /// <summary>Rotation with which the enemy is placed. A pattern that leaves it out reads as all zeros.</summary>
    public Quaternion rotation;

    /// <summary>Scale the enemy had when the pattern was authored; kept for the authoring tool, never applied in play.</summary>
    public Vector3 scale;
}
