using System.Numerics;

namespace Skitter.Platform.UI;

// Touches: the top-most graphic that takes touches is hit, and the nearest handler at or above it
// gets the press; the handler that took a press hears its drag and its release even outside itself.
public sealed partial class UISystem
{
    private Component pressed;
    private Component hovered;
    private double pressHoldUntil = double.NegativeInfinity;
    private bool pressSeen;

    /// <summary>
    /// For <paramref name="seconds"/> of real time from now, a new press reaches no element (it still
    /// counts as over the interface, so it does not move the character either). A screen that has just
    /// opened or closed asks for this: the second press of a double click must not act on whatever
    /// screen is up by then. Before the pointer was ever pressed there is no such second press to
    /// fear, so nothing is held: the first screen of a run takes the first click at once.
    /// </summary>
    public void HoldPresses(float seconds)
    {
        if (!pressSeen) return;
        double until = scene.Time.RealTimeExact + seconds;
        if (until > pressHoldUntil) pressHoldUntil = until;
    }

    /// <summary>True while presses are being held back after a screen change.</summary>
    public bool PressesHeld => scene.Time.RealTimeExact < pressHoldUntil;

    /// <summary>Presses an element took (a button went down, a slider was grabbed), since the scene began.</summary>
    public int PressesTaken { get; private set; }

    /// <summary>The handler holding the current press (a button or slider), or null.</summary>
    public Component Pressed => pressed;

    /// <summary>The handler under the mouse while no press is held (or the held one while over it), or null.</summary>
    public Component Hovered => hovered;

    /// <summary>The top-most graphic that takes a touch at this virtual-screen point, or null (the touch goes to the world).</summary>
    public UIGraphic HitTest(Vector2 screenPoint)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitWalk(canvas.Entity, screenPoint, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The handler a touch on <paramref name="graphic"/> goes to: the nearest at its entity or above it, within its canvas.</summary>
    public static Component HandlerOf(UIGraphic graphic)
    {
        if (graphic == null) return null;
        for (var e = graphic.Entity; e != null; e = e.Parent)
        {
            var comps = e.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUIPointerHandler && comps[i].IsActiveAndEnabled) return comps[i];
            if (e.GetComponent<UICanvas>() != null) break;
        }
        return null;
    }

    private static UIGraphic HitWalk(Entity e, Vector2 p, bool blocks)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGroup g || !g.IsActiveAndEnabled) continue;
            blocks = g.IgnoreParentGroups ? g.BlocksTouches : blocks && g.BlocksTouches;
        }
        // Later children draw over earlier ones and over their parent: they are hit first.
        for (int i = e.ChildCount - 1; i >= 0; i--)
        {
            var child = e.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            var hit = HitWalk(child, p, blocks);
            if (hit != null) return hit;
        }
        if (!blocks) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is UIGraphic graphic && graphic.RaycastTarget && graphic.IsActiveAndEnabled && graphic.Rect.ContainsScreenPoint(p))
                return graphic;
        }
        return null;
    }

    private void HandlePointer()
    {
        var input = scene.Input;
        var at = input.PointerPosition;
        if (pressed != null && !StillPressable(pressed, input)) Cancel(at);
        if (input.PointerPressed) pressSeen = true;

        if (input.PointerPressed && input.HasFocus && pressed == null && !PressesHeld)
        {
            // A touch takes the keyboard's focus away; the focus comes back with the next key.
            focused = null;
            var target = HandlerOf(HitTest(at));
            if (target != null && ((IUIPointerHandler)target).Interactable && InteractableInHierarchy(target.Entity))
            {
                pressed = target;
                PressesTaken++;
                ((IUIPointerHandler)target).OnPointerDown(new UIPointer(at, true));
            }
        }

        if (pressed != null)
        {
            var handler = (IUIPointerHandler)pressed;
            bool inside = ReferenceEquals(HandlerOf(HitTest(at)), pressed);
            if (input.PointerHeld) handler.OnPointerDrag(new UIPointer(at, inside));
            else
            {
                pressed = null;
                handler.OnPointerUp(new UIPointer(at, inside));
            }
            hovered = pressed != null && inside ? pressed : null;
        }
        else hovered = input.HasFocus && !input.PointerHeld ? HandlerOf(HitTest(at)) : null;
    }

    private static bool StillPressable(Component c, InputState input) =>
        input.HasFocus && c.IsActiveAndEnabled && ((IUIPointerHandler)c).Interactable && InteractableInHierarchy(c.Entity);

    /// <summary>Ends the held press without a release over it (nothing is activated).</summary>
    private void Cancel(Vector2 at)
    {
        var handler = pressed as IUIPointerHandler;
        pressed = null;
        handler?.OnPointerUp(new UIPointer(at, false));
    }
}
