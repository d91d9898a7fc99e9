namespace Skitter.Platform.UI;

public static class SceneUI
{
    extension(Scene scene)
    {
        /// <summary>The scene's interface: its canvases, touches, keyboard focus and drawing; made when first asked for.</summary>
        public UISystem UI => scene.Service<UISystem>() ?? scene.SetService(new UISystem(scene));
    }
}
