namespace Skitter.Platform.Hosts;

/// <summary>How the game's window opens.</summary>
public sealed class WindowOptions
{
    public string Title { get; init; } = "Skitter";

    /// <summary>
    /// The window's starting size in pixels; 0 (either of the two) fits a portrait window to the
    /// monitor it opens on (<see cref="WindowPlacement.FirstWindowShare"/> of its height).
    /// </summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>Brings back the place, size and fullscreen state kept in the scene's settings store, and keeps them there at the end.</summary>
    public bool RememberPlacement { get; init; }

    /// <summary>The smallest size the player can drag the window to (a quarter of the virtual screen).</summary>
    public int MinWidth { get; init; } = 270;
    public int MinHeight { get; init; } = 480;

    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Asks for 4x multisampling of the window's own surface. Off by default: the scene is drawn
    /// into an offscreen picture that is not multisampled, so the window's samples only smooth the
    /// picture's own straight borders, and on software GL asking for them adds about 100 ms to start-up.
    /// </summary>
    public bool Msaa { get; init; }

    /// <summary>Opens the sound device; off for runs that must stay silent.</summary>
    public bool Audio { get; init; } = true;
}
