using System.Numerics;
using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Pictures of their own (<see cref="CachedPicture"/>): quads drawn once into a texture, then drawn
/// as one quad. An outlined label is its text drawn nine or ten times over (a shadow, eight outline
/// copies, the text); on a software renderer each copy costs its pixels every frame, so the label
/// keeps the result and costs one quad. The passes are blended into the picture with alpha summed
/// as "over" sums it, so the picture holds colour times coverage and goes onto the screen as the
/// passes would have, one over the other. Drawing into a picture leaves the target, projection and
/// blend mode as they were. A picture drawn afresh goes into the second of its two textures, so a
/// frame that shows the new one never looks like the last frame to the batch's comparisons.
/// </summary>
public sealed partial class RaylibRenderer
{
    // Frames a picture may go undrawn before its pixels are let go.
    private const int PictureFramesKept = 120;

    // Textures are made in steps of this many pixels each way and kept while a picture's size stays
    // near (see Fits): a score whose digits change width (99, then 100) draws into the textures it
    // has, where making new ones each time made garbage and a new framebuffer on every kill.
    private const int PictureStep = 32;

    private sealed class PictureTextures
    {
        public RenderTexture2D Front, Back;   // Front: the pixels shown now
        public int LastDrawn;
        public int Width, Height;             // the textures' size: the picture's, rounded up to a step
    }

    private static int Stepped(int size) => (size + PictureStep - 1) / PictureStep * PictureStep;

    // Kept while the picture fits and wastes less than two steps either way: a size going back and
    // forth across a step's edge keeps the larger textures.
    private static bool Fits(PictureTextures textures, int width, int height) =>
        textures.Width >= width && textures.Height >= height
        && textures.Width - width < 2 * PictureStep && textures.Height - height < 2 * PictureStep;

    private readonly List<CachedPicture> pictures = new();
    private CachedPicture? drawingPicture;
    private int pictureFrame;
    private uint targetBefore;
    private int widthBefore, heightBefore;
    private Matrix4x4 projectionBefore, modelviewBefore;

    /// <summary>Pictures are kept (on by default); off, a label draws its every glyph each frame (benchmarks and tests compare the two).</summary>
    internal bool Pictures { get; set; } = true;

    public bool KeepsPictures => Pictures && !disposed;

    /// <summary>Pictures drawn afresh since the renderer was made.</summary>
    internal int PicturesDrawn { get; private set; }

    /// <summary>The blend mode the host draws with; pictures are drawn with another and put it back.</summary>
    internal void BeginBlendMode(BlendMode mode)
    {
        batch.Blend = mode;
        Raylib.BeginBlendMode(mode);
    }

    internal void EndBlendMode()
    {
        batch.Blend = BlendMode.Alpha;
        Raylib.EndBlendMode();
    }

    public bool BeginPicture(CachedPicture picture, int width, int height)
    {
        if (!KeepsPictures || drawingPicture != null || picture == null || width <= 0 || height <= 0 || width > 4096 || height > 4096) return false;
        // Taken first: making a texture for the picture leaves no framebuffer bound.
        Rlgl.DrawRenderBatchActive();
        targetBefore = Rlgl.GetActiveFramebuffer();
        // The graphics layer's framebuffer size is the window's as it opened (not after a resize)
        // unless a picture is the target; the window's viewport is its render size.
        widthBefore = targetBefore != 0 ? Rlgl.GetFramebufferWidth() : Raylib.GetRenderWidth();
        heightBefore = targetBefore != 0 ? Rlgl.GetFramebufferHeight() : Raylib.GetRenderHeight();
        projectionBefore = Rlgl.GetMatrixProjection();
        modelviewBefore = Rlgl.GetMatrixModelview();
        var textures = picture.NativeHandle as PictureTextures;
        if (textures != null && !Fits(textures, width, height))
        {
            Unload(textures);
            textures.Width = Stepped(width);
            textures.Height = Stepped(height);
        }
        RenderTexture2D into;
        try
        {
            if (textures == null)
            {
                // Made once for the picture, and kept with it while its textures come and go.
                textures = new PictureTextures { Width = Stepped(width), Height = Stepped(height) };
                picture.NativeHandle = textures;
                pictures.Add(picture);
            }
            if (textures.Back.Id == 0)
            {
                textures.Back = WindowPicture.Create(textures.Width, textures.Height);
                textureChanges++;
            }
            picture.Width = width;
            picture.Height = height;
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning($"a label is drawn without a picture of its own: {ex.Message}");
            if (textures != null && textures.Front.Id == 0) Release(picture);
            RestoreTarget();
            return false;
        }
        into = textures.Back;
        textures.LastDrawn = pictureFrame;

        Rlgl.EnableFramebuffer(into.Id);
        // The whole texture is cleared and drawn over; the picture takes its lower-left part.
        Rlgl.Viewport(0, 0, textures.Width, textures.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, textures.Width, textures.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Colour blends as on the screen; alpha sums as "over" does, so the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        drawingPicture = picture;
        PicturesDrawn++;
        return true;
    }

    public void EndPicture()
    {
        var picture = drawingPicture;
        if (picture == null) return;
        drawingPicture = null;
        Rlgl.DrawRenderBatchActive();
        var textures = (PictureTextures)picture.NativeHandle!;
        (textures.Front, textures.Back) = (textures.Back, textures.Front);
        Rlgl.SetBlendMode(batch.Blend);
        RestoreTarget();
    }

    private void RestoreTarget()
    {
        if (targetBefore != 0) Rlgl.EnableFramebuffer(targetBefore);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, widthBefore, heightBefore);
        Rlgl.SetMatrixProjection(projectionBefore);
        Rlgl.SetMatrixModelView(modelviewBefore);
    }

