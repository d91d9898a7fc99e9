namespace Skitter.Platform.Storage;

public static class SceneSettings
{
    extension(Scene scene)
    {
        /// <summary>The persistent key/value store of this run, or null when the run keeps nothing.</summary>
        public SettingsStore? Settings
        {
            get => scene.Service<SettingsStore>();
            set => scene.SetService(value);
        }
    }
}
