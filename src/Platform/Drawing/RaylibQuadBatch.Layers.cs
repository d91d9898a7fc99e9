using System.Numerics;
using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Drawing a frame without needless overdraw. A menu is drawn as layers stacked over the whole
/// screen: the arena, a dimming sheet over it, the dialog. On a software renderer every layer costs
/// a full fill of the window, so a drawn frame of a menu cost three or four fills where one would do.
/// The last quad that covers the whole visible area splits the frame: if it is opaque, nothing
/// before it can be seen and nothing before it is drawn; if it lets the picture under it show
/// through, what lies under it (and the sheet itself, once it has stood still too) is composed once
/// into a picture of the window, <see cref="RaylibBackdrop"/>, and each frame after copies that
/// picture instead of drawing those quads again, for as long as they stay what they were.
/// </summary>
internal sealed unsafe partial class RaylibQuadBatch
{
    // Pixel centres lie half a pixel in from a pixel's edge: a quad reaching to within a quarter
    // pixel of the area's rim covers every pixel of it.
    private const float CoverSlack = 0.25f;

    private float visibleLeft, visibleTop, visibleRight, visibleBottom;

    /// <summary>Layers are looked for (on by default); off, every quad gathered is drawn, as a program with no such care would.</summary>
    public bool Layered { get; set; } = true;

    /// <summary>When set, <see cref="LastFrame"/> adds up the area of the quads of each frame (for benchmarks).</summary>
    public bool CountCoverage { get; set; }

    /// <summary>What the last <see cref="FlushFrame"/> gathered and what it drew.</summary>
    public FrameCoverage LastFrame { get; private set; }

    /// <summary>The part of the target that shows (the letterbox in a window, the whole of a picture), in target pixels.</summary>
    public void SetVisible(float x, float y, float width, float height)
    {
        visibleLeft = x;
        visibleTop = y;
        visibleRight = x + width;
        visibleBottom = y + height;
    }

    /// <summary>
    /// Draws a whole frame of the window, gathered since the last flush (keeping it first for
    /// <see cref="SameAsKept"/>): quads hidden under an opaque cover are left out, and a still
    /// backdrop under a see-through one comes from <paramref name="backdrop"/>.
    /// <paramref name="textureChanges"/> counts the uploads so far: a backdrop made before an upload is made again.
    /// </summary>
    public void FlushFrame(RaylibBackdrop backdrop, RColor background, int width, int height, int textureChanges)
    {
        int cover = Layered && !overflowed && quads > 0 ? LastCover() : -1;
        int stable = cover > 0 ? SameAsKeptUpTo(cover + 1) : 0;
        Keep();
        if (quads == 0)
        {
            backdrop.Forget();
            return;
        }
        Upload();
        int start = 0;
        bool shown = false;
        if (cover > 0 && IsOpaque(cover))
        {
            start = cover;
            backdrop.Forget();
        }
        else if (cover > 0) shown = (start = UseBackdrop(backdrop, cover, stable, background, width, height, textureChanges)) > 0;
        else backdrop.Forget();
        DrawRuns(start, quads);
        if (CountCoverage) LastFrame = new FrameCoverage(quads, Area(0, quads), quads - start + (shown ? 1 : 0), Area(start, quads) + (shown ? (double)width * height : 0));
        quads = 0;
        runCount = 0;
    }

    // The quads the backdrop stands for this frame, from the first (0: none, all are drawn), after
    // composing into it what has stood still since the last frame; the backdrop is shown.
    private int UseBackdrop(RaylibBackdrop backdrop, int cover, int stable, RColor background, int width, int height, int textureChanges)
    {
        // It holds this frame's first quads only if every frame since it was made kept them.
        int held = backdrop.HeldFor(width, height, background, textureChanges);
        if (held > stable || held > cover + 1)
        {
            backdrop.Forget();
            held = 0;
        }
        // What may go into it: everything under the cover if it stood still since the last frame, and the cover too if it did.
        int still = stable > cover ? cover + 1 : stable == cover ? cover : 0;
        if (still > held)
        {
            bool fresh = held == 0;
            if (!backdrop.BeginDrawing(width, height, background, fresh)) return 0;
            DrawRuns(fresh ? 0 : held, still);
            backdrop.EndDrawing(still, textureChanges);
            held = still;
        }
        if (held > 0) backdrop.Show();
        return held;
    }

