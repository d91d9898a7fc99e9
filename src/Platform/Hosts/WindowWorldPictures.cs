using System.Numerics;
using Raylib_cs;

namespace Skitter.Platform;

/// <summary>
/// Draws pictures of a scene's world into an off-screen target of the asked size while the window
/// is open: the virtual screen is scaled down onto the target, so the picture shows what the camera
/// shows, and the target goes again as soon as its pixels are read.
/// </summary>
internal sealed class WindowWorldPictures : IWorldPictures
{
    private readonly Scene scene;
    private readonly Func<RaylibRenderer> renderer;

    public WindowWorldPictures(Scene scene, Func<RaylibRenderer> renderer)
    {
        this.scene = scene;
        this.renderer = renderer;
    }

    public unsafe byte[] RenderPng(Vector2 center, float orthographicSize, int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096) throw new InvalidOperationException($"a picture of {width}x{height} pixels cannot be drawn");
        var draw = renderer() ?? throw new InvalidOperationException("the window is closed");
        var camera = scene.MainCamera;
        if (camera == null || !camera.IsAlive) throw new InvalidOperationException("the scene has no main camera");

        var target = Create(width, height, depthBits);
        var position = camera.Entity.Position;
        float size = camera.OrthographicSize;
        try
        {
            camera.Entity.Position = center;
            camera.OrthographicSize = orthographicSize;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibRenderer.ToNative(camera.Background.WithAlpha(1f)));
            Rlgl.PushMatrix();
            Rlgl.Scalef(width / (float)Screen.Width, height / (float)Screen.Height, 1f);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            scene.Drawables.Draw(draw, camera);
            Raylib.EndBlendMode();
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();
        }
        finally
        {
            camera.Entity.Position = position;
            camera.OrthographicSize = size;
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        try
        {
            // Framebuffer rows run bottom to top.
            Raylib.ImageFlipVertical(ref image);
            int length = 0;
            byte* png;
            fixed (byte* kind = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)kind, &length);
            if (png == null || length <= 0) throw new InvalidOperationException("the picture could not be encoded as PNG");
            var bytes = new ReadOnlySpan<byte>(png, length).ToArray();
            Raylib.MemFree(png);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe RenderTexture2D Create(int width, int height, int depthBits)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) throw new InvalidOperationException("no framebuffer for the picture");
        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depthBits > 0)
        {
            // The library's depth renderbuffer is the widest the driver offers (24 bits on desktop GL).
            target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, true), Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 };
            Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException("the picture's framebuffer is incomplete");
        }
        // Downscaling 10 times wants smoothing, or thin outlines fall between the samples.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }
}
