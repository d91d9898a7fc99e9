using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Drawing a frame without needless overdraw. A menu is drawn as layers stacked over the whole
/// screen: the arena, a dimming sheet over it, the dialog. On a software renderer every layer costs
/// a full fill of the window, so a drawn frame of a menu cost three or four fills where one would do.
/// Two things spare those fills. The last opaque quad that covers the whole visible area hides
/// everything before it: nothing before it is drawn, or compared to tell a still frame. And the
/// first part of what shows that has stood still for a few frames (the arena and the sheet under a
/// dialog, and the dialog itself up to the first thing in it that moves) is drawn once and the
/// window, as it stands then, is copied aside (<see cref="RaylibBackdrop"/>); each frame after
/// copies it back instead of drawing those quads again, for as long as they stay what they were.
/// The copy is of the window's own pixels, so the picture is the same to the pixel either way.
/// </summary>
internal sealed unsafe partial class RaylibQuadBatch
{
    // Pixel centres lie half a pixel in from a pixel's edge: a quad reaching to within a quarter
    // pixel of the area's rim covers every pixel of it.
    private const float CoverSlack = 0.25f;

    // Frames a part must stay the same before it goes into the backdrop: a part that changes every
    // few frames (a sprite's walk, a blinking caption) stays out, so the backdrop is not taken again and again.
    private const int SettleFrames = 8;

    private float visibleLeft, visibleTop, visibleRight, visibleBottom;
    private int visibleAt, visibleFor = -1;
    private readonly int[] stableRuns = new int[SettleFrames];
    private int stableCount, stableAt;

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
        visibleFor = -1;
    }

    /// <summary>The first quad gathered that can be seen (while layers are looked for): the last opaque one covering the whole visible area, or the first.</summary>
    private int VisibleFrom() => Layered ? CoverFrom() : 0;

    // The same of the kept frame.
    private int KeptVisibleFrom => Layered ? keptCover : 0;

    // The last opaque quad gathered that covers the whole visible area, or 0.
    private int CoverFrom()
    {
        if (overflowed) return 0;
        if (visibleFor != quads)
        {
            visibleAt = Math.Max(0, LastCover(quads, opaque: true));
            visibleFor = quads;
        }
        return visibleAt;
    }

    /// <summary>
    /// Draws a whole frame of the window, gathered since the last flush, over the window's cleared
    /// background, keeping it first for <see cref="SameAsKept"/>: what can be seen, and of that only
    /// what has not settled into <paramref name="backdrop"/>. <paramref name="textureChanges"/>
    /// counts the uploads so far: a backdrop taken before an upload is taken again.
    /// </summary>
    public void FlushFrame(RaylibBackdrop backdrop, RColor background, int width, int height, int textureChanges)
    {
        bool whole = !overflowed && quads > 0;
        int cover = CoverFrom();
        // Quads from the first seen on that are those of the last frame (the kept one).
        int stable = whole ? SameRun(cover, keptCover, quads - cover) : 0;
        Keep();
        if (quads == 0) return;
        Upload();
        // The backdrop holds this frame's first quads only if every frame since it was taken kept
        // them (checked in frames drawn without layers too, so it outlives them).
        int held = whole ? backdrop.HeldFor(width, height, background, textureChanges) : 0;
        if (held > stable || !whole) backdrop.Forget();
        if (held > stable) held = 0;
        int settled = whole ? Settled(stable) : 0;
        int start = 0;
        if (Layered && whole)
        {
            start = cover;
            if (held > 0)
            {
                backdrop.Show();
                start = cover + held;
            }
            // What has settled beyond it is drawn, and the window taken as it stands then. Only a
            // part that covers the window at least once is worth a copy of the whole window.
            if (settled > held && LastCover(cover + settled, opaque: false) >= cover)
            {
                DrawRuns(start, cover + settled);
                start = cover + settled;
                held = backdrop.Take(width, height, background, settled, textureChanges) ? settled : 0;
            }
        }
        else held = 0;
        if (held == 0) backdrop.Unused();
        DrawRuns(start, quads);
        if (CountCoverage)
            LastFrame = new FrameCoverage(quads, Area(0, quads), quads - start + (held > 0 ? 1 : 0), Area(start, quads) + (held > 0 ? (double)width * height : 0));
        quads = 0;
        runCount = 0;
        visibleFor = -1;
    }

    // How many quads from the first seen on have stayed the same over the last few frames (0 until there are that many).
    private int Settled(int stable)
    {
        stableRuns[stableAt] = stable;
        stableAt = (stableAt + 1) % SettleFrames;
        if (stableCount < SettleFrames) stableCount++;
        if (stableCount < SettleFrames) return 0;
        int least = int.MaxValue;
        for (int i = 0; i < SettleFrames; i++) least = Math.Min(least, stableRuns[i]);
        return least;
    }

    /// <summary>The last quad before <paramref name="before"/> that covers every pixel of the visible area (and, if asked, is opaque), or -1.</summary>
    private int LastCover(int before, bool opaque)
    {
        float left = visibleLeft + CoverSlack, top = visibleTop + CoverSlack, right = visibleRight - CoverSlack, bottom = visibleBottom - CoverSlack;
        if (!(right > left) || !(bottom > top)) return -1;
        for (int q = before - 1; q >= 0; q--)
        {
            if (opaque && !(solid[q] && vertices[q * 4].Rgba >> 24 == 255)) continue;
            Vector2 a = vertices[q * 4].Position, b = vertices[q * 4 + 1].Position, c = vertices[q * 4 + 2].Position, d = vertices[q * 4 + 3].Position;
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
