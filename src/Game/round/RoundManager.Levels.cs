using System.Collections;
using Skitter.Platform;

namespace Skitter;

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
        }
        var spawner = SpawnerManager.Instance;
        spawner?.SetupLevels(levelsData);
    }
}