    /// <summary>The last quad that covers every pixel of the visible area, or -1.</summary>
    private int LastCover()
    {
        float left = visibleLeft + CoverSlack, top = visibleTop + CoverSlack, right = visibleRight - CoverSlack, bottom = visibleBottom - CoverSlack;
        if (!(right > left) || !(bottom > top)) return -1;
        for (int q = quads - 1; q >= 0; q--)
        {
            ref var v = ref vertices[q * 4];
            Vector2 a = v.Position, b = vertices[q * 4 + 1].Position, c = vertices[q * 4 + 2].Position, d = vertices[q * 4 + 3].Position;
            // Most quads are far smaller than the screen: their box rules them out.
            if (Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) > left || Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) < right
                || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) > top || Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) < bottom) continue;
            if (Holds(a, b, c, d, new Vector2(left, top)) && Holds(a, b, c, d, new Vector2(right, top))
                && Holds(a, b, c, d, new Vector2(right, bottom)) && Holds(a, b, c, d, new Vector2(left, bottom))) return q;
        }
        return -1;
    }

    // True when p lies inside the convex quad a b c d (either way round; a quad that folds over itself holds nothing).
    private static bool Holds(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 p)
    {
        float ab = Side(a, b, p), bc = Side(b, c, p), cd = Side(c, d, p), da = Side(d, a, p);
        return (ab >= 0f && bc >= 0f && cd >= 0f && da >= 0f) || (ab <= 0f && bc <= 0f && cd <= 0f && da <= 0f);
    }

    private static float Side(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);

    private bool IsOpaque(int q) => solid[q] && vertices[q * 4].Rgba >> 24 == 255;

    /// <summary>How many quads from the first are, texture and vertex alike, those kept last (at most <paramref name="limit"/>).</summary>
    private int SameAsKeptUpTo(int limit)
    {
        if (overflowed || keptQuads < 0) return 0;
        limit = Math.Min(limit, Math.Min(quads, keptQuads));
        int quadBytes = 4 * sizeof(Vertex);
        int same = MemoryMarshal.AsBytes(vertices.AsSpan(0, limit * 4)).CommonPrefixLength(MemoryMarshal.AsBytes(kept.AsSpan(0, limit * 4))) / quadBytes;
        // The same vertices on another texture are another picture: stop at the first quad whose texture differs.
        int r = 0, k = 0;
        for (int q = 0; q < same;)
        {
            while (runs[r].First + runs[r].Count <= q) r++;
            while (keptRuns[k].First + keptRuns[k].Count <= q) k++;
            if (runs[r].Texture != keptRuns[k].Texture) return q;
            q = Math.Min(runs[r].First + runs[r].Count, keptRuns[k].First + keptRuns[k].Count);
        }
        return same;
    }

    private double Area(int from, int to)
    {
        double sum = 0;
        for (int q = from; q < to; q++)
        {
            Vector2 a = vertices[q * 4].Position, b = vertices[q * 4 + 1].Position, c = vertices[q * 4 + 2].Position, d = vertices[q * 4 + 3].Position;
            sum += Math.Abs((double)(a.X * b.Y - b.X * a.Y + b.X * c.Y - c.X * b.Y + c.X * d.Y - d.X * c.Y + d.X * a.Y - a.X * d.Y)) * 0.5;
        }
        return sum;
    }
}

/// <summary>A frame's quads and the pixels they cover (overlaps counted again), as gathered and as drawn.</summary>
internal readonly record struct FrameCoverage(int GatheredQuads, double GatheredArea, int DrawnQuads, double DrawnArea);
