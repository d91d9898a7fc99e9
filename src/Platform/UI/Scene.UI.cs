namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    private UISystem ui;

    /// <summary>The scene's interface: its canvases, touches, keyboard focus and drawing; made when first asked for.</summary>
    public UISystem UI => ui ??= new UISystem(this);
}
