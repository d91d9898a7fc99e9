namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    /// <summary>The persistent key/value store of this run, or null when the run keeps nothing.</summary>
    public SettingsStore Settings { get; set; }

    /// <summary>The games service of this run (leaderboard and achievements), or null when it is switched off.</summary>
    public IGamesClient GamesClient { get; set; }
}
