using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Reads image files into pixels ready for upload. Three-channel images are widened to four here:
/// software GL converts them on upload at about twice the cost, on the thread that draws.
/// </summary>
internal static class RaylibImageFiles
{
    /// <summary>The file's pixels, or an image of width 0 when it does not decode. Needs no window.</summary>
    public static Image Load(string file)
    {
        var image = Raylib.LoadImage(file);
        if (image.Width > 0 && image.Format == PixelFormat.UncompressedR8G8B8 && image.Mipmaps == 1) WidenToRgba(ref image);
        return image;
    }

    private static unsafe void WidenToRgba(ref Image image)
    {
        int pixels = image.Width * image.Height;
        byte* from = (byte*)image.Data;
        // The library frees image memory with its own allocator, so the new pixels come from it too.
        byte* to = (byte*)Raylib.MemAlloc((uint)pixels * 4);
        if (to == null) return;
        for (int i = 0; i < pixels; i++)
        {
            to[4 * i] = from[3 * i];
            to[4 * i + 1] = from[3 * i + 1];
            to[4 * i + 2] = from[3 * i + 2];
            to[4 * i + 3] = 255;
        }
        Raylib.MemFree(from);
        image.Data = to;
        image.Format = PixelFormat.UncompressedR8G8B8A8;
    }
}
