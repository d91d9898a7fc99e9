using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Small pictures of the world drawn off-screen: the world's drawables seen through the main camera
/// as if it stood at <paramref name="center"/> with half-height <paramref name="orthographicSize"/>,
/// without the interface over them. Only a window can draw them; a headless scene has none.
/// </summary>
public interface IWorldPictures
{
    /// <summary>
    /// The picture, <paramref name="width"/> × <paramref name="height"/> pixels of 8-bit RGBA, encoded
    /// as PNG. The off-screen target has a depth buffer of at least <paramref name="depthBits"/> bits
    /// (0: none).
    /// </summary>
    /// <exception cref="InvalidOperationException">The picture could not be drawn or encoded.</exception>
    byte[] RenderPng(Vector2 center, float orthographicSize, int width, int height, int depthBits);
}
