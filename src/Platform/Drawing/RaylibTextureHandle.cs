using Raylib_cs;

namespace Skitter.Platform;

/// <summary>
/// What the window host keeps in <see cref="Texture.NativeHandle"/>: the pixels decoded ahead of the
/// first draw and waiting for upload, then the uploaded image, or the note that it failed.
/// </summary>
internal sealed class RaylibTextureHandle
{
    public Texture2D Texture;
    public bool Failed;

    /// <summary>True once the image is on the GPU or is known not to load: nothing more to do.</summary>
    public bool Resolved;

    /// <summary>Pixels decoded off the main thread (see <see cref="RaylibImageDecoder"/>), not yet uploaded.</summary>
    public Image Decoded;
    public bool HasDecoded;
}
