namespace Skitter.Platform;

public sealed partial class Scene
{
    /// <summary>The persistent key/value store of this run, or null when the run keeps nothing.</summary>
    public SettingsStore Settings { get; set; }
}
