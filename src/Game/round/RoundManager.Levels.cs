using System.Collections;
using Skitter.Platform;

namespace Skitter.Round;

/// <summary>Loading the wave patterns, once, for every round of the run.</summary>
public sealed partial class RoundManager
{
    /// <summary>The wave patterns in file order, shared with the spawner manager.</summary>
    public List<LevelData> levelsData = new();

    private void StartLevelLoading() => StartRoutine(CR_LoadLevels());

    private IEnumerator CR_LoadLevels()
    {
        if (levelsData.Count == 0)
        {
            string text = Scene.Resources.LoadText(jsonPath);   // null, with a warning, when missing or unreadable
            yield return null;
            // A missing or broken file leaves the game playable without waves, with the warnings saying why.
            levelsData.AddRange(LevelPatternReader.ReadAll(text, jsonPath));
            bool anyEnemy = false;
            for (int i = 0; i < levelsData.Count && !anyEnemy; i++) anyEnemy = levelsData[i].enemies.Count > 0;
            // Nothing would ever end a round: said once, the game still runs.
            if (levelsData.Count > 0 && !anyEnemy)
                Log.Warning($"{jsonPath}: none of its {levelsData.Count} patterns places an enemy; rounds will have no waves");
        }
        var spawner = SpawnerManager.Instance;
        spawner?.SetupLevels(levelsData);
    }
}
