namespace Skitter.Platform.Drawing;

/// <summary>
/// The portrait 9:16 virtual screen the game draws into. The window host letterboxes it into the
/// window, so gameplay and interface code only ever see these pixel sizes.
/// </summary>
public static class Screen
{
    public const int Width = 1080;
    public const int Height = 1920;
    public static System.Numerics.Vector2 Size => new(Width, Height);
}
