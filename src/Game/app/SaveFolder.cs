using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// Chooses the run's data folder and owns it until the run ends: the folder given with --data-dir,
/// the authoring tool's own one with --author, a throw-away one for a bot run without either (a balance run must never raise the player's best), or
/// the user's data folder. The folder is locked for this process; a second copy of the game on the
/// same folder runs without saving and says so on screen, so the two never overwrite each other.
/// At quit everything is flushed to disk, then the lock is let go (and a throw-away folder removed).
/// </summary>
public sealed class SaveFolder : Component, IApplicationQuit
{
    private DataFolderLock folderLock;
    private bool throwaway;

    /// <summary>The store of the run, with its folder locked (or saving refused, with the reason on the store).</summary>
    public static SettingsStore Open(CommandLine options, out DataFolderLock folderLock, out bool throwaway)
    {
        throwaway = false;
        // The level authoring tool's test plays keep their own folder, apart from the player's.
        string folder = options.DataDir ?? (options.Author ? AuthoringMode.PlayDataFolder() : null);
        string refusal = null;
        if (folder == null && options.Bot)
        {
            folder = Path.Combine(Path.GetTempPath(), $"skitter-bot-{Environment.ProcessId}-{Guid.NewGuid():N}");
            throwaway = true;
        }
        if (folder == null && !DataFolders.TryDefault(out folder, out string problem))
        {
            // Never the working folder: a save there would be found by nobody. Play goes on unsaved.
            folder = Path.Combine(Path.GetTempPath(), $"skitter-unsaved-{Environment.ProcessId}-{Guid.NewGuid():N}");
            throwaway = true;
            refusal = $"Progress can't be saved: {problem}. Start the game with --data-dir DIR to keep it.";
            Console.Error.WriteLine($"skitter: {problem}; progress is not saved this run (use --data-dir DIR)");
        }

        folderLock = DataFolderLock.Take(folder);
        var store = new SettingsStore(folder);
        if (folderLock.State == DataFolderLock.Outcome.HeldByAnother)
        {
            refusal ??= $"Another copy of Skitter is using {store.Folder}: progress in this window is not saved.";
            Log.Warning($"{folderLock.Problem}; this copy runs without saving");
            folderLock.Dispose();
            folderLock = null;
        }
        // Without the lock nothing is written; a lock that cannot be had now (a full disk, something
        // in its place) is tried again at every save, and the player is told why meanwhile.
        else store.GuardWith(folderLock);
        if (refusal != null) store.RefuseSaving(refusal);
        return store;
    }

    /// <summary>Whether saves of this run go to a folder removed at its end.</summary>
    public bool IsThrowaway => throwaway;

    /// <summary>Takes over what <see cref="Open"/> gave, to let go of it when the run ends.</summary>
    public void Own(DataFolderLock heldLock, bool removeAtEnd)
    {
        folderLock = heldLock;
        throwaway = removeAtEnd;
    }

    void IApplicationQuit.OnApplicationQuit()
    {
        var store = Scene.Settings;
        store?.Close();
        folderLock?.Dispose();
        folderLock = null;
        if (throwaway && store != null)
        {
            try { Directory.Delete(store.Folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
