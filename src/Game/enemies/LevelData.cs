namespace Skitter.Enemies;

/// <summary>
/// One wave pattern: enemies placed together. The public fields are the stored form, in this order,
/// under these names (see <see cref="LevelPatternWriter"/>).
/// </summary>
[Serializable]
public class LevelData
{
    /// <summary>The pattern's number in the authoring tool; the game ignores it (file order is play order).</summary>
    public int levelNumber;

    /// <summary>Start time in seconds; only the difference to the next pattern's time is used, as the pause after this one.</summary>
    public float time;

    /// <summary>The enemies placed together, in this order. Owned by this record.</summary>
    public List<EnemyData> enemies = new();
}
