using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// The offscreen picture the scene is drawn into: a colour texture on a framebuffer, with no
/// depth buffer unless asked for, as the drawing is flat and ordered by the game. The library's own
/// render texture always adds a depth buffer of the full size, which costs software GL about 5 ms
/// to set up and nothing is ever tested against.
/// </summary>
internal static class WindowPicture
{
    /// <param name="depthBits">0: no depth buffer; otherwise one of the widest the driver offers (24 bits on desktop GL).</param>
    /// <exception cref="InvalidOperationException">The framebuffer could not be made.</exception>
    public static unsafe RenderTexture2D Create(int width, int height, int depthBits = 0)
    {
        var picture = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (picture.Id == 0) throw new InvalidOperationException("the window's picture could not be made (no framebuffer)");
        Rlgl.EnableFramebuffer(picture.Id);
        picture.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(picture.Id, picture.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depthBits > 0)
        {
            picture.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, true), Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(picture.Id, picture.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(picture.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(picture);
            throw new InvalidOperationException("the window's picture could not be made (framebuffer incomplete)");
        }
        Raylib.SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        return picture;
    }
}
