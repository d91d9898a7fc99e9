namespace Skitter.Platform.Storage;

/// <summary>Where the game keeps its data on each system: the user's data folder, by the system's own rules.</summary>
public static class DataFolders
{
    /// <summary>The user's data folder for the game on this system (not created here); see <see cref="TryDefault"/>.</summary>
    public static string Default() =>
        TryDefault(out string folder, out _) ? folder : Path.Combine(Path.GetTempPath(), "skitter-no-home");

    /// <summary>
    /// The user's data folder for the game on this system, or false with the reason when the system
    /// gives no sound place for it (HOME unset, relative or missing): a save must never land in
    /// whatever folder the game happened to be started from.
    /// </summary>
    public static bool TryDefault(out string folder, out string problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            folder = string.IsNullOrEmpty(appData) ? null : Path.Combine(appData, "Skitter");
            if (folder == null) problem = "the system names no application data folder";
            return folder != null;
        }
        // A relative XDG_DATA_HOME is invalid and is to be ignored.
        string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!OperatingSystem.IsMacOS() && !string.IsNullOrEmpty(dataHome) && Path.IsPathFullyQualified(dataHome))
        {
            folder = Path.Combine(dataHome, "skitter");
            return true;
        }
        string home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home) || !Directory.Exists(home))
        {
            folder = null;
            problem = string.IsNullOrEmpty(home)
                ? "HOME is not set"
                : $"the home folder HOME={home} {(Path.IsPathFullyQualified(home) ? "does not exist" : "is not an absolute path")}";
            return false;
        }
        folder = OperatingSystem.IsMacOS()
            ? Path.Combine(home, "Library", "Application Support", "Skitter")
            : Path.Combine(home, ".local", "share", "skitter");
        return true;
    }
}
