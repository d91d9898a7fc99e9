using System.Numerics;

namespace Skitter.Platform.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value in a range shown as a bar: the fill rectangle's anchors follow the value along the
/// track (the fill's parent), and a handle, if any, sits at the value. Dragging on it sets the value
/// when it is interactable; code sets it through <see cref="Value"/>, which clamps to the range.
/// </summary>
public sealed class UISlider : Component, IUIPointerHandler, IAwake
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>The bar that grows with the value; its parent is the track.</summary>
    public UIRect FillRect;

    /// <summary>A knob placed at the value along its parent.</summary>
    public UIRect HandleRect;

    public bool Interactable { get; set; } = true;

    /// <summary>Raised when the value changes through <see cref="Value"/> or a drag.</summary>
    public event Action<float> ValueChanged;

    private float value;
    private bool ready;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? Math.Clamp((value - MinValue) / (MaxValue - MinValue), 0f, 1f) : 0f;
        set => Value = MinValue + (MaxValue - MinValue) * (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>Moves the value by <paramref name="share"/> of the range (a key press), at least one whole step.</summary>
    public void Step(float share)
    {
        float delta = (MaxValue - MinValue) * share;
        if (WholeNumbers && MathF.Abs(delta) < 1f) delta = MathF.Sign(share);
        Value = value + delta;
    }

    void IAwake.Awake()
    {
        ready = true;
        float wanted = value;
        value = float.NaN;
        Set(wanted, notify: false);
        UpdateVisuals();
    }

    private void Set(float v, bool notify)
    {
        // Data sets the value before the range may be read: it is clamped when the slider wakes.
        if (!ready) { value = v; return; }
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v.Equals(value)) return;
        value = v;
        UpdateVisuals();
        if (notify) ValueChanged?.Invoke(v);
    }

    /// <summary>Moves the fill and the handle to the value (the layout walk calls this before placing them).</summary>
    internal void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin; var max = FillRect.AnchorMax;
            if (reverse) { SetAxis(ref min, axis, 1f - n); SetAxis(ref max, axis, 1f); }
            else { SetAxis(ref min, axis, 0f); SetAxis(ref max, axis, n); }
            FillRect.AnchorMin = min; FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin; var max = HandleRect.AnchorMax;
            float at = reverse ? 1f - n : n;
            SetAxis(ref min, axis, at); SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min; HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    // ---- touches ---------------------------------------------------------------------

    void IUIPointerHandler.OnPointerDown(in UIPointer pointer) => DragTo(pointer.Position);
    void IUIPointerHandler.OnPointerDrag(in UIPointer pointer) => DragTo(pointer.Position);
    void IUIPointerHandler.OnPointerUp(in UIPointer pointer) { }

    private void DragTo(Vector2 screen)
    {
        var track = FillRect?.ParentRect ?? HandleRect?.ParentRect ?? Entity.GetComponent<UIRect>();
        if (track == null || !track.IsLaidOut || !track.TryFromScreen(screen, out var local)) return;
        var r = track.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float span = horizontal ? r.Width : r.Height;
        if (!(span > 0f)) return;
        float n = horizontal ? (local.X - r.X) / span : (local.Y - r.Y) / span;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) n = 1f - n;
        NormalizedValue = n;
    }
}
