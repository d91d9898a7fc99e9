using System.Numerics;
using Raylib_cs;

namespace Skitter.Platform;

/// <summary>Copies the window library's input of this frame into the scene's input state.</summary>
internal static class WindowInput
{
    // Read once: listing an enum's values allocates.
    private static readonly Key[] Keys = Array.FindAll(Enum.GetValues<Key>(), k => k != Key.None);

    public static void Poll(InputState input, WindowLetterbox box)
    {
        input.BeginFrame();
        for (int i = 0; i < Keys.Length; i++)
            input.SetKey(Keys[i], Raylib.IsKeyDown((KeyboardKey)(int)Keys[i]));

        // The mouse stands in for a finger; while the window has no picture (minimised) the pointer stays put.
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = box.IsEmpty ? input.PointerPosition : box.WindowToScreen(Raylib.GetMousePosition());
        input.SetPointer(position, down);

        input.AddWheel(Raylib.GetMouseWheelMove());
        // The library queues typed characters (after the keyboard layout); take them all.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) input.AddTyped((char)c);

        input.SetFocus(Raylib.IsWindowFocused());

        if (Raylib.IsGamepadAvailable(0))
            input.SetGamepadStick(new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        else
            input.SetGamepadStick(Vector2.Zero);
    }
}
