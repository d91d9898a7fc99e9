using Raylib_cs;

namespace Skitter.Platform;

/// <summary>What the window host keeps in <see cref="Texture.NativeHandle"/>: the uploaded image, or the note that it failed.</summary>
internal sealed class RaylibTextureHandle
{
    public Texture2D Texture;
    public bool Failed;
}
