using System.Numerics;

namespace Skitter.Platform.UI;

public enum UIButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A button: shows a normal, hover, pressed and disabled look on its target graphic (a tint, and a
/// picture of its own for each state if given), sinks to <see cref="PressScale"/> while held and
/// springs back, and is activated when a press is released over it (sliding off first cancels it),
/// or by Enter or Space while it has the keyboard focus. Activation raises <see cref="Clicked"/> and
/// makes the calls of <see cref="OnClick"/>, which templates write as data.
/// Its looks run on real time, so they answer while the game is paused.
/// </summary>
public sealed class UIButton : Component, IUIPointerHandler, IAwake, IOnDisable
{
    /// <summary>The graphic that shows the state; the first graphic on this entity if not set.</summary>
    public UIGraphic Target;

    public Color NormalColor = Color.White;
    public Color HoverColor = new(0.93f, 0.93f, 0.93f, 1f);
    public Color PressedColor = new(0.76f, 0.76f, 0.76f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Pictures shown instead of the target image's own in these states; none keeps its own.</summary>
    public Texture HoverSprite, PressedSprite, DisabledSprite;

    /// <summary>Seconds a colour change takes.</summary>
    public float FadeDuration = 0.08f;

    /// <summary>The scale the button sinks to while pressed (1: it does not move).</summary>
    public float PressScale = 0.92f;

    /// <summary>Seconds to sink fully, and to spring back.</summary>
    public float PressDuration = 0.08f;

    /// <summary>The keyboard may focus it (in a focus scope).</summary>
    public bool Focusable = true;

    /// <summary>
    /// The focus mark drawn round it while it has the keyboard focus: a light band next to the
    /// button and a dark one outside it, <see cref="FocusWidth"/> pixels in all, starting
    /// <see cref="FocusGap"/> pixels out, with corners of <see cref="FocusCornerRadius"/> (half the
    /// button's smaller side or more: a circle).
    /// </summary>
    public Color FocusColor = Color.White;
    public Color FocusOutline = new(0.08f, 0.06f, 0.05f, 1f);
    public float FocusWidth = 14f;
    public float FocusGap = 4f;
    public float FocusCornerRadius = 24f;

    public List<UICall> OnClick = new();

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Shown with the disabled look while still taking presses: an offer the player cannot take yet,
    /// which says why when pressed (a price the coins do not cover).
    /// </summary>
    public bool Dimmed;

    /// <summary>Raised on every activation, before the calls of <see cref="OnClick"/>.</summary>
    public event Action Clicked;

    public UIButtonState State { get; private set; }

    /// <summary>True while a touch that began on the button is held.</summary>
    public bool IsHeld => held;

    public bool IsFocused => Scene != null && Scene.UI.Focused == this;

    /// <summary>How far the press animation has sunk, 0 to 1.</summary>
    public float PressAmount => press;

    private bool held, inside;
    private float press;
    private bool scaled;
    private Vector2 restScale;
    private Color tint = Color.White;
    private bool tintSet;

    void IAwake.Awake()
    {
        Target ??= Entity.GetComponent<UIGraphic>();
        for (int i = 0; i < OnClick.Count; i++)
        {
            var call = OnClick[i];
            string problem = call == null ? "an empty call" : call.Bind();
            if (problem != null) Log.Error($"button {UIPaths.Describe(Entity)}: {problem}");
        }
    }

    void IOnDisable.OnDisable()
    {
        held = false;
        inside = false;
        press = 0f;
        if (scaled) { Entity.LocalScale = restScale; scaled = false; }
        tint = NormalColor;
        tintSet = true;
        State = UIButtonState.Normal;
        ApplyLook(UIButtonState.Normal);
    }

    // ---- touches ---------------------------------------------------------------------

    void IUIPointerHandler.OnPointerDown(in UIPointer pointer) { held = true; inside = true; }

    void IUIPointerHandler.OnPointerDrag(in UIPointer pointer) => inside = pointer.Inside;

    void IUIPointerHandler.OnPointerUp(in UIPointer pointer)
    {
        bool activate = held && pointer.Inside;
        held = false;
        inside = false;
        if (activate) Activate();
    }

    /// <summary>Presses the button as a key would: a quick sink and spring, then activation. Nothing if it cannot be pressed now.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable || !UISystem.InteractableInHierarchy(Entity)) return false;
        press = 1f;
        Activate();
        return true;
    }

    private void Activate()
    {
        try { Clicked?.Invoke(); }
        catch (Exception ex) { Log.Error($"button {UIPaths.Describe(Entity)}: a click handler failed: {ex}"); }
        for (int i = 0; i < OnClick.Count; i++)
        {
            var call = OnClick[i];
            if (call == null || !call.IsBound) continue;
            try { call.Invoke(); }
            catch (Exception ex) { Log.Error($"button {UIPaths.Describe(Entity)}: {call.Target?.GetType().Name}.{call.Method} failed: {ex}"); }
        }
    }

    // ---- looks (run by the layout walk, every frame the button is shown) ---------------

    internal void Animate(float realDelta, bool groupInteractable, bool hovered, bool focused)
    {
        bool enabled = Interactable && groupInteractable;
        if (!enabled) { held = false; inside = false; }
        var state = !enabled ? UIButtonState.Disabled
            : held && inside ? UIButtonState.Pressed
            : hovered || focused ? UIButtonState.Hover
            : UIButtonState.Normal;
        if (Dimmed && state != UIButtonState.Pressed) state = UIButtonState.Disabled;
        State = state;

        var wanted = state switch
        {
            UIButtonState.Hover => HoverColor,
            UIButtonState.Pressed => PressedColor,
            UIButtonState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        if (!tintSet || !(FadeDuration > 0f)) { tint = wanted; tintSet = true; }
        else tint = Toward(tint, wanted, realDelta / FadeDuration);
        ApplyLook(state);

        float target = state == UIButtonState.Pressed ? 1f : 0f;
        float step = PressDuration > 0f ? realDelta / PressDuration : 1f;
        press = press < target ? Math.Min(target, press + step) : Math.Max(target, press - step);
        if (press > 0f && !scaled) { restScale = Entity.LocalScale; scaled = true; }
        if (!scaled) return;
        if (press <= 0f) { Entity.LocalScale = restScale; scaled = false; return; }
        float eased = 1f - (1f - press) * (1f - press);
        Entity.LocalScale = restScale * (1f - (1f - PressScale) * eased);
    }

    /// <summary>Each channel moves by at most <paramref name="step"/>, so a change of look takes <see cref="FadeDuration"/> at most.</summary>
    private static Color Toward(Color from, Color to, float step) => new(
        Step(from.R, to.R, step), Step(from.G, to.G, step), Step(from.B, to.B, step), Step(from.A, to.A, step));

    private static float Step(float from, float to, float step) =>
        from < to ? Math.Min(to, from + step) : Math.Max(to, from - step);

    private void ApplyLook(UIButtonState state)
    {
        if (Target == null) return;
        Target.stateTint = tint;
        if (Target is UIImage image)
        {
            image.spriteOverride = state switch
            {
                UIButtonState.Hover => HoverSprite,
                UIButtonState.Pressed => PressedSprite ?? HoverSprite,
                UIButtonState.Disabled => DisabledSprite,
                _ => null,
            };
        }
    }
}
