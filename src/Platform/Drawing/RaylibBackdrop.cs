using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// The window as it stood after the still quads of a frame were drawn, copied aside: the still
/// backdrop of a menu (see <see cref="RaylibQuadBatch.FlushFrame"/>). Copying it back gives the
/// window those very pixels again, so a frame drawn over it is the frame drawn in full. Both copies
/// are a pass over the window with no blending: a read-back into the picture, and a blit out of it. Unused for a while, it is let go.
/// </summary>
internal sealed class RaylibBackdrop : IDisposable
{
    private const int FramesKeptUnused = 120;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    private RenderTexture2D target;
    private int width, height, textureChanges, unused;
    private RColor background;

    /// <summary>Quads it holds from the first that can be seen on.</summary>
    public int Head { get; private set; }

    /// <summary>Quads at the end of the frame it was taken with: those of them not <see cref="TailLive"/> are in it.</summary>
    public int Tail { get; private set; }

    /// <summary>
    /// For each of the <see cref="Tail"/> quads, from the first of them: it lies over something
    /// drawn every frame, so it is drawn every frame too, after that, and is not in the copy.
    /// </summary>
    public readonly bool[] TailLive = new bool[RaylibQuadBatch.Capacity];

    /// <summary>
    /// True when it holds something and was taken at this size, over this background and with
    /// these textures; when it was not, it holds nothing from then on.
    /// </summary>
    public bool HoldsFor(int width, int height, RColor background, int textureChanges)
    {
        if (width != this.width || height != this.height || textureChanges != this.textureChanges
            || background.R != this.background.R || background.G != this.background.G || background.B != this.background.B || background.A != this.background.A) Head = Tail = 0;
        return Head > 0 || Tail > 0;
    }

    /// <summary>
    /// Copies the window aside as it stands, with <paramref name="head"/> quads from the first seen
    /// on and the last <paramref name="tail"/> but those marked in <see cref="TailLive"/> drawn over
    /// its background. False when there is nowhere to copy it to (it then holds nothing).
    /// </summary>
    public bool Take(int width, int height, RColor background, int head, int tail, int textureChanges)
    {
        unused = 0;
        Head = Tail = 0;
        if (target.Id != 0 && (this.width != width || this.height != height)) Release();
        if (target.Id == 0)
        {
            if (width <= 0 || height <= 0) return false;
            try { target = WindowPicture.Create(width, height); }
            catch (InvalidOperationException ex)
            {
                Log.Warning($"menus are drawn without a kept backdrop: {ex.Message}");
                return false;
            }
            this.width = width;
            this.height = height;
        }
        ReadWindowInto(target.Texture.Id);
        Head = head;
        Tail = tail;
        this.background = background;
        this.textureChanges = textureChanges;
        return true;
    }

    /// <summary>Copies what it holds back over the whole window.</summary>
    public void Show()
    {
        unused = 0;
        // The picture holds the window's rows top first (as read back), so it is copied back flipped.
        Blit(target.Id, 0, flipped: true);
    }

    /// <summary>What it holds is no longer what the frame draws.</summary>
    public void Forget()
    {
        Head = Tail = 0;
        Unused();
    }

    /// <summary>A frame went by without it; after a while its memory is given back.</summary>
    public void Unused()
    {
        if (target.Id != 0 && ++unused > FramesKeptUnused) Release();
    }

    private void Blit(uint from, uint to, bool flipped)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        if (flipped) BlitFramebuffer(0, 0, width, height, 0, height, width, 0, (int)ColorBufferBit);
        else BlitFramebuffer(0, 0, width, height, 0, 0, width, height, (int)ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    // The window is read back and uploaded rather than blitted into the picture: on software
    // OpenGL the first blit from the window sets up a copy program of its own, 20-25 ms once, and
    // that landed on a frame of the home screen's fade-in; reading back costs about 3 ms every time,
    // and a backdrop is taken seldom (once per still screen).
    private unsafe void ReadWindowInto(uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels == null) return;
        Rlgl.UpdateTexture(texture, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, pixels);
        Raylib.MemFree(pixels);
    }

    private void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        Head = Tail = 0;
    }

    public void Dispose() => Release();

    // The library's binding of this call takes no arguments; its native function takes the two
    // rectangles (as corners) and the buffers to copy, and filters nearest.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
