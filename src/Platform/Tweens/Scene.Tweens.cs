namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    private TweenRunner tweenRunner;

    /// <summary>The scene's tweens; the runner joins the frame the first time it is asked for.</summary>
    public TweenRunner Tweens => tweenRunner ??= new TweenRunner(this);
}
