namespace Skitter.Platform.UI;

/// <summary>
/// Something an interface element draws (an image, a label). It draws inside its entity's
/// <see cref="UIRect"/> with <see cref="Color"/>, faded by the opacity groups above it; with
/// <see cref="RaycastTarget"/> it also takes the touches that land on it, so they reach the button
/// or slider it belongs to and never the world beneath.
/// </summary>
public abstract class UIGraphic : Component, IAwake
{
    public Color Color = Color.White;

    /// <summary>Takes touches that land on it (and so keeps them from the joystick).</summary>
    public bool RaycastTarget = true;

    // A button showing its state through this graphic tints it here, leaving Color to the game.
    internal Color stateTint = Color.White;
    private UIRect rect;

    public UIRect Rect => rect ??= Entity.GetComponent<UIRect>() ?? Entity.AddComponent<UIRect>();

    void IAwake.Awake()
    {
        _ = Rect;
        OnAwake();
    }

    protected virtual void OnAwake() { }

    /// <summary>The colour to draw with: <see cref="Color"/>, the state tint and the groups' opacity.</summary>
    protected Color DrawColor(float opacity)
    {
        var c = Color * stateTint;
        c.A *= opacity;
        return c;
    }

    /// <summary>Draws the graphic; <paramref name="opacity"/> is the product of the groups above it.</summary>
    internal abstract void Draw(IRenderer renderer, float opacity);
}
