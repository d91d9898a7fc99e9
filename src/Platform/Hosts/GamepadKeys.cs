using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// The first gamepad's buttons as the keys the menus already answer: the D-pad as the arrow keys,
/// A as Enter, B as Escape (back) and Start as Escape (pause, and go on). A held button only ever
/// adds its key, so a key held or tapped on the keyboard in the same frame still counts.
/// </summary>
internal static class GamepadKeys
{
    private static readonly (GamepadButton button, Key key)[] Map =
    {
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape),
    };

    public static void Poll(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        Apply(input, b => Raylib.IsGamepadButtonDown(0, b));
    }

    /// <summary>Adds the key of every button <paramref name="isDown"/> says is held.</summary>
    public static void Apply(InputState input, Func<GamepadButton, bool> isDown)
    {
        for (int i = 0; i < Map.Length; i++)
            if (isDown(Map[i].button)) input.SetKey(Map[i].key, true);
    }
}
