using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// The rectangle of an interface element, laid out inside its parent's rectangle in reference pixels
/// (the canvas's 1080 × 1920 reference, y up). The anchors are fractions of the parent's rectangle:
/// equal anchors pin the element to one point of the parent and <see cref="SizeDelta"/> is its size;
/// spread anchors stretch it with the parent and <see cref="SizeDelta"/> is added to the anchored span.
/// <see cref="AnchoredPosition"/> moves the pivot from its anchored place.
///
/// The layout writes the entity's local position (the pivot in the parent's space), so the entity's
/// scale and rotation turn the element about its pivot, and <see cref="Entity.Position"/> is the pivot
/// in virtual-screen pixels. Moving the entity by its position (a tween, a script) moves the element:
/// the layout takes the move into <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    // What the last layout found: the rectangle about the pivot, and the pivot's place on the screen.
    private Rect rect;
    internal Vector2 screenPosition;
    internal Vector2 screenScale = Vector2.One;
    internal float screenRotation;
    private float cos = 1f, sin;
    private Vector2 writtenLocal;
    private Entity writtenParent;
    internal bool laidOut;
    internal int layoutFrame = -1;
    internal float canvasScale = 1f;

    /// <summary>The rectangle in the element's own reference pixels, about its pivot (the pivot is at 0, 0).</summary>
    public Rect Rect => rect;

    /// <summary>The laid-out size in reference pixels.</summary>
    public Vector2 Size => rect.Size;

    /// <summary>True once a layout has placed the element (it is hit and drawn only then).</summary>
    public bool IsLaidOut => laidOut;

    /// <summary>The lower-left edge offsets from the anchors (as the anchors and size delta give them).</summary>
    public Vector2 OffsetMin => AnchoredPosition - SizeDelta * Pivot;

    /// <summary>The upper-right edge offsets from the anchors.</summary>
    public Vector2 OffsetMax => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);

    /// <summary>Sets both edge offsets from the anchors at once, keeping the pivot where it is on the element.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        SizeDelta = offsetMax - offsetMin;
        AnchoredPosition = offsetMin + SizeDelta * Pivot;
    }

    /// <summary>Stretches over the whole parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Pins to one point of the parent (anchors and pivot there) with a size.</summary>
    public void Pin(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
    }

    // ---- screen space --------------------------------------------------------------

    /// <summary>A point of the element's own space (reference pixels about the pivot) on the virtual screen.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        float x = local.X * screenScale.X, y = local.Y * screenScale.Y;
        return new Vector2(screenPosition.X + x * cos - y * sin, screenPosition.Y + x * sin + y * cos);
    }

    /// <summary>A virtual-screen point in the element's own space; false when the element is squashed flat.</summary>
    public bool TryFromScreen(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (screenScale.X == 0f || screenScale.Y == 0f) return false;
        float dx = screen.X - screenPosition.X, dy = screen.Y - screenPosition.Y;
        float x = dx * cos + dy * sin, y = -dx * sin + dy * cos;
        local = new Vector2(x / screenScale.X, y / screenScale.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>True when the virtual-screen point falls on the laid-out rectangle (scale and rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        laidOut && TryFromScreen(screen, out var local) && rect.Contains(local);

    /// <summary>The box round the element on the virtual screen.</summary>
    public Rect ScreenBounds
    {
        get
        {
            var a = ToScreen(rect.Position);
            var b = ToScreen(new Vector2(rect.XMax, rect.Y));
            var c = ToScreen(new Vector2(rect.XMax, rect.YMax));
            var d = ToScreen(new Vector2(rect.X, rect.YMax));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return new Rect(min, max - min);
        }
    }

    /// <summary>The middle of the rectangle on the virtual screen.</summary>
    public Vector2 ScreenCenter => ToScreen(rect.Position + rect.Size * 0.5f);

    /// <summary>The scale from reference pixels to virtual-screen pixels here (canvas, parents and own scale).</summary>
    public Vector2 ScreenScale => screenScale;

    public float ScreenRotation => screenRotation;

    /// <summary>The pivot on the virtual screen (laid out first if it has not been yet).</summary>
    public Vector2 ScreenPosition
    {
        get { if (!laidOut) LayoutNow(); return screenPosition; }
    }

    /// <summary>
    /// Puts the pivot at a virtual-screen point at once, laying out the parents first if need be:
    /// an element made at a point of the screen, such as a floating score over a broken enemy.
    /// </summary>
    public void PlaceAt(Vector2 screenPoint)
    {
        LayoutNow();
        var parent = ParentRect;
        if (parent == null) { Entity.LocalPosition = screenPoint; return; }
        if (!parent.TryFromScreen(screenPoint, out var inParent)) return;
        AnchoredPosition += inParent - Entity.LocalPosition;
        Entity.LocalPosition = inParent;
        writtenLocal = inParent;
        if (laidOut) Place(parent);
    }

    /// <summary>Lays out this element and the chain of parents above it now, not waiting for the frame's layout.</summary>
    public void LayoutNow()
    {
        if (Entity == null) return;
        var parent = ParentRect;
        if (parent != null) { parent.LayoutNow(); Layout(parent); return; }
        var canvas = Entity.GetComponent<UICanvas>();
        if (canvas != null) canvas.LayoutRoot();
    }

    /// <summary>The UI rectangle of the parent entity, or null at a canvas root.</summary>
    internal UIRect ParentRect => Entity.Parent?.GetComponent<UIRect>();

    // ---- layout (called by the canvas walk) --------------------------------------------

    /// <summary>Places this element inside <paramref name="parent"/>'s laid-out rectangle.</summary>
    internal void Layout(UIRect parent)
    {
        var e = Entity;
        // A move of the entity since the last layout (a tween of its position) is kept.
        if (laidOut && writtenParent == e.Parent && e.LocalPosition != writtenLocal)
            AnchoredPosition += e.LocalPosition - writtenLocal;

        var p = parent.rect;
        var min = p.Position + p.Size * AnchorMin;
        var max = p.Position + p.Size * AnchorMax;
        var size = max - min + SizeDelta;
        size = new Vector2(MathF.Max(0f, size.X), MathF.Max(0f, size.Y));
        var pivotAt = min + (max - min) * Pivot + AnchoredPosition;
        rect = new Rect(-Pivot * size, size);

        e.LocalPosition = pivotAt;
        writtenLocal = pivotAt;
        writtenParent = e.Parent;
        canvasScale = parent.canvasScale;
        Place(parent);
    }

    /// <summary>Lays out a canvas root: the whole screen, at the canvas scale.</summary>
    internal void LayoutAsRoot(Vector2 screenSize, float scale)
    {
        var e = Entity;
        var size = screenSize / scale;
        rect = new Rect(-Pivot * size, size);
        e.LocalPosition = Pivot * screenSize;
        e.LocalScale = new Vector2(scale, scale);
        writtenLocal = e.LocalPosition;
        writtenParent = e.Parent;
        screenPosition = e.LocalPosition;
        screenScale = e.LocalScale;
        canvasScale = scale;
        SetRotation(e.LocalRotation);
        laidOut = true;
        layoutFrame = Scene.Time.FrameCount;
    }

    private void Place(UIRect parent)
    {
        var e = Entity;
        var local = e.LocalPosition * parent.screenScale;
        screenPosition = parent.screenPosition + new Vector2(local.X * parent.cos - local.Y * parent.sin, local.X * parent.sin + local.Y * parent.cos);
        screenScale = parent.screenScale * e.LocalScale;
        SetRotation(parent.screenRotation + e.LocalRotation);
        laidOut = true;
        layoutFrame = Scene.Time.FrameCount;
    }

    private void SetRotation(float degrees)
    {
        screenRotation = degrees;
        if (degrees == 0f) { cos = 1f; sin = 0f; return; }
        float r = degrees * Geometry.Deg2Rad;
        cos = MathF.Cos(r);
        sin = MathF.Sin(r);
    }
}
