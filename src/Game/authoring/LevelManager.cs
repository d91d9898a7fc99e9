using System.Globalization;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// The level authoring tool's operations: it captures the enemies placed in the scene as a wave
/// pattern and appends it to the patterns file, overwrites a pattern of the file, loads one back
/// into the scene to edit, clears what it placed, and saves a small picture of each pattern it
/// writes. Its paths start with "Assets/Resources/", which stands for <see cref="content"/>.
/// Every write replaces its file in one step (a temporary file renamed over it), so a crash leaves
/// the old file or the new one; nothing is written outside the content folder. What it does, and
/// why it did not, goes to <see cref="Notes"/> and the log.
/// </summary>
public sealed partial class LevelManager : Component
{
    /// <summary>The width of a pattern's picture, in pixels.</summary>
    public static int ssWidth = 108;

    /// <summary>The height of a pattern's picture, in pixels.</summary>
    public static int ssHeight = 192;

    /// <summary>The depth-buffer bits of the off-screen target the picture is drawn in.</summary>
    public static int bitType = 16;

    /// <summary>The folder "Assets/Resources/" stands for.</summary>
    public ContentFolder content;

    /// <summary>Whose templates build loaded enemies; the scene's when not set.</summary>
    public SpawnerManager spawnerManager;

    /// <summary>The view a picture shows (the game's camera view); the main camera's at creation when not set.</summary>
    public Vector2 pictureCenter;
    public float pictureSize;

    /// <summary>Everything reported so far, oldest first.</summary>
    public List<AuthoringNote> Notes { get; } = new();

    /// <summary>Raised with each report as it is made.</summary>
    public event Action<AuthoringNote> Noted;

    /// <summary>Raised with the pattern number when its picture has been written.</summary>
    public event Action<int> PictureSaved;

    public static string JsonPath() => ContentFolder.AssetPrefix + "Json/LevelsData.json";

    public static string JsonResourcePath() => "Json/LevelsData";

    public static string ScreenshotPath(int levelNumber) =>
        ContentFolder.AssetPrefix + "Screenshots/" + levelNumber.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The part of <paramref name="name"/> before its first '(', trimmed: a copy's base name.</summary>
    public string TrimName(string name)
    {
        if (name == null) return "";
        int paren = name.IndexOf('(');
        return (paren < 0 ? name : name[..paren]).Trim();
    }

    private SpawnerManager Spawners => Component.Alive(spawnerManager) ? spawnerManager : spawnerManager = Scene.FindComponent<SpawnerManager>();

    private void Note(LogLevel level, string text)
    {
        var note = new AuthoringNote(level, text);
        Notes.Add(note);
        Log.Write(level, "authoring: " + text);
        Noted?.Invoke(note);
    }
}
