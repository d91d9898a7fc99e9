using System.Numerics;

namespace Skitter.Platform.UI;

// The keyboard: Tab and the arrows move the focus among the buttons of the top-most open focus
// scope, Enter and Space press the focused button, Escape is the back key. A gamepad's stick
// flicked one way moves the focus as an arrow does (its buttons arrive as keys from the host).
public sealed partial class UISystem
{
    private UIButton focused;
    private UIFocusScope topScope;
    private UIFocusScope lastTopScope;
    private readonly List<UIButton> candidates = new();

    // A flick counts once: the stick must come back near the middle before the next one.
    private const float FlickOut = 0.6f, FlickBack = 0.35f;
    private bool stickOut;

    /// <summary>The button with the keyboard focus, or null.</summary>
    public UIButton Focused => focused;

    /// <summary>
    /// Whether the focus mark is drawn: from the first key that works the menus until the pointer
    /// presses (someone using the mouse does not need the mark), and again at the next such key.
    /// </summary>
    public bool FocusVisible { get; private set; } = true;

    /// <summary>The top-most open focus scope as last laid out, or null.</summary>
    public UIFocusScope TopFocusScope => topScope != null && topScope.IsActiveAndEnabled ? topScope : null;

    /// <summary>Raised when Escape is pressed, with the top-most open focus scope (null when none is open).</summary>
    public event Action<UIFocusScope> BackPressed;

    private int keysTakenFrame = -1;

    /// <summary>
    /// A text field being typed into has this frame's keys: Tab, the arrows, Enter, Space and Escape
    /// then neither move the focus, nor press a button, nor count as the back key.
    /// </summary>
    public void TakeKeys() => keysTakenFrame = scene.Time.FrameCount;

    /// <summary>The field being typed into, or null: keys that mean something elsewhere are letters there.</summary>
    public UITextField Typing { get; internal set; }

    /// <summary>How far one press of Left or Right moves a focused slider, as a share of its range.</summary>
    public const float SliderStep = 0.05f;

    /// <summary>Gives a button the focus; it keeps it only while it is a focusable button of the top-most scope.</summary>
    public void SetFocus(UIButton button) => focused = button;

