using System.Diagnostics;
using System.Reflection;

namespace Skitter.Server.Verify;

/// <summary>
/// The game this server plays submitted rounds back with: by default the Skitter.dll built with
/// the server (its path is baked into the server at build time), or "Verify:Game". Its version is
/// the one replays name (the game's informational version, commit included).
/// </summary>
public sealed class GameBuild
{
    /// <summary>Null when no game was found: rounds are then refused with a clear answer.</summary>
    public string Path { get; }
    public string Version { get; }
    public bool Found => Path != null;

    private GameBuild(string path, string version)
    {
        Path = path;
        Version = version;
    }

    /// <summary>The game at <paramref name="configured"/> or the one built with the server; one not <see cref="Found"/> when there is none.</summary>
    public static GameBuild Find(string configured)
    {
        string path = string.IsNullOrWhiteSpace(configured) ? BuiltWith() : System.IO.Path.GetFullPath(configured);
        if (path == null || !File.Exists(path)) return new GameBuild(null, null);
        string version = FileVersionInfo.GetVersionInfo(path).ProductVersion;
        return string.IsNullOrEmpty(version) ? new GameBuild(null, null) : new GameBuild(path, version);
    }

    private static string BuiltWith() => typeof(GameBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "SkitterGame")?.Value;
}
