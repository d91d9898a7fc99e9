using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// A picture of the window's size holding the first quads of a frame as they were drawn over the
/// cleared window: the still backdrop of a menu (see <see cref="RaylibQuadBatch.FlushFrame"/>).
/// It is drawn with the very vertices, blending and projection the window would use, so copying
/// it to the window gives the same pixels as drawing those quads there. The copy is a framebuffer
/// blit, one pass over the window with no blending. Unused for a while, it is let go.
/// </summary>
internal sealed class RaylibBackdrop : IDisposable
{
    private const int FramesKeptUnused = 120;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000;

    private RenderTexture2D target;
    private int width, height, held, textureChanges, unused;
    private RColor background;

    /// <summary>Quads it holds, from the frame's first, if it was made for this size, background and set of textures; else 0.</summary>
    public int HeldFor(int width, int height, RColor background, int textureChanges)
    {
        if (held == 0 || width != this.width || height != this.height || textureChanges != this.textureChanges
            || background.R != this.background.R || background.G != this.background.G || background.B != this.background.B || background.A != this.background.A) return 0;
        return held;
    }

    /// <summary>
    /// Starts drawing into the picture (made at this size if need be); <paramref name="fresh"/>
    /// clears it to the background first, else the quads go over those it holds. False when no
    /// picture could be made: the frame is then drawn as it is.
    /// </summary>
    public bool BeginDrawing(int width, int height, RColor background, bool fresh)
    {
        unused = 0;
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
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            this.width = width;
            this.height = height;
        }
        Raylib.BeginTextureMode(target);
        if (fresh)
        {
            Raylib.ClearBackground(background);
            this.background = background;
        }
        return true;
    }

    /// <summary>Ends drawing: it now holds the frame's first <paramref name="quads"/>.</summary>
    public void EndDrawing(int quads, int textureChanges)
    {
        Raylib.EndTextureMode();
        held = quads;
        this.textureChanges = textureChanges;
    }

    /// <summary>Copies the picture over the whole window.</summary>
    public void Show()
    {
        unused = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, (int)ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>What it holds is no longer what the frame draws.</summary>
    public void Forget()
    {
        held = 0;
        if (target.Id != 0 && ++unused > FramesKeptUnused) Release();
    }

    private void Release()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        held = 0;
    }

    public void Dispose() => Release();

    // The library's binding of this call takes no arguments; its native function takes the two
    // rectangles (as corners) and the buffers to copy, and filters nearest.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
