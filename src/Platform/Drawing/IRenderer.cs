using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// What the draw pass hands to a host. Coordinates are virtual-screen pixels with y running up;
/// the window host turns them into the drawing library's y-down space in one place.
/// Every quad, textured or plain, goes through the DrawQuad calls so the library can batch them.
/// </summary>
public interface IRenderer
{
    /// <summary>The size of the virtual screen in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>
    /// Draws a quad centred at <paramref name="center"/> with the given size in pixels, turned
    /// counter-clockwise by <paramref name="rotation"/> degrees. A null texture draws a plain colour.
    /// <paramref name="uv"/> is the part of the texture, in texture pixels from the top-left; a negative
    /// width or height mirrors it.
    /// </summary>
    void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color);

    /// <summary>Draws a filled circle (a shape the batch cannot express as one quad).</summary>
    void DrawCircle(Vector2 center, float radius, Color color);

    /// <summary>
    /// Draws a free-form quad (nine-slice pieces, pie fills, glyphs); corners may run either way round.
    /// A null texture draws a plain colour and ignores the texture points.
    /// </summary>
    void DrawQuad(Texture texture, in Quad quad, Color color);

    /// <summary>
    /// The glyphs of a font at a pixel size, made on first use and kept. Never null: without the
    /// font (or without a window) it gives the built-in font or <see cref="FontAtlas.Fallback"/>.
    /// </summary>
    FontAtlas GetFontAtlas(Font font, int pixelSize);

    /// <summary>True when this renderer keeps pictures (<see cref="BeginPicture"/> may succeed); otherwise draw the quads as they are.</summary>
    bool KeepsPictures => false;

    /// <summary>
    /// Starts drawing into <paramref name="picture"/>, cleared, at <paramref name="width"/> ×
    /// <paramref name="height"/> pixels: until <see cref="EndPicture"/>, <see cref="DrawQuad(Texture, in Quad, Color)"/>
    /// draws into it, in its pixels with y running up. False when this renderer keeps no pictures
    /// (or cannot make this one): then draw the quads as they are.
    /// </summary>
    bool BeginPicture(CachedPicture picture, int width, int height) => false;

    /// <summary>Ends what <see cref="BeginPicture"/> started; quads go to the screen again.</summary>
    void EndPicture() { }

    /// <summary>
    /// Draws a picture made by <see cref="BeginPicture"/> as a quad: its texture points are in the
    /// picture's pixels from its top-left. <paramref name="tint"/> multiplies it, alpha fading it whole.
    /// </summary>
    void DrawPicture(CachedPicture picture, in Quad quad, Color tint) { }
}
