using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// What a scene's drawing asks for, and nothing else: the textures it draws and the font sizes it
/// writes with. A draw pass run before the window can draw, to learn which pictures to decode and
/// which sizes to rasterise ahead of the first frame.
/// </summary>
internal sealed class DrawRequests : IRenderer
{
    public HashSet<(Font, int)> Sizes { get; } = new();
    public HashSet<Texture> Textures { get; } = new();

    /// <summary>The scene drawn into a new set of requests (its interface laid out first by whoever runs it: the window host).</summary>
    public static DrawRequests Of(Scene scene)
    {
        var requests = new DrawRequests();
        scene.Draw(requests);
        return requests;
    }

    public Vector2 ScreenSize => Screen.Size;

    public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color) => Note(texture);

    public void DrawCircle(Vector2 center, float radius, Color color) { }

    public void DrawQuad(Texture texture, in Quad quad, Color color) => Note(texture);

    /// <summary>Adds a picture that a frame soon after will draw (an image still faded out).</summary>
    public void Note(Texture texture)
    {
        if (texture != null) Textures.Add(texture);
    }

    public FontAtlas GetFontAtlas(Font font, int pixelSize)
    {
        pixelSize = Clamped(pixelSize);
        Sizes.Add((font ?? Font.Default, pixelSize));
        return FontAtlas.Fallback(pixelSize);
    }

    /// <summary>The pixel size a window's fonts make for a size asked for.</summary>
    public static int Clamped(int pixelSize) => Math.Clamp(pixelSize, RaylibFontAtlases.MinPixelSize, RaylibFontAtlases.MaxPixelSize);
}
