using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Small images share a few large textures, so sprites drawn one after another seldom switch
/// textures: the library draws everything up to a texture switch in one go, and a crowd of
/// animated sprites whose frames are separate files would otherwise switch at nearly every quad
/// (on software GL a frame of 5,000 such sprites took half again as long).
/// Images are packed in rows, each with a one-pixel border copied from its own edge pixels, so
/// smooth filtering at a sprite's rim never picks up its neighbour.
/// </summary>
internal sealed class RaylibAtlas : IDisposable
{
    public const int PageHeight = 1024;
    // A little wider than high: rows of 1,024 pixels lie exactly 4 KiB apart, so the texels down one
    // column of a sprite all fall into the same few sets of the CPU's cache, and software GL, which
    // keeps a texture row after row, sampled a crowd of shrunken sprites about 4 % slower.
    public const int PageWidth = PageHeight + 16;
    public const int MaxSide = 256;   // larger images (backgrounds) keep textures of their own
    private const int Border = 1;

    // An array, not a list: a list of the library's texture structs is compiled at run time, on the first frame's way.
    private Texture2D[] pages = new Texture2D[2];
    private int pageCount;
    private int rowX, rowY, rowHeight;   // where the next image goes on the newest page
    private byte[] scratch = Array.Empty<byte>();

    public int PageCount => pageCount;

    /// <summary>
    /// Copies a four-channel image into a page; false when it is too large or of another kind
    /// (it then needs a texture of its own). <paramref name="region"/> is where it landed, in page
    /// pixels; <paramref name="opaque"/> tells that none of its pixels is see-through.
    /// </summary>
    public unsafe bool TryAdd(in Image image, out Texture2D page, out Rectangle region, out bool opaque)
    {
        page = default;
        region = default;
        opaque = false;
        if (image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide
            || image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1 || image.Data == null) return false;
        int w = image.Width + 2 * Border, h = image.Height + 2 * Border;
        if (pageCount == 0 || !Place(w, h))
        {
            if (!NewPage()) return false;
            Place(w, h);
        }
        page = pages[pageCount - 1];
        opaque = Bordered(image);
        fixed (byte* pixels = scratch)
            Raylib.UpdateTextureRec(page, new Rectangle(rowX, rowY, w, h), pixels);
        region = new Rectangle(rowX + Border, rowY + Border, image.Width, image.Height);
        rowX += w;
        return true;
    }

    // Moves the row cursor to a spot for w x h on the newest page, if there is one.
    private bool Place(int w, int h)
    {
        if (rowX + w > PageWidth)
        {
            rowY += rowHeight;
            rowX = 0;
            rowHeight = 0;
        }
        if (rowY + h > PageHeight) return false;
        rowHeight = Math.Max(rowHeight, h);
        return true;
    }

    private unsafe bool NewPage()
    {
        var page = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageWidth, PageHeight, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageWidth,
            Height = PageHeight,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        if (page.Id == 0) return false;
        Raylib.SetTextureFilter(page, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(page, TextureWrap.Clamp);
        if (pageCount == pages.Length)
        {
            var more = new Texture2D[pageCount * 2];
            Array.Copy(pages, more, pageCount);
            pages = more;
        }
        pages[pageCount++] = page;
        rowX = rowY = rowHeight = 0;
        return true;
    }

    // The image with its edge pixels repeated one step outwards on every side, in the scratch buffer;
    // true when every pixel is opaque (noted on the way, as each pixel passes anyway).
    private unsafe bool Bordered(in Image image)
    {
        uint alphas = 0xFF000000;
        int sw = image.Width, sh = image.Height, w = sw + 2 * Border, h = sh + 2 * Border;
        if (scratch.Length < w * h * 4) scratch = new byte[w * h * 4];
        uint* from = (uint*)image.Data;
        fixed (byte* bytes = scratch)
        {
            uint* to = (uint*)bytes;
            for (int y = 0; y < h; y++)
            {
                int sy = Math.Clamp(y - Border, 0, sh - 1);
                for (int x = 0; x < w; x++)
                {
                    uint pixel = from[sy * sw + Math.Clamp(x - Border, 0, sw - 1)];
                    to[y * w + x] = pixel;
                    alphas &= pixel;
                }
            }
        }
        // Bytes r, g, b, a in memory: alpha is the top byte of each little-endian word.
        return (alphas & 0xFF000000) == 0xFF000000;
    }

    public void Dispose()
    {
        for (int i = 0; i < pageCount; i++) Raylib.UnloadTexture(pages[i]);
        pageCount = 0;
    }
}
