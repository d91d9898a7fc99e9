using System.Numerics;
using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Brings the window's input to the game. Key and button changes come as events (see
/// <see cref="GlfwEventTap"/>), collected every time the window is drawn and handed out one game
/// frame at a time, so no press is lost however short; a key or the button with no event waiting
/// follows the library's state at the frame. The pointer's position, the focus and the gamepad
/// are read as they are at the game frame.
/// </summary>
internal sealed class WindowInput
{
    // Read once: listing an enum's values allocates. (The runtime's generic listing and search over
    // this enum would be compiled at run time, on the way to the first frame.)
    private static readonly Key[] Keys = AllKeys();

    private readonly InputEventQueue queue = new();
    private bool tapped, tapTried;

    private static Key[] AllKeys()
    {
        var all = (Key[])Enum.GetValues(typeof(Key));
        var keys = new Key[all.Length];
        int n = 0;
        foreach (var k in all)
            if (k != Key.None) keys[n++] = k;
        var exact = new Key[n];
        Array.Copy(keys, exact, n);
        return exact;
    }

    /// <summary>
    /// Starts hearing every event (once; the window host calls it as soon as its first frame is
    /// shown, before the window's events are first read, so none is missed and the first frame
    /// does not wait for it).
    /// </summary>
    public void Listen()
    {
        if (tapTried) return;
        tapTried = true;
        tapped = GlfwEventTap.Install(queue);
    }

    /// <summary>True when every key and button event is heard; false when only Raylib's key queue is.</summary>
    public bool HearsEveryEvent => tapped;

    /// <summary>Once per drawn frame, after the library has read the system's events.</summary>
    public void Collect()
    {
        if (tapped) return;
        // Raylib queues the keys pressed since the last frame: one that is up again now was a tap.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (Raylib.IsKeyDown((KeyboardKey)code)) continue;
            queue.Key((Key)code, true);
            queue.Key((Key)code, false);
        }
    }

    /// <summary>Fills the input of one game frame.</summary>
    public void Poll(InputState input, WindowLetterbox box)
    {
        input.BeginFrame();
        bool down = input.PointerHeld;
        queue.TakeFrame(input, ref down);
        for (int i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            if (!queue.ChangedThisFrame(key) && !queue.HasPending(key))
                input.SetKey(key, Raylib.IsKeyDown((KeyboardKey)(int)key));
        }
        if (!queue.PointerChangedThisFrame && !queue.HasPendingPointer) down = Raylib.IsMouseButtonDown(MouseButton.Left);

        // The mouse stands in for a finger; while the window has no picture (minimised) the pointer stays put.
        var position = box.IsEmpty ? input.PointerPosition : box.WindowToScreen(Raylib.GetMousePosition());
        input.SetPointer(position, down);

        input.AddWheel(Raylib.GetMouseWheelMove());
        // The library queues typed characters (after the keyboard layout); take them all.
        // Characters beyond 16 bits (emoji) arrive as their two halves, so a field can name what it refuses.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (c <= char.MaxValue) input.AddTyped((char)c);
            else if (c <= 0x10FFFF) { input.AddTyped((char)(0xD800 + ((c - 0x10000) >> 10))); input.AddTyped((char)(0xDC00 + ((c - 0x10000) & 0x3FF))); }
        }

        input.SetFocus(Raylib.IsWindowFocused());

        if (Raylib.IsGamepadAvailable(0))
            input.SetGamepadStick(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        else
            input.SetGamepadStick(Vector2.Zero);
    }

    public void Dispose() => GlfwEventTap.Uninstall();
}
