using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// What the window host keeps in <see cref="Texture.NativeHandle"/>: the pixels decoded ahead of the
/// first draw and waiting for upload, then the uploaded image, or the note that it failed.
/// </summary>
internal sealed class RaylibTextureHandle
{
    public Texture2D Texture;
    public bool Failed;

    /// <summary>Set when the image sits in an atlas page: <see cref="Texture"/> is the page, this the image's place on it.</summary>
    public bool InAtlas;
    public Rectangle Region;

    /// <summary>Every pixel of the image is opaque: drawn in an opaque colour, it hides what is under it.</summary>
    public bool Opaque;

    /// <summary>
    /// Pixels decoded off the main thread (see <see cref="RaylibImageDecoder"/>), not yet uploaded;
    /// a handle without them is final: uploaded, or failed.
    /// </summary>
    public Image Decoded;
    public bool HasDecoded;
}
