namespace Skitter.Platform.Tweens;

public static class SceneTweens
{
    extension(Scene scene)
    {
        /// <summary>The scene's tweens; the runner joins the frame the first time it is asked for.</summary>
        public TweenRunner Tweens => scene.Service<TweenRunner>() ?? scene.SetService(new TweenRunner(scene));
    }
}