    private void HandleKeys()
    {
        var input = scene.Input;
        if (input.PointerPressed) FocusVisible = false;
        if (input.IsPressed(Key.Tab) || input.IsPressed(Key.Left) || input.IsPressed(Key.Right) || input.IsPressed(Key.Up)
            || input.IsPressed(Key.Down) || input.IsPressed(Key.Enter) || input.IsPressed(Key.Space)) FocusVisible = true;
        var flick = Flick(input.GamepadStick);
        if (flick != Vector2.Zero) FocusVisible = true;
        if (keysTakenFrame == scene.Time.FrameCount) return;
        if (input.IsPressed(Key.Escape))
        {
            try { BackPressed?.Invoke(TopFocusScope); }
            catch (Exception ex) { Log.Error($"a back-key handler failed: {ex}"); }
        }
        var scope = TopFocusScope;
        if (scope == null) return;
        if (focused != null && !CanFocus(focused, scope)) focused = null;

        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        // Left and Right move a focused slider's value; Up, Down and Tab still leave it.
        var slider = focused != null ? focused.Entity.GetComponent<UISlider>() : null;
        if (slider != null && slider.Interactable && (input.IsPressed(Key.Left) || input.IsPressed(Key.Right)))
            slider.Step(input.IsPressed(Key.Right) ? SliderStep : -SliderStep);
        else if (input.IsPressed(Key.Tab)) MoveInOrder(scope, shift ? -1 : 1);
        else if (input.IsPressed(Key.Right)) MoveToward(scope, Vector2.UnitX);
        else if (input.IsPressed(Key.Left)) MoveToward(scope, -Vector2.UnitX);
        else if (input.IsPressed(Key.Up)) MoveToward(scope, Vector2.UnitY);
        else if (input.IsPressed(Key.Down)) MoveToward(scope, -Vector2.UnitY);
        else if (flick != Vector2.Zero) MoveToward(scope, flick);

        // Alt+Enter belongs to the window (fullscreen), not to the focused button.
        bool alt = input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt);
        if (((input.IsPressed(Key.Enter) && !alt) || input.IsPressed(Key.Space)) && focused != null) focused.Click();
    }

    /// <summary>The way the stick was just flicked (its stronger axis), or zero.</summary>
    private Vector2 Flick(Vector2 stick)
    {
        float length = stick.Length();
        if (length < FlickBack) { stickOut = false; return Vector2.Zero; }
        if (stickOut || !(length > FlickOut)) return Vector2.Zero;
        stickOut = true;
        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private Vector2 focusedAt;
    private bool hasFocusedAt;

    /// <summary>
    /// After the layout. A newly top-most scope focuses the button it had when another scope opened
    /// over it, or else its first button; a scope that closes forgets its button. A focused button
    /// that goes away inside the scope (an item bought to its last level) hands the focus to the
    /// button nearest to where it was.
    /// </summary>
    private void KeepFocus()
    {
        var scope = TopFocusScope;
        if (!ReferenceEquals(scope, lastTopScope))
        {
            if (lastTopScope != null && Component.Alive(lastTopScope))
                lastTopScope.Remembered = IsOpen(lastTopScope) ? focused : null;
            lastTopScope = scope;
            var back = scope?.Remembered;
            if (scope != null) scope.Remembered = null;
            focused = back != null && CanFocus(back, scope) ? back
                : scope != null && scope.First != null && CanFocus(scope.First, scope) ? scope.First : null;
            hasFocusedAt = false;
            NoteFocusPlace();
            return;
        }
        if (focused != null && (scope == null || !CanFocus(focused, scope)))
            focused = scope != null && hasFocusedAt ? Nearest(scope, focusedAt) : null;
        NoteFocusPlace();
    }

    private void NoteFocusPlace()
    {
        if (focused == null) return;
        var rect = focused.Entity.GetComponent<UIRect>();
        if (rect == null || !rect.IsLaidOut) return;
        focusedAt = rect.ScreenCenter;
        hasFocusedAt = true;
    }

    // Still up and taking touches (covered by another scope, perhaps), as opposed to closed or closing.
    private static bool IsOpen(UIFocusScope scope)
    {
        if (!scope.IsActiveAndEnabled) return false;
        for (var p = scope.Entity; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIGroup g && g.IsActiveAndEnabled && (!g.Interactable || !g.BlocksTouches)) return false;
        }
        return true;
    }

    private UIButton Nearest(UIFocusScope scope, Vector2 at)
    {
        Collect(scope);
        UIButton best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            float d = Vector2.DistanceSquared(CenterOf(candidates[i]), at);
            if (d < bestDistance) { bestDistance = d; best = candidates[i]; }
        }
        return best;
    }

    private static bool CanFocus(UIButton b, UIFocusScope scope)
    {
        if (!Component.Alive(b) || !b.IsActiveAndEnabled || !b.Focusable || !b.Interactable) return false;
        if (!IsUnder(b.Entity, scope.Entity) || !InteractableInHierarchy(b.Entity)) return false;
        var rect = b.Entity.GetComponent<UIRect>();
        return rect != null && rect.IsLaidOut;
    }

    /// <summary>Tab: the next (or previous) button in drawing order, round the end.</summary>
    private void MoveInOrder(UIFocusScope scope, int step)
    {
        Collect(scope);
        if (candidates.Count == 0) return;
        int at = focused != null ? candidates.IndexOf(focused) : -1;
        if (at < 0) { focused = Default(scope, step < 0); return; }
        focused = candidates[(at + step + candidates.Count) % candidates.Count];
    }

    /// <summary>
    /// An arrow: the nearest button that way, favouring ones straight ahead. Only buttons within
    /// about 63 degrees of the arrow count as "that way" (one twice as far aside as ahead does not);
    /// none that way keeps the focus.
    /// </summary>
    private void MoveToward(UIFocusScope scope, Vector2 direction)
    {
        Collect(scope);
        if (candidates.Count == 0) return;
        if (focused == null || !candidates.Contains(focused)) { focused = Default(scope, false); return; }
        var from = CenterOf(focused);
        UIButton best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == focused) continue;
            var v = CenterOf(c) - from;
            float ahead = Vector2.Dot(v, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            if (aside > 2f * ahead) continue;
            float score = ahead + 2f * aside;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) focused = best;
    }

    private UIButton Default(UIFocusScope scope, bool last)
    {
        if (scope.First != null && candidates.Contains(scope.First)) return scope.First;
        return last ? candidates[^1] : candidates[0];
    }

    private static Vector2 CenterOf(UIButton b) => b.Entity.GetComponent<UIRect>().ScreenCenter;

    private void Collect(UIFocusScope scope)
    {
        candidates.Clear();
        CollectUnder(scope.Entity, scope);
    }

    private void CollectUnder(Entity e, UIFocusScope scope)
    {
        var comps = e.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIButton b && CanFocus(b, scope)) candidates.Add(b);
        for (int i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            if (child.ActiveInHierarchy) CollectUnder(child, scope);
        }
    }
}
