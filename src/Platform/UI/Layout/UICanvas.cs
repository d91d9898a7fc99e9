using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// The root of an interface tree, on a top-level entity. Its rectangle is the whole virtual screen;
/// the tree beneath is laid out in reference pixels and scaled to the screen by <see cref="Scale"/>,
/// so layouts made for the 1080 × 1920 reference fit any screen shape. Canvases draw over the world
/// in <see cref="SortingOrder"/> (the popup root above them all); within a canvas, children draw
/// after their parent and later siblings over earlier ones.
/// </summary>
public sealed class UICanvas : Component, IAwake, IOnEnable, IOnDisable
{
    public Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>How the scale follows the screen: 0 by width, 1 by height, between them a blend (in log space).</summary>
    public float Match = 0.5f;

    public int SortingOrder;

    /// <summary>The popup root: drawn above every other canvas and its own order, for dialogs and floating texts.</summary>
    public bool IsPopupRoot;

    /// <summary>Drawn above everything, the popup root included: a screen that takes the whole game over (a playing video).</summary>
    public bool IsOverlay;

    /// <summary>The screen the canvas covers, in virtual-screen pixels; the virtual screen unless set.</summary>
    public Vector2? ScreenSize;

    internal int registration;
    private bool warnedParent;

    public UIRect Rect { get; private set; }

    /// <summary>Virtual-screen pixels per reference pixel.</summary>
    public float Scale
    {
        get
        {
            var screen = ScreenSize ?? Screen.Size;
            var reference = ReferenceResolution;
            if (!(reference.X > 0) || !(reference.Y > 0) || !(screen.X > 0) || !(screen.Y > 0)) return 1f;
            float match = Math.Clamp(float.IsFinite(Match) ? Match : 0.5f, 0f, 1f);
            float logWidth = MathF.Log2(screen.X / reference.X), logHeight = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    void IAwake.Awake()
    {
        Rect = Entity.GetComponent<UIRect>() ?? Entity.AddComponent<UIRect>();
    }

    void IOnEnable.OnEnable() => Scene.UI.Add(this);

    void IOnDisable.OnDisable() => Scene.UI.Remove(this);

    /// <summary>Lays out the root rectangle only (the screen at the canvas scale).</summary>
    internal void LayoutRoot()
    {
        if (Entity.Parent != null && !warnedParent)
        {
            warnedParent = true;
            Log.Warning($"canvas '{Entity.Name}' is under '{Entity.Parent.Name}': a canvas covers the screen and belongs at the top of the scene");
        }
        Rect ??= Entity.GetComponent<UIRect>() ?? Entity.AddComponent<UIRect>();
        Rect.LayoutAsRoot(ScreenSize ?? Screen.Size, Scale);
    }
}
