using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Draws the scene with the window library. Every quad — sprite, plain rectangle or circle — is
/// written into one batch of our own (<see cref="RaylibQuadBatch"/>), drawn at <see cref="Flush"/>
/// in one call per run of the same texture.
/// The scene's space has y running up; the library's runs down, and this is the one place that flips it.
/// Images are uploaded on first draw — small ones into shared atlas pages, so that sprites of
/// different images still draw in one go — and unloaded when the renderer is disposed.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private readonly List<Texture> uploaded = new();
    private RaylibFontAtlases? fonts;   // made when text is first drawn or started: the first frame draws none
    private readonly RaylibAtlas atlas = new();
    private readonly RaylibQuadBatch batch;
    private readonly RaylibBackdrop backdrop = new();
    private Texture2D shapes;
    private bool disposed;

    /// <summary>Needs the window to be open (it uploads the shape texture).</summary>
    internal RaylibRenderer()
    {
        shapes = RaylibShapeTexture.Create();
        batch = new RaylibQuadBatch();
    }

    /// <summary>Draws every quad handed over since the last flush; hosts call it before they change the target, blend mode or projection, and at the end of a picture.</summary>
    internal void Flush()
    {
        if (!disposed) batch.Flush();
    }

    /// <summary>
    /// Draws a whole window frame, gathered since the last flush, into the window over its cleared
    /// background, and keeps it as the picture on screen (see <see cref="GatheredSameAsKept"/>).
    /// What a frame's layers hide is not drawn, and a still backdrop under a dimming sheet is copied
    /// from the picture it was composed into (see <see cref="RaylibQuadBatch.FlushFrame"/>).
    /// </summary>
    internal void FlushFrame(RColor background)
    {
        // The window's size as it is now, the one its letterbox is fitted to: the graphics layer's own
        // framebuffer size is the one the window opened at, and a backdrop taken at that size after a
        // resize left a strip unfilled.
        if (!disposed) batch.FlushFrame(backdrop, background, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), TextureChanges);
    }

    /// <summary>Looks for what a frame's layers hide (on by default); off, every quad is drawn (benchmarks compare the two).</summary>
    internal bool Layered
    {
        get => batch.Layered;
        set => batch.Layered = value;
    }

    /// <summary>Adds up the area the quads of each frame cover (for benchmarks): see <see cref="LastFrame"/>.</summary>
    internal bool CountCoverage
    {
        get => batch.CountCoverage;
        set => batch.CountCoverage = value;
    }

    /// <summary>The quads of the last window frame and the pixels they cover, as gathered and as drawn.</summary>
    internal FrameCoverage LastFrame => batch.LastFrame;

    public Vector2 ScreenSize => Screen.Size;

    /// <summary>The texture plain quads and circles are cut from (benchmarks draw the same quads raw).</summary>
    internal Texture2D ShapeTexture => shapes;

    // Where the virtual screen lands in the target: library pixel = offset + virtual pixel (y flipped) × scale.
    // Worked out here rather than through the library's matrix stack, which would multiply every vertex by a matrix.
    private float scaleX = 1f, scaleY = 1f, offsetX, offsetY;

    /// <summary>Places the virtual screen in the target: its top-left corner at (<paramref name="x"/>, <paramref name="y"/>), <paramref name="width"/> × <paramref name="height"/> target pixels.</summary>
    public void Place(float x, float y, float width, float height)
    {
        scaleX = width / Screen.Width;
        scaleY = height / Screen.Height;
        offsetX = x;
        offsetY = y;
        batch.SetVisible(x, y, width, height);
    }

    /// <summary>Quads drawn since the last <see cref="ResetCounters"/>.</summary>
    public int QuadCount { get; private set; }

    /// <summary>At a frame's start: the counters zeroed, and the font sizes the last frame found lacking characters started again.</summary>
    public void ResetCounters()
    {
        QuadCount = 0;
        if (!disposed)
        {
            fonts?.StartAsked();
            FreeReplacedFonts();
            FreeUnusedPictures();
        }
        uploadsAtReset = TextureChanges;
    }

    private readonly List<Texture> replacedFonts = new();

    // Atlases made again replaced these during the last frame, which has been drawn since.
    private void FreeReplacedFonts()
    {
        if (fonts == null) return;
        fonts.TakeReplaced(replacedFonts);
        foreach (var texture in replacedFonts)
        {
            if (texture.NativeHandle is not RaylibTextureHandle handle) continue;
            if (handle.HasDecoded) Raylib.UnloadImage(handle.Decoded);
            else if (uploaded.Remove(texture) && !handle.Failed) Raylib.UnloadTexture(handle.Texture);
            texture.NativeHandle = null;
            textureChanges++;
        }
        replacedFonts.Clear();
    }

    private int uploadsAtReset;

    /// <summary>
    /// True when the quads gathered since <see cref="ResetCounters"/> are those kept by the last
    /// <see cref="KeepGathered"/>, on the same textures, none of them uploaded meanwhile: the same picture.
    /// </summary>
    internal bool GatheredSameAsKept() => !disposed && TextureChanges == uploadsAtReset && batch.SameAsKept();

    // Uploads, and textures let go or made for pictures, ever: after one, a texture id seen before may name other pixels.
    private int TextureChanges => textureChanges;
    private int textureChanges;

    /// <summary>Forgets what is gathered, undrawn.</summary>
    internal void DropGathered()
    {
        if (!disposed) batch.Drop();
    }

    public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color)
    {
        if (disposed) return;
        Texture2D native;
        Rectangle source;
        bool solid = true;
        if (texture == null)
        {
            native = shapes;
            source = RaylibShapeTexture.PlainPatch;
        }
        else
        {
            if (!TryGetNative(texture, out native, out var region, out solid)) return;
            // A negative size mirrors; the library reads the region from x to x + |width| either way.
            source = new Rectangle(region.X + uv.X, region.Y + uv.Y, uv.Width, uv.Height);
        }
        Submit(native, source, center, size, rotation, color, solid);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        if (disposed) return;
        float d = 2f * MathF.Abs(radius);
        Submit(shapes, RaylibShapeTexture.Disc, center, new Vector2(d, d), 0f, color, false);
    }

    public void DrawQuad(Texture texture, in Quad quad, Color color)
    {
        if (disposed || !quad.IsFinite) return;
        if (drawingPicture != null) { DrawIntoPicture(texture, quad, color); return; }
        if (texture == null) { SubmitPlain(quad, color); return; }
        if (!TryGetNative(texture, out var native, out var region, out bool solid)) return;
        float area = quad.SignedArea2;
        if (area == 0f) return;
        var inverse = new Vector2(1f / native.Width, 1f / native.Height);
        var at = new Vector2(region.X, region.Y);   // where the image sits in its atlas page, if it is in one
        Vector2 a = ToTarget(quad.A), b = ToTarget(quad.B), c = ToTarget(quad.C), d = ToTarget(quad.D);
        Vector2 ta = (quad.UvA + at) * inverse, tb = (quad.UvB + at) * inverse, tc = (quad.UvC + at) * inverse, td = (quad.UvD + at) * inverse;
        AddFacing(native.Id, area, a, ta, b, tb, c, tc, d, td, color, solid);
    }

    private void SubmitPlain(in Quad quad, Color color)
    {
        float area = quad.SignedArea2;
        if (area == 0f) return;
        // Every corner samples the solid middle of the shape texture.
        var patch = RaylibShapeTexture.PlainPatch;
        var uv = new Vector2((patch.X + patch.Width * 0.5f) / shapes.Width, (patch.Y + patch.Height * 0.5f) / shapes.Height);
        AddFacing(shapes.Id, area, ToTarget(quad.A), uv, ToTarget(quad.B), uv, ToTarget(quad.C), uv, ToTarget(quad.D), uv, color, true);
    }

    // The library culls clockwise faces; its y runs down, so our counter-clockwise order is what it
    // wants, and a quad wound the other way (negative signed area) goes in reversed.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void AddFacing(uint texture, float area, Vector2 a, Vector2 ta, Vector2 b, Vector2 tb, Vector2 c, Vector2 tc, Vector2 d, Vector2 td, Color color, bool solid)
    {
        if (area > 0f) batch.Add(texture, a, ta, b, tb, c, tc, d, td, Rgba(color), solid);
        else batch.Add(texture, a, ta, d, td, c, tc, b, tb, Rgba(color), solid);
        QuadCount++;
    }

    // A virtual-screen point (y up) in target pixels (y down).
    private Vector2 ToTarget(Vector2 p) => new(offsetX + p.X * scaleX, offsetY + (Screen.Height - p.Y) * scaleY);

    private static uint Rgba(Color c) => (uint)c.R8 | (uint)c.G8 << 8 | (uint)c.B8 << 16 | (uint)c.A8 << 24;

    /// <summary>Starts rasterising font sizes the next frames will draw, on threads of their own, with the characters their labels show.</summary>
    internal void StartFonts(IReadOnlyList<FontAhead> sizes)
    {
        if (disposed) return;
        foreach (var ahead in sizes) Fonts.Ask(ahead.Font, ahead.PixelSize, ahead.Text);
        Fonts.StartAsked();
    }

    /// <summary>Waits for the font sizes still being rasterised (a last frame and a screenshot show the real fonts).</summary>
    internal void WaitForFonts()
    {
        if (!disposed) fonts?.WaitForPending();
    }

    public FontAtlas GetFontAtlas(Font font, int pixelSize) =>
        disposed ? FontAtlas.Fallback(pixelSize) : Fonts.Get(font ?? Font.Default, pixelSize);

    private RaylibFontAtlases Fonts => fonts ??= new RaylibFontAtlases();

    private void Submit(Texture2D native, Rectangle source, Vector2 center, Vector2 size, float rotation, Color color, bool solid)
    {
        float w = MathF.Abs(size.X) * scaleX, h = MathF.Abs(size.Y) * scaleY;
        if (!(w > 0f) || !(h > 0f) || !float.IsFinite(w) || !float.IsFinite(h)
            || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(rotation)) return;
        if (native.Id == 0) return;
        var at = ToTarget(center);
        float x = at.X, y = at.Y;
        // Corners and texture points as the library's own textured-quad call works them out, so the
        // picture is the same to the bit: mirroring comes from the source rectangle's sign, a negative
        // height moving its top edge down.
        float sx = source.X, sy = source.Y, sw = source.Width, sh = source.Height;
        bool flipX = sw < 0f;
        if (flipX) sw = -sw;
        if (sh < 0f) sy -= sh;
        float width = native.Width, height = native.Height;
        float left = sx / width, right = (sx + sw) / width, top = sy / height, bottom = (sy + sh) / height;
        if (flipX) (left, right) = (right, left);
        Vector2 topLeft, topRight, bottomLeft, bottomRight;
        float dx = -w * 0.5f, dy = -h * 0.5f;
        float turn = -rotation;
        if (turn == 0f)
        {
            float x0 = x + dx, y0 = y + dy;
            topLeft = new Vector2(x0, y0);
            topRight = new Vector2(x0 + w, y0);
            bottomLeft = new Vector2(x0, y0 + h);
            bottomRight = new Vector2(x0 + w, y0 + h);
        }
        else
        {
            var (sin, cos) = MathF.SinCos(turn * (MathF.PI / 180f));
            topLeft = new Vector2(x + dx * cos - dy * sin, y + dx * sin + dy * cos);
            topRight = new Vector2(x + (dx + w) * cos - dy * sin, y + (dx + w) * sin + dy * cos);
            bottomLeft = new Vector2(x + dx * cos - (dy + h) * sin, y + dx * sin + (dy + h) * cos);
            bottomRight = new Vector2(x + (dx + w) * cos - (dy + h) * sin, y + (dx + w) * sin + (dy + h) * cos);
        }
        batch.Add(native.Id, topLeft, new Vector2(left, top), bottomLeft, new Vector2(left, bottom),
            bottomRight, new Vector2(right, bottom), topRight, new Vector2(right, top), Rgba(color), solid);
        QuadCount++;
    }

    // solid: every pixel of the image is opaque (known of images in the atlas pages; larger ones are taken to have see-through pixels).
    private bool TryGetNative(Texture texture, out Texture2D native, out Rectangle region, out bool solid)
    {
        var handle = texture.NativeHandle as RaylibTextureHandle;
        if (handle == null || handle.HasDecoded)
        {
            handle ??= new RaylibTextureHandle();
            Upload(texture, handle);
            texture.NativeHandle = handle;
            uploaded.Add(texture);
            textureChanges++;
        }
        native = handle.Texture;
        region = handle.Region;
        solid = handle.Opaque;
        return !handle.Failed;
    }

    private void Upload(Texture texture, RaylibTextureHandle handle)
    {
        Image image;
        if (handle.HasDecoded)
        {
            image = handle.Decoded;
            handle.HasDecoded = false;
            handle.Decoded = default;
        }
        else if (texture.File == null || !File.Exists(texture.File))
        {
            handle.Failed = true;
            Log.Warning($"image '{texture.Path}' cannot be drawn: its file {texture.File ?? "(none)"} is missing");
            return;
        }
        else image = RaylibImageFiles.Load(texture.File);
        if (atlas.TryAdd(image, out var page, out var region, out bool opaque))
        {
            handle.Texture = page;
            handle.Region = region;
            handle.InAtlas = true;
            handle.Opaque = opaque;
            Raylib.UnloadImage(image);
            return;
        }
        handle.Texture = image.Width > 0 ? Raylib.LoadTextureFromImage(image) : default;
        Raylib.UnloadImage(image);
        if (handle.Texture.Id == 0)
        {
            handle.Failed = true;
            Log.Warning($"image '{texture.Path}' cannot be drawn: {texture.File} did not load as an image");
        }
        else Raylib.SetTextureFilter(handle.Texture, TextureFilter.Bilinear);
    }

    internal static RColor ToNative(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Unloads every uploaded image and forgets it, so a later window uploads afresh.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var texture in uploaded)
        {
            if (texture.NativeHandle is RaylibTextureHandle { Failed: false, InAtlas: false } handle) Raylib.UnloadTexture(handle.Texture);
            texture.NativeHandle = null;
        }
        uploaded.Clear();
        backdrop.Dispose();
        FreePictures();
        batch.Dispose();
        fonts?.Dispose();
        fonts = null;
        atlas.Dispose();
        Raylib.UnloadTexture(shapes);
        shapes = default;
    }
}
