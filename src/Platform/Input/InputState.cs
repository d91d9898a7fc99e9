using System.Numerics;

namespace Skitter.Platform.Input;

/// <summary>
/// The input of the current frame, filled by the host (the window, or a script in headless runs)
/// before anything else in the frame reads it. Pointer positions are in virtual-screen pixels
/// with y running up from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    /// <summary>Key codes run below this.</summary>
    public const int KeyCount = 512;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] wasHeld = new bool[KeyCount];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    private bool pointerWasHeld;

    /// <summary>How far the mouse wheel turned this frame, in notches (positive away from the user).</summary>
    public float WheelDelta { get; private set; }

    // Characters typed this frame, in order; kept in one buffer so typing makes no garbage.
    private readonly char[] typed = new char[32];
    private int typedCount;

    /// <summary>The characters typed this frame, in order (what the keyboard layout makes of the keys).</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedCount);

    /// <summary>The left stick of the first gamepad, each axis in [-1, 1], y up.</summary>
    public Vector2 GamepadStick { get; private set; }

    /// <summary>False while the window does not have the keyboard focus.</summary>
    public bool HasFocus { get; private set; } = true;
    public bool FocusLost { get; private set; }

    public bool IsHeld(Key k) => (uint)k < KeyCount && held[(int)k];
    public bool IsPressed(Key k) => (uint)k < KeyCount && held[(int)k] && !wasHeld[(int)k];
    public bool IsReleased(Key k) => (uint)k < KeyCount && !held[(int)k] && wasHeld[(int)k];

    /// <summary>The host calls this once per frame, then sets what is held now.</summary>
    public void BeginFrame()
    {
        Array.Copy(held, wasHeld, KeyCount);
        pointerWasHeld = PointerHeld;
        PointerPressed = false;
        PointerReleased = false;
        FocusLost = false;
        WheelDelta = 0f;
        typedCount = 0;
    }

    /// <summary>Adds wheel notches to this frame's turn (several events may come in one frame).</summary>
    public void AddWheel(float notches) { if (float.IsFinite(notches)) WheelDelta += notches; }

    /// <summary>Adds a typed character to this frame's text; control characters and a full buffer are ignored.</summary>
    public void AddTyped(char c)
    {
        if (char.IsControl(c) || typedCount == typed.Length) return;
        typed[typedCount++] = c;
    }

    public void SetKey(Key k, bool down) { if ((uint)k < KeyCount) held[(int)k] = down; }

    public void ReleaseAllKeys() => Array.Clear(held);

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        PointerHeld = down;
        PointerPressed = down && !pointerWasHeld;
        PointerReleased = !down && pointerWasHeld;
    }

    public void SetGamepadStick(Vector2 stick)
    {
        float x = float.IsFinite(stick.X) ? Math.Clamp(stick.X, -1f, 1f) : 0f;
        float y = float.IsFinite(stick.Y) ? Math.Clamp(stick.Y, -1f, 1f) : 0f;
        GamepadStick = new Vector2(x, y);
    }

    /// <summary>
    /// The window's focus this frame. The first reading only records it: a window that never had the
    /// focus (a virtual display without a window manager) has not lost it.
    /// </summary>
    public void SetFocus(bool focused)
    {
        if (focusRead && HasFocus && !focused) FocusLost = true;
        // Set again within the frame (a script over the window's reading): what holds at the end counts.
        else if (focused) FocusLost = false;
        focusRead = true;
        HasFocus = focused;
    }

    /// <summary>Sets this frame's focus exactly as a recording holds it, a loss included (replays).</summary>
    public void SetFocusAsRecorded(bool focused, bool lost)
    {
        HasFocus = focused;
        FocusLost = lost;
        focusRead = true;
    }

    private bool focusRead;
}
