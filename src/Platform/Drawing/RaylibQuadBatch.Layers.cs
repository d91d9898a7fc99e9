using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Drawing a frame without needless overdraw. A menu is drawn as layers stacked over the whole
/// screen: the arena, a dimming sheet over it, the dialog. On a software renderer every layer costs
/// a full fill of the window, so a drawn frame of a menu cost three or four fills where one would do.
/// Two things spare those fills. The last opaque quad that covers the whole visible area hides
/// everything before it: nothing before it is drawn, or compared to tell a still frame. And what
/// has stood still for a few frames (from the first quad seen on to the first that changes, and
/// back from the end to the last that changes, but for what lies over a changing quad) is drawn
/// once and the window, as it stands then, is copied aside (<see cref="RaylibBackdrop"/>); each
/// frame after copies it back and draws only what changes and what lies over it, for as long as
/// the rest stays what it was. Every pixel still sees its quads in their order, and the copy is of
/// the window's own pixels, so the picture is the same to the pixel either way.
/// </summary>
internal sealed unsafe partial class RaylibQuadBatch
{
    // Pixel centres lie half a pixel in from a pixel's edge: a quad reaching to within a quarter
    // pixel of the area's rim covers every pixel of it.
    private const float CoverSlack = 0.25f;

    private float visibleLeft, visibleTop, visibleRight, visibleBottom;
    private int visibleAt, visibleFor = -1;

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
        // The quads that are those of the last frame (the kept one): from the first seen on, and
        // counting back from the end (the whole of it both ways when nothing changed).
        int seen = quads - cover, keptSeen = keptQuads - keptCover;
        int head = whole ? SameRun(cover, keptCover, seen) : 0;
        int tail = whole ? SameRunBack(quads, keptQuads, Math.Min(seen, keptSeen)) : 0;
        Keep();
        if (quads == 0) return;
        Upload();
        drawnQuads = 0;
        drawnArea = 0;
        // The backdrop holds this frame's quads only if every frame since it was taken kept them,
        // and nothing drawn every frame has come under one of them (checked in frames drawn without
        // layers too, so it outlives them).
        bool held = whole && backdrop.HoldsFor(width, height, background, textureChanges);
        if (held && (backdrop.Head > head || backdrop.Tail > tail || backdrop.Head + backdrop.Tail > seen || TailMeetsLive(backdrop, cover + backdrop.Head)))
        {
            backdrop.Forget();
            held = false;
        }
        if (!whole) backdrop.Forget();
        int settledHead = 0, settledTail = 0;
        if (whole) Settled(head, tail, out settledHead, out settledTail);
        settledTail = Math.Min(settledTail, seen - settledHead);
        if (Layered && whole)
        {
            // What has settled beyond what it holds is drawn, and the window taken as it stands
            // then. Only a part that covers the window at least once is worth a copy of the window.
            if ((settledHead > (held ? backdrop.Head : 0) || settledTail > (held ? backdrop.Tail : 0))
                && LastCover(cover + settledHead, opaque: false) >= cover)
            {
                int tailFrom = quads - settledTail;
                MarkLive(cover + settledHead, tailFrom, backdrop.TailLive);
                DrawRuns(cover, cover + settledHead);
                DrawTail(tailFrom, backdrop.TailLive, live: false);
                held = backdrop.Take(width, height, background, settledHead, settledTail, textureChanges);
                DrawRuns(cover + settledHead, tailFrom);
                DrawTail(tailFrom, backdrop.TailLive, live: true);
            }
            else if (held)
            {
                backdrop.Show();
                int tailFrom = quads - backdrop.Tail;
                DrawRuns(cover + backdrop.Head, tailFrom);
                DrawTail(tailFrom, backdrop.TailLive, live: true);
            }
            else DrawRuns(cover, quads);
        }
        else
        {
            held = false;
            DrawRuns(0, quads);
        }
        if (!held) backdrop.Unused();
        if (CountCoverage) LastFrame = new FrameCoverage(quads, Area(0, quads), drawnQuads + (held ? 1 : 0), drawnArea + (held ? (double)width * height : 0));
        quads = 0;
        runCount = 0;
        visibleFor = -1;
    }

    private int drawnQuads;
    private double drawnArea;

    // Draws the quads from `from` to the end whose mark (from the first of them) is `live`, in order.
    private void DrawTail(int from, bool[] marks, bool live)
    {
        for (int q = from; q < quads;)
        {
            if (marks[q - from] != live) { q++; continue; }
            int end = q + 1;
            while (end < quads && marks[end - from] == live) end++;
            DrawRuns(q, end);
            q = end;
        }
    }

    // Quads of one frame that may be compared box to box, beyond which a tail is taken to meet what is drawn every frame.
    private const int BoxPairsAtMost = 200_000;

    /// <summary>
    /// Marks each quad from <paramref name="tailFrom"/> to the end that must be drawn every frame:
    /// it lies over one of those from <paramref name="liveFrom"/> to the tail (which change), or
    /// over one marked before it. The others may go into the copy: nothing drawn before them that
    /// changes touches their pixels.
    /// </summary>
    private void MarkLive(int liveFrom, int tailFrom, bool[] marks)
    {
        bool any = liveFrom < tailFrom;
        var union = any ? Box(liveFrom) : default;
        for (int q = liveFrom + 1; q < tailFrom; q++) union = union.Union(Box(q));
        bool precise = (long)(tailFrom - liveFrom) * (quads - tailFrom) <= BoxPairsAtMost;
        for (int q = tailFrom; q < quads; q++)
        {
            var box = Box(q);
            bool live = any && box.Meets(union) && (!precise || MeetsAny(box, liveFrom, tailFrom) || MeetsMarked(box, tailFrom, q, marks));
            marks[q - tailFrom] = live;
            if (!live) continue;
            union = any ? union.Union(box) : box;
            any = true;
        }
    }

    /// <summary>True when a quad the backdrop holds at the end of the frame now lies over one drawn every frame before it.</summary>
    private bool TailMeetsLive(RaylibBackdrop backdrop, int liveFrom)
    {
        int tailFrom = quads - backdrop.Tail;
        if (backdrop.Tail == 0 || liveFrom >= tailFrom) return false;
        var marks = backdrop.TailLive;
        var union = Box(liveFrom);
        for (int q = liveFrom + 1; q < tailFrom; q++) union = union.Union(Box(q));
        for (int q = tailFrom; q < quads; q++) if (marks[q - tailFrom]) union = union.Union(Box(q));
        bool precise = (long)(tailFrom - liveFrom) * backdrop.Tail <= BoxPairsAtMost;
        for (int q = tailFrom; q < quads; q++)
        {
            if (marks[q - tailFrom]) continue;
            var box = Box(q);
            if (box.Meets(union) && (!precise || MeetsAny(box, liveFrom, tailFrom) || MeetsMarked(box, tailFrom, q, marks))) return true;
        }
        return false;
    }

    private bool MeetsAny(in PixelBox box, int from, int to)
    {
        for (int q = from; q < to; q++) if (box.Meets(Box(q))) return true;
        return false;
    }

    private bool MeetsMarked(in PixelBox box, int tailFrom, int before, bool[] marks)
    {
        for (int q = tailFrom; q < before; q++) if (marks[q - tailFrom] && box.Meets(Box(q))) return true;
        return false;
    }

    // The pixels a quad may touch: its corners' box, a pixel wider all round.
    private PixelBox Box(int q)
    {
        Vector2 a = vertices[q * 4].Position, b = vertices[q * 4 + 1].Position, c = vertices[q * 4 + 2].Position, d = vertices[q * 4 + 3].Position;
        return new PixelBox(Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) - 1f, Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) - 1f,
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) + 1f, Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) + 1f);
    }

    private readonly record struct PixelBox(float Left, float Top, float Right, float Bottom)
    {
        public bool Meets(in PixelBox o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;
        public PixelBox Union(in PixelBox o) => new(Math.Min(Left, o.Left), Math.Min(Top, o.Top), Math.Max(Right, o.Right), Math.Max(Bottom, o.Bottom));
    }

    // Frames a part must stay the same before it goes into the backdrop: a part that changes every
    // few frames (a sprite's walk, a blinking caption) stays out, so the backdrop is not taken again and again.
    private const int SettleFrames = 8;
    private readonly int[] stableHeads = new int[SettleFrames], stableTails = new int[SettleFrames];
    private int stableCount, stableAt;

    // How many quads from the first seen on, and back from the end, have stayed the same over the
    // last few frames (none until there are that many).
    private void Settled(int head, int tail, out int settledHead, out int settledTail)
    {
        settledHead = settledTail = 0;
        stableHeads[stableAt] = head;
        stableTails[stableAt] = tail;
        stableAt = (stableAt + 1) % SettleFrames;
        if (stableCount < SettleFrames) stableCount++;
        if (stableCount < SettleFrames) return;
        settledHead = settledTail = int.MaxValue;
        for (int i = 0; i < SettleFrames; i++)
        {
            settledHead = Math.Min(settledHead, stableHeads[i]);
            settledTail = Math.Min(settledTail, stableTails[i]);
        }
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
