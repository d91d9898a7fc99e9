using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// One texture for every plain shape: a smooth white disc whose solid middle also serves plain
/// rectangles. Circles and rectangles drawn one after another then never switch textures, and
/// they go through the same quad batch as sprites instead of the library's shape calls.
/// </summary>
internal static class RaylibShapeTexture
{
    public const int Size = 256;

    /// <summary>A patch of the disc's solid middle: plain rectangles sample only opaque white.</summary>
    public static readonly Rectangle PlainPatch = new(Size / 2 - 2, Size / 2 - 2, 4, 4);

    public static readonly Rectangle Disc = new(0, 0, Size, Size);

    // Made once, by whichever thread asks first (a lazy value of the picture struct would be compiled at run time).
    private static readonly object making = new();
    private static Image pixels;
    private static bool made;

    private static Image Pixels
    {
        get
        {
            lock (making)
            {
                if (!made)
                {
                    pixels = MakePixels();
                    made = true;
                }
                return pixels;
            }
        }
    }

    /// <summary>Makes the pixels now if they are not made yet (needs no window; any thread).</summary>
    public static void Prepare() => _ = Pixels;

    /// <summary>Uploads the texture (the pixels are made once per process and kept).</summary>
    public static Texture2D Create()
    {
        var texture = Raylib.LoadTextureFromImage(Pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static unsafe Image MakePixels()
    {
        var image = Raylib.GenImageColor(Size, Size, new RColor(255, 255, 255, 0));
        Fill((RColor*)image.Data);
        // Small circles read from the smaller levels, so their rims stay smooth instead of shimmering.
        // The levels are made here rather than by the GPU: software GL takes over 100 ms for that.
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    // Runs once at start-up; compiled optimised at once, as unoptimised code takes several times as long.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe void Fill(RColor* pixels)
    {
        float centre = Size * 0.5f, radius = Size * 0.5f - 0.5f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
            // A one-texel ramp at the rim keeps the edge smooth at any size.
            float a = Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            pixels[y * Size + x] = new RColor((byte)255, (byte)255, (byte)255, (byte)MathF.Round(a * 255f));
        }
    }
}
