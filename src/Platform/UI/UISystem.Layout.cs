namespace Skitter.Platform.UI;

// The frame's layout walk: every canvas top-down in drawing order. On its way it runs the buttons'
// looks (their press animation changes their scale, so before they are placed), keeps sliders'
// bars on their values, and notes the top-most open focus scope.
public sealed partial class UISystem
{
    private float walkDelta;
    private UIFocusScope walkScope;

    private void Layout()
    {
        walkDelta = scene.Time.UnscaledDeltaTime;
        walkScope = null;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.LayoutRoot();
            bool interactable = true, blocks = true;
            Visit(canvas.Entity, ref interactable, ref blocks);
            LayoutChildren(canvas.Entity, canvas.Rect, interactable, blocks);
        }
        topScope = walkScope;
    }

    private void LayoutChildren(Entity e, UIRect rect, bool interactable, bool blocks)
    {
        for (int i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            if (!child.ActiveInHierarchy) continue;
            bool ci = interactable, cb = blocks;
            Visit(child, ref ci, ref cb);
            var childRect = RectOf(child);
            childRect.Layout(rect);
            LayoutChildren(child, childRect, ci, cb);
        }
    }

    private void Visit(Entity e, ref bool interactable, ref bool blocks)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups) { interactable = g.Interactable; blocks = g.BlocksTouches; }
            else { interactable &= g.Interactable; blocks &= g.BlocksTouches; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UIButton button:
                    button.Animate(walkDelta, interactable, ReferenceEquals(hovered, button), ReferenceEquals(focused, button));
                    break;
                case UISlider slider:
                    slider.UpdateVisuals();
                    break;
                case UIFocusScope scope when interactable && blocks:
                    walkScope = scope;
                    break;
            }
        }
    }

    /// <summary>The element's rectangle; an entity under a canvas without one is a plain container spanning its parent.</summary>
    private static UIRect RectOf(Entity e)
    {
        var rect = e.GetComponent<UIRect>();
        if (rect != null) return rect;
        rect = e.AddComponent<UIRect>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        return rect;
    }
}
