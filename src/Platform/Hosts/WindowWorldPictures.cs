using System.Numerics;
using Raylib_cs;

namespace Skitter.Platform.Hosts;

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

        var target = WindowPicture.Create(width, height, depthBits);
        var position = camera.Entity.Position;
        float size = camera.OrthographicSize;
        try
        {
            camera.Entity.Position = center;
            camera.OrthographicSize = orthographicSize;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(RaylibRenderer.ToNative(camera.Background.WithAlpha(1f)));
            draw.Place(0f, 0f, width, height);
            draw.BeginBlendMode(BlendMode.CustomSeparate);
            scene.Drawables.Draw(draw, camera);
            draw.Flush();
            draw.EndBlendMode();
            draw.Place(0f, 0f, Screen.Width, Screen.Height);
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
}
