using System.Numerics;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Where the virtual screen sits inside the window: as large as fits with its 9:16 shape kept,
/// centred, on whole pixels so the picture is not smeared by a half-pixel offset. The rest of the
/// window is black bars.
/// </summary>
public readonly struct WindowLetterbox
{
    /// <summary>The picture's top-left corner and size in window pixels (y runs down, as the window's does).</summary>
    public readonly int X, Y, Width, Height;

    public WindowLetterbox(int x, int y, int width, int height) { X = x; Y = y; Width = width; Height = height; }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    public static WindowLetterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return default;
        float scale = MathF.Min(windowWidth / (float)Screen.Width, windowHeight / (float)Screen.Height);
        int w = Math.Clamp((int)MathF.Round(Screen.Width * scale), 1, windowWidth);
        int h = Math.Clamp((int)MathF.Round(Screen.Height * scale), 1, windowHeight);
        return new WindowLetterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A window point (pixels from the top-left, y down) as a virtual-screen point (pixels from the
    /// bottom-left, y up). Points on the bars land outside the virtual screen.
    /// </summary>
    public Vector2 WindowToScreen(Vector2 window)
    {
        if (IsEmpty) return Vector2.Zero;
        float x = (window.X - X) * Screen.Width / Width;
        float yDown = (window.Y - Y) * Screen.Height / Height;
        return new Vector2(x, Screen.Height - yDown);
    }
}
