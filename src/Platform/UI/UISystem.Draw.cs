namespace Skitter.Platform.UI;

// Drawing: canvases in order, each tree parent first, siblings in order, faded by its groups; the
// focused button gets its focus mark over it.
public sealed partial class UISystem
{
    private void Draw(IRenderer renderer)
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled) DrawTree(canvas.Entity, renderer, 1f, FocusVisible ? Focused : null);
        }
    }

    private static void DrawTree(Entity e, IRenderer renderer, float opacity, UIButton focus)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGroup g || !g.IsActiveAndEnabled) continue;
            opacity = g.IgnoreParentGroups ? g.ClampedAlpha : opacity * g.ClampedAlpha;
        }
        if (opacity <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic graphic && graphic.IsActiveAndEnabled) graphic.Draw(renderer, opacity);
        for (int i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            if (child.ActiveInHierarchy) DrawTree(child, renderer, opacity, focus);
        }
        // Over the button and its caption, under whatever is drawn after it.
        if (focus != null && ReferenceEquals(focus.Entity, e) && focus.IsActiveAndEnabled) FocusRing.Draw(renderer, focus, opacity);
    }
}
