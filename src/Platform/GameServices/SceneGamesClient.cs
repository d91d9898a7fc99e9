namespace Skitter.Platform.GameServices;

public static class SceneGamesClient
{
    extension(Scene scene)
    {
        /// <summary>
        /// The games service of this run (leaderboard and achievements), or null when it is switched
        /// off. It lives as long as the scene: its database or its worker go when the scene is disposed.
        /// </summary>
        public IGamesClient? GamesClient
        {
            get => scene.Service<IGamesClient>();
            set => scene.SetService(value, disposeWithScene: true);
        }
    }
}
