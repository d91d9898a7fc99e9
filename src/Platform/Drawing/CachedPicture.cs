namespace Skitter.Platform.Drawing;

/// <summary>
/// A picture of its own for something drawn the same way frame after frame (an outlined label):
/// its quads are drawn into it once (<see cref="IRenderer.BeginPicture"/>), and each frame after
/// draws it as one quad (<see cref="IRenderer.DrawPicture"/>). Its pixels hold colour multiplied by
/// coverage, so a layer of it blends as the quads it holds blended one over the other. The owner
/// keeps it and decides when it is out of date; the renderer keeps its pixels, and lets them go
/// after the picture has gone undrawn for a while (it is then drawn afresh).
/// </summary>
public sealed class CachedPicture
{
    /// <summary>The size in pixels it was last drawn at.</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>Whatever the renderer keeps for its pixels; null while it holds none.</summary>
    internal object? NativeHandle { get; set; }

    /// <summary>True when it holds pixels drawn at this size (false after the renderer let them go).</summary>
    public bool Holds(int width, int height) => NativeHandle != null && Width == width && Height == height;
}