    public void DrawPicture(CachedPicture picture, in Quad quad, Color tint)
    {
        if (disposed || drawingPicture != null || picture?.NativeHandle is not PictureTextures textures || textures.Front.Id == 0 || !quad.IsFinite) return;
        float area = quad.SignedArea2;
        if (area == 0f) return;
        textures.LastDrawn = pictureFrame;
        // The framebuffer's rows run from the bottom: the picture lies in the texture's lower-left part, its top row at its height.
        float h = picture.Height, tw = textures.Width, th = textures.Height;
        Vector2 Uv(Vector2 p) => new(p.X / tw, (h - p.Y) / th);
        var premultiplied = new Color(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A);
        Vector2 a = ToTarget(quad.A), b = ToTarget(quad.B), c = ToTarget(quad.C), d = ToTarget(quad.D);
        uint id = textures.Front.Texture.Id, rgba = Rgba(premultiplied);
        if (area > 0f) batch.Add(id, a, Uv(quad.UvA), b, Uv(quad.UvB), c, Uv(quad.UvC), d, Uv(quad.UvD), rgba, false, premultiplied: true);
        else batch.Add(id, a, Uv(quad.UvA), d, Uv(quad.UvD), c, Uv(quad.UvC), b, Uv(quad.UvB), rgba, false, premultiplied: true);
        QuadCount++;
    }

    // A quad into the picture being drawn, through the library's own batch (a picture is drawn
    // rarely, and the frame's quads wait in ours). Picture pixels have y up; the target's run down.
    private void DrawIntoPicture(Texture texture, in Quad quad, Color color)
    {
        float area = quad.SignedArea2;
        if (area == 0f) return;
        Texture2D native;
        Vector2 at = default;
        if (texture == null) native = shapes;
        else
        {
            if (!TryGetNative(texture, out native, out var region, out _)) return;
            at = new Vector2(region.X, region.Y);
        }
        var inverse = new Vector2(1f / native.Width, 1f / native.Height);
        float h = ((PictureTextures)drawingPicture!.NativeHandle!).Height;
        var plain = RaylibShapeTexture.PlainPatch;
        var plainUv = new Vector2((plain.X + plain.Width * 0.5f) / shapes.Width, (plain.Y + plain.Height * 0.5f) / shapes.Height);
        Rlgl.SetTexture(native.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R8, color.G8, color.B8, color.A8);
        if (area > 0f) { Corner(quad.A, quad.UvA); Corner(quad.B, quad.UvB); Corner(quad.C, quad.UvC); Corner(quad.D, quad.UvD); }
        else { Corner(quad.A, quad.UvA); Corner(quad.D, quad.UvD); Corner(quad.C, quad.UvC); Corner(quad.B, quad.UvB); }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 p, Vector2 uv)
        {
            var t = texture == null ? plainUv : (uv + at) * inverse;
            Rlgl.TexCoord2f(t.X, t.Y);
            Rlgl.Vertex2f(p.X, h - p.Y);
        }
    }

    // At a frame's start: pictures not drawn for a while give their textures back (they are drawn
    // afresh if shown again: a pooled floating text comes back after a while). The picture keeps
    // its record of them, so coming back makes nothing but the textures.
    private void FreeUnusedPictures()
    {
        pictureFrame++;
        for (int i = pictures.Count - 1; i >= 0; i--)
        {
            var picture = pictures[i];
            if (picture.NativeHandle is not PictureTextures textures) { pictures.RemoveAt(i); continue; }
            if (pictureFrame - textures.LastDrawn <= PictureFramesKept || (textures.Front.Id == 0 && textures.Back.Id == 0)) continue;
            Unload(textures);
            picture.Width = picture.Height = 0;   // holds no pixels now
        }
    }

    private void Unload(PictureTextures textures)
    {
        if (textures.Front.Id == 0 && textures.Back.Id == 0) return;
        if (textures.Front.Id != 0) Raylib.UnloadRenderTexture(textures.Front);
        if (textures.Back.Id != 0) Raylib.UnloadRenderTexture(textures.Back);
        textures.Front = textures.Back = default;
        textureChanges++;
    }

    private void Release(CachedPicture picture)
    {
        if (picture.NativeHandle is PictureTextures textures) Unload(textures);
        picture.NativeHandle = null;
        pictures.Remove(picture);
    }

    private void FreePictures()
    {
        for (int i = pictures.Count - 1; i >= 0; i--) Release(pictures[i]);
    }
}
