using System.Numerics;

namespace Skitter.Platform.UI;

/// <summary>
/// The interface of a scene. Every frame, after the game's own updates, it hands touches to the
/// element under them, moves the keyboard focus, then lays out every canvas; the scene then draws the
/// canvases over the world. Touches are judged against the layout the player saw (the last frame's),
/// and the floating joystick asks here whether a touch belongs to the interface, so a touch the
/// interface takes never moves the character.
/// </summary>
public sealed partial class UISystem
{
    /// <summary>The sorting order of the popup root made by <see cref="PopupRoot"/>.</summary>
    public const int PopupSortingOrder = 1000;

    private readonly Scene scene;
    private readonly List<UICanvas> canvases = new();
    private readonly Func<Vector2, bool> overInterface;
    private int registrations;
    private FloatingJoystick joystick;
    private int joystickSearchedAt = -1;

    internal UISystem(Scene scene)
    {
        this.scene = scene;
        overInterface = IsPointerOverInterface;
        scene.LateSystems.Add(Tick);
        scene.Overlays.Add(Draw);
    }

    public Scene Scene => scene;

    /// <summary>The enabled canvases, in drawing order.</summary>
    public IReadOnlyList<UICanvas> Canvases => canvases;

    /// <summary>
    /// The screen-space root above every other canvas, where dialogs and floating texts go: the
    /// canvas marked <see cref="UICanvas.IsPopupRoot"/>, or a new one made here if the scene has none.
    /// </summary>
    public Entity PopupRoot
    {
        get
        {
            for (int i = canvases.Count - 1; i >= 0; i--)
                if (canvases[i].IsPopupRoot && canvases[i].IsAlive) return canvases[i].Entity;
            var root = scene.CreateEntity("Popup Root");
            var canvas = root.AddComponent<UICanvas>();
            canvas.IsPopupRoot = true;
            canvas.SortingOrder = PopupSortingOrder;
            SortCanvases();
            return root;
        }
    }

    internal void Add(UICanvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registration = registrations++;
        canvases.Add(canvas);
        SortCanvases();
        joystickSearchedAt = -1;
    }

    internal void Remove(UICanvas canvas)
    {
        canvases.Remove(canvas);
        if (pressed != null && pressed.Entity != null && IsUnder(pressed.Entity, canvas.Entity)) Cancel(scene.Input.PointerPosition);
    }

    /// <summary>The frame's interface work, run among the scene's late systems.</summary>
    private void Tick()
    {
        WireJoystick();
        HandlePointer();
        HandleKeys();
        Layout();
        KeepFocus();
    }

    /// <summary>Lays out every canvas now (the frame does this itself; for code that builds an interface and measures it at once).</summary>
    public void LayoutNow() => Layout();

    /// <summary>True when a touch at this virtual-screen point would be taken by the interface.</summary>
    public bool IsPointerOverInterface(Vector2 screenPoint) => HitTest(screenPoint) != null;

    /// <summary>Lets the scene's joystick ask the interface about touches (unless something else already answers it).</summary>
    private void WireJoystick()
    {
        if (joystick != null && joystick.IsAlive) return;
        int count = scene.EntityCount;
        if (count == joystickSearchedAt) return;
        joystickSearchedAt = count;
        joystick = scene.FindComponent<FloatingJoystick>();
        if (joystick != null && joystick.IsPointerOverInterface == null) joystick.IsPointerOverInterface = overInterface;
    }

    // Overlays last, popup roots before them, then by sorting order, then by when they were enabled. Insertion sort: no garbage, linear when in order.
    private void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(canvases[j], c)) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool DrawsAfter(UICanvas a, UICanvas b)
    {
        if (a.IsOverlay != b.IsOverlay) return a.IsOverlay;
        if (a.IsPopupRoot != b.IsPopupRoot) return a.IsPopupRoot;
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder > b.SortingOrder;
        return a.registration > b.registration;
    }

    internal static bool IsUnder(Entity e, Entity ancestor)
    {
        for (var p = e; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>False when a group on the entity or above it switches buttons off.</summary>
    public static bool InteractableInHierarchy(Entity e)
    {
        for (var p = e; p != null; p = p.Parent)
        {
            var comps = p.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not UIGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}
