using System.Globalization;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

// The scene side: what the tool placed, building a pattern into the scene and capturing it back.
public sealed partial class LevelManager
{
    private readonly List<EnemyAI> found = new();
    private readonly List<Entity> entities = new();

    /// <summary>
    /// Removes the enemies the tool placed and the containers it made for them. Nothing else goes:
    /// not an enemy someone else put in the scene, nor a root that holds other things.
    /// </summary>
    public void ClearScene()
    {
        entities.Clear();
        Scene.GetEntities(entities);
        for (int i = 0; i < entities.Count; i++)
        {
            var e = entities[i];
            if (e.IsDestroyed) continue;
            // A placed enemy taken out of its container still belongs to the tool.
            bool mine = e.GetComponent<AuthoringContainer>() != null || (e.GetComponent<PlacedEnemy>() != null && AuthoringContainer.Of(e) == null);
            if (mine) Scene.Destroy(e);
        }
        entities.Clear();
    }

    /// <summary>The enemies the tool placed that are in the scene now, in the scene's order.</summary>
    public List<EnemyAI> PlacedEnemies(List<EnemyAI> into)
    {
        found.Clear();
        Scene.FindComponents(found);
        for (int i = 0; i < found.Count; i++)
        {
            var e = found[i].Entity;
            if (AuthoringContainer.Of(e) != null || e.GetComponent<PlacedEnemy>() != null) into.Add(found[i]);
        }
        found.Clear();
        return into;
    }

    /// <summary>Clears the scene and builds pattern <paramref name="levelNumber"/> of the file in it. A failure leaves the scene as it was.</summary>
    public void LoadLevel(int levelNumber)
    {
        // The scene keeps what the designer has in it until the pattern is found: a mistyped number must not wipe unsaved work.
        if (!TryFindPattern(levelNumber, "load", out var pieces, out int index, out _)) return;
        // What the reader leaves out of the pattern (an enemy of an unknown kind) is not in the scene, so an overwrite drops it.
        var leftOut = new List<string>();
        pieces.TryPattern(index, out _, out _, leftOut);
        foreach (string s in leftOut) Note(LogLevel.Warning, $"pattern {levelNumber}: {s}; overwriting the pattern drops it");
        ClearScene();
        var pattern = LoadObjectAndData(levelNumber, pieces.Texts(), Spawners);
        Note(LogLevel.Info, $"loaded pattern {levelNumber}: {pattern?.enemies.Count ?? 0} enemies, time {Format(pattern?.time ?? 0f)}");
        KeepAsSaved();
        Loaded?.Invoke(pattern);
    }

    /// <summary>Raised with the pattern <see cref="LoadLevel"/> has just built.</summary>
    public event Action<LevelData> Loaded;

    /// <summary>
    /// Builds pattern <paramref name="level"/> from the file's pieces: a container "Level" and the number,
    /// holding a copy of each enemy's template at its stored position, scale and rotation. Answers
    /// the pattern, or null when no piece holds it (the empty container stays). Pieces that are not
    /// patterns, and enemies no spawner can make, are passed over with a warning.
    /// </summary>
    public static LevelData LoadObjectAndData(int level, string[] data, SpawnerManager spawnerManager)
    {
        var scene = spawnerManager?.Scene ?? Scene.Active ?? throw new InvalidOperationException("no scene to load a pattern into");
        var container = scene.CreateEntity("Level" + level.ToString(CultureInfo.InvariantCulture));
        container.AddComponent<AuthoringContainer>();
        if (data == null) return null;
        for (int i = 0; i < data.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(data[i])) continue;
            if (!LevelPatternReader.TryRead(data[i], out var pattern, out string reason))
            {
                Log.Warning($"authoring: piece {i} is not a valid pattern and is passed over: {reason}");
                continue;
            }
            if (pattern.levelNumber != level) continue;
            Build(scene, pattern, spawnerManager, container);
            return pattern;
        }
        return null;
    }

    private static void Build(Scene scene, LevelData pattern, SpawnerManager spawners, Entity container)
    {
        for (int k = 0; k < pattern.enemies.Count; k++) Place(scene, pattern.enemies[k], spawners, container, k);
    }

    /// <summary>A copy of the enemy's template under <paramref name="container"/>, where the record puts it; null when no spawner makes its kind.</summary>
    public static Entity Place(Scene scene, EnemyData data, SpawnerManager spawners, Entity container, int index = -1)
    {
        var template = TemplateOf(spawners, data.id);
        if (template == null)
        {
            Log.Warning($"authoring: enemy {(index >= 0 ? index.ToString(CultureInfo.InvariantCulture) + " " : "")}of kind {(int)data.id} has no spawner template; it is left out");
            return null;
        }
        var e = scene.Instantiate(template, new Vector2(data.position.X, data.position.Y), 0f, container);
        e.Position = new Vector2(data.position.X, data.position.Y);
        // A record without a scale (all zeros) would make the enemy invisible: it keeps its template's.
        if (data.scale.X != 0f || data.scale.Y != 0f) e.LocalScale = new Vector2(data.scale.X, data.scale.Y);
        e.Rotation = Spawner.RotationOf(data.rotation);
        e.AddComponent<PlacedEnemy>().Remember(data);
        return e;
    }

    /// <summary>The template the spawner of <paramref name="id"/> places, or null.</summary>
    public static Template TemplateOf(SpawnerManager spawners, EnemyID id)
    {
        int i = (int)id;
        if (spawners == null || i < 0 || i >= spawners.spawners.Count) return null;
        return spawners.spawners[i]?.prefab;
    }

    /// <summary>The scene's placed enemies as one compact pattern object.</summary>
    private string GetLevelData(int currentLevel, float time) => LevelPatternWriter.Write(Capture(currentLevel, time));

    private string kept = "";

    /// <summary>The placed enemies as they stand now are the ones in the file (just saved, overwritten or loaded).</summary>
    private void KeepAsSaved() => kept = EnemiesText();

    private string EnemiesText() => PlacedEnemies(new List<EnemyAI>()).Count == 0 ? "" : LevelPatternWriter.Write(Capture(0, 0f));

    /// <summary>True when enemies are placed that differ from what was last saved, overwritten or loaded.</summary>
    public bool HasUnsavedEnemies => EnemiesText() is { Length: > 0 } now && now != kept;

    /// <summary>The scene's placed enemies as a pattern.</summary>
    public LevelData Capture(int currentLevel, float time)
    {
        var pattern = new LevelData { levelNumber = currentLevel, time = time };
        var enemies = PlacedEnemies(new List<EnemyAI>());
        for (int i = 0; i < enemies.Count; i++) pattern.enemies.Add(PlacedEnemy.Capture(enemies[i]));
        return pattern;
    }

    private static string Format(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
