using Skitter.Platform;

namespace Skitter.App;

/// <summary>Sets the authoring tool up in the game's scene (--author): its content folder, its operations and its editor.</summary>
public static class AuthoringMode
{
    /// <summary>
    /// The folder the tool edits: the one given, or this checkout's src/Game/resources found above
    /// the running program. Null with <paramref name="error"/> when there is none to edit.
    /// </summary>
    public static ContentFolder ContentFor(CommandLine options, out string error)
    {
        error = null;
        string dir = options.AuthorDir ?? ContentFolder.FindRepositoryResources(AppContext.BaseDirectory);
        if (dir == null)
        {
            error = "no content folder to edit: this program is not inside a checkout; give one with --author DIR";
            return null;
        }
        if (!Directory.Exists(dir))
        {
            error = $"the content folder {dir} does not exist";
            return null;
        }
        return new ContentFolder(dir);
    }

    /// <summary>A save folder of its own for the tool's plays, so testing patterns never touches the player's record.</summary>
    public static string PlayDataFolder() =>
        Path.Combine(Path.GetTempPath(), "skitter-authoring-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Removes the plays' save folder at the end of the run (best effort: what cannot go stays in the temp folder).</summary>
    public static void RemovePlayData()
    {
        try { Directory.Delete(PlayDataFolder(), recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Adds the tool to a scene built from the game's start-up scene.</summary>
    public static AuthoringTool Install(Scene scene, ContentFolder content, bool botSteers)
    {
        var e = scene.CreateEntity("Authoring");
        var manager = e.AddComponent<LevelManager>();
        manager.content = content;
        var tool = e.AddComponent<AuthoringTool>();
        tool.levelManager = manager;
        tool.botSteers = botSteers;
        return tool;
    }
}
