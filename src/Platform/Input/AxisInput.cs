using System.Numerics;

namespace Skitter.Platform.Input;

/// <summary>
/// The two movement axes from the keyboard and the gamepad, y up: the arrow keys and WASD drive
/// the same axes, a diagonal is as fast as a straight line (length at most 1), and the left stick
/// has a small radial dead zone so a worn stick resting off-centre does not walk the character.
/// </summary>
public static class AxisInput
{
    /// <summary>Stick deflections shorter than this read as zero; the rest is rescaled to start from zero.</summary>
    public const float GamepadDeadZone = 0.15f;

    /// <summary>Keys and stick together, length at most 1.</summary>
    public static Vector2 Read(InputState input) =>
        Geometry.ClampLength(Keys(input) + Gamepad(input), 1f);

    public static float Horizontal(InputState input) => Read(input).X;
    public static float Vertical(InputState input) => Read(input).Y;

    /// <summary>The arrow keys and WASD; opposite keys cancel, a diagonal is normalised.</summary>
    public static Vector2 Keys(InputState input)
    {
        if (input == null) return Vector2.Zero;
        float x = 0, y = 0;
        if (input.IsHeld(Key.Right) || input.IsHeld(Key.D)) x += 1;
        if (input.IsHeld(Key.Left) || input.IsHeld(Key.A)) x -= 1;
        if (input.IsHeld(Key.Up) || input.IsHeld(Key.W)) y += 1;
        if (input.IsHeld(Key.Down) || input.IsHeld(Key.S)) y -= 1;
        var v = new Vector2(x, y);
        return x != 0 && y != 0 ? v * (1f / MathF.Sqrt(2f)) : v;
    }

    /// <summary>The gamepad's left stick through the radial dead zone, length at most 1.</summary>
    public static Vector2 Gamepad(InputState input, float deadZone = GamepadDeadZone) =>
        input == null ? Vector2.Zero : ApplyDeadZone(input.GamepadStick, deadZone);

    /// <summary>Zero inside the dead zone; outside it the length is rescaled from 0 at its edge to 1 at full deflection.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        deadZone = Math.Clamp(deadZone, 0f, 0.99f);
        float len = stick.Length();
        if (!float.IsFinite(len) || len <= deadZone || len <= 1e-6f) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - deadZone) / (1f - deadZone));
        return stick * (scaled / len);
    }
}
