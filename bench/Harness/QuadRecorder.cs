using System.Numerics;
using Raylib_cs;
using Skitter.Platform;
using PColor = Skitter.Platform.Drawing.Color;
using RColor = Raylib_cs.Color;

namespace Skitter.Bench;

/// <summary>
/// Keeps the quads the engine drew, frame by frame, in the window's own terms (the uploaded
/// texture or atlas page, the source region, the destination in window pixels), so a raw loop can
/// draw exactly the same pictures with the library and nothing else: the baseline of the busy window.
/// Recording goes through the scene's draw pass once more after the engine's frame; it is not timed.
/// </summary>
internal sealed class QuadRecorder : IRenderer
{
    public struct RawQuad
    {
        public Texture2D Texture;
        public bool FreeForm;
        public Rectangle Source, Dest;
        public float Rotation;
        public RColor Color;
        public Vector2 A, B, C, D, UvA, UvB, UvC, UvD;   // free-form corners (window pixels) and texture points (0..1)
    }

    private readonly RaylibRenderer renderer;
    private readonly RawQuad[][] frames;
    private readonly int[] counts;
    private float scaleX = 1f, scaleY = 1f, offsetX, offsetY;
    private int frame;

    public QuadRecorder(RaylibRenderer renderer, int frameCount, int quadsPerFrame)
    {
        this.renderer = renderer;
        frames = new RawQuad[frameCount][];
        counts = new int[frameCount];
        for (int i = 0; i < frameCount; i++) frames[i] = new RawQuad[quadsPerFrame];
    }

    public int FrameCount => frames.Length;
    public ReadOnlySpan<RawQuad> Frame(int i) => frames[i].AsSpan(0, counts[i]);
    public int Dropped { get; private set; }

    /// <summary>Records the scene as it would be drawn now into slot <paramref name="slot"/>, placed in <paramref name="box"/>.</summary>
    public void Record(Scene scene, int slot, WindowLetterbox box)
    {
        frame = slot;
        counts[slot] = 0;
        scaleX = box.Width / (float)Skitter.Platform.Drawing.Screen.Width;
        scaleY = box.Height / (float)Skitter.Platform.Drawing.Screen.Height;
        offsetX = box.X;
        offsetY = box.Y;
        scene.Draw(this);
    }

    public Vector2 ScreenSize => Skitter.Platform.Drawing.Screen.Size;

    public FontAtlas GetFontAtlas(Skitter.Platform.Drawing.Font font, int pixelSize) => renderer.GetFontAtlas(font, pixelSize);

    public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, PColor color)
    {
        if (!Native(texture, out var native, out var region, out bool plain)) return;
        var source = plain ? RaylibShapeTexture.PlainPatch : new Rectangle(region.X + uv.X, region.Y + uv.Y, uv.Width, uv.Height);
        float w = MathF.Abs(size.X) * scaleX, h = MathF.Abs(size.Y) * scaleY;
        if (!(w > 0f) || !(h > 0f)) return;
        Add(new RawQuad
        {
            Texture = native,
            Source = source,
            Dest = new Rectangle(offsetX + center.X * scaleX, offsetY + (Skitter.Platform.Drawing.Screen.Height - center.Y) * scaleY, w, h),
            Rotation = -rotation,
            Color = RaylibRenderer.ToNative(color),
        });
    }

    public void DrawCircle(Vector2 center, float radius, PColor color)
    {
        float d = 2f * MathF.Abs(radius);
        Native(null, out var shapes, out _, out _);
        Add(new RawQuad
        {
            Texture = shapes,
            Source = RaylibShapeTexture.Disc,
            Dest = new Rectangle(offsetX + center.X * scaleX, offsetY + (Skitter.Platform.Drawing.Screen.Height - center.Y) * scaleY, d * scaleX, d * scaleY),
            Color = RaylibRenderer.ToNative(color),
        });
    }

    public void DrawQuad(Texture texture, in Quad quad, PColor color)
    {
        if (!quad.IsFinite || quad.SignedArea2 == 0f || !Native(texture, out var native, out var region, out bool plain)) return;
        float iw = 1f / native.Width, ih = 1f / native.Height;
        var at = new Vector2(region.X, region.Y);
        var mid = new Vector2((RaylibShapeTexture.PlainPatch.X + 2) * iw, (RaylibShapeTexture.PlainPatch.Y + 2) * ih);
        Vector2 Uv(Vector2 p) => plain ? mid : new Vector2((p.X + at.X) * iw, (p.Y + at.Y) * ih);
        Vector2 P(Vector2 p) => new(offsetX + p.X * scaleX, offsetY + (Skitter.Platform.Drawing.Screen.Height - p.Y) * scaleY);
        bool ccw = quad.SignedArea2 > 0f;
        Add(new RawQuad
        {
            Texture = native,
            FreeForm = true,
            Color = RaylibRenderer.ToNative(color),
            A = P(quad.A), B = P(ccw ? quad.B : quad.D), C = P(quad.C), D = P(ccw ? quad.D : quad.B),
            UvA = Uv(quad.UvA), UvB = Uv(ccw ? quad.UvB : quad.UvD), UvC = Uv(quad.UvC), UvD = Uv(ccw ? quad.UvD : quad.UvB),
        });
    }

    private bool Native(Texture texture, out Texture2D native, out Rectangle region, out bool plain)
    {
        plain = texture == null;
        region = default;
        if (plain) { native = renderer.ShapeTexture; return true; }
        if (texture.NativeHandle is RaylibTextureHandle { Failed: false, HasDecoded: false } h)
        {
            native = h.Texture;
            region = h.Region;
            return true;
        }
        native = default;
        return false;
    }

    private void Add(in RawQuad q)
    {
        var list = frames[frame];
        if (counts[frame] == list.Length) { Dropped++; return; }
        list[counts[frame]++] = q;
    }

    /// <summary>Draws recorded frame <paramref name="i"/> with the library alone, as a careful raw program would: one call a quad.</summary>
    public void DrawRaw(int i, RColor background)
    {
        var quads = Frame(i);
        // The library's own blending, as the engine's window uses (it keeps the separate alpha sum for pictures).
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        for (int k = 0; k < quads.Length; k++)
        {
            ref readonly var q = ref quads[k];
            if (!q.FreeForm)
            {
                Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, new Vector2(q.Dest.Width * 0.5f, q.Dest.Height * 0.5f), q.Rotation, q.Color);
                continue;
            }
            Rlgl.SetTexture(q.Texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rlgl.TexCoord2f(q.UvA.X, q.UvA.Y); Rlgl.Vertex2f(q.A.X, q.A.Y);
            Rlgl.TexCoord2f(q.UvB.X, q.UvB.Y); Rlgl.Vertex2f(q.B.X, q.B.Y);
            Rlgl.TexCoord2f(q.UvC.X, q.UvC.Y); Rlgl.Vertex2f(q.C.X, q.C.Y);
            Rlgl.TexCoord2f(q.UvD.X, q.UvD.Y); Rlgl.Vertex2f(q.D.X, q.D.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Raylib.EndDrawing();
    }
}
