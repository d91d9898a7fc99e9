using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Quads gathered on our side and handed to the GPU in one go: four vertices each (place, texture
/// point, colour) written straight into one array, uploaded at a flush as one buffer and drawn as
/// one call per run of quads on the same texture, with the library's own default shader and
/// projection. Going through the library's immediate-mode calls instead costs a dozen native calls
/// a quad and a vertex layout twice as wide (it carries normals a flat picture never uses).
/// Corners and texture points are laid out as the library lays out its own quads, so the pictures
/// come out the same.
/// </summary>
internal sealed unsafe partial class RaylibQuadBatch : IDisposable
{
    /// <summary>Quads a flush: the 16-bit indices of the library's element draw reach 16,383.</summary>
    public const int Capacity = 8192;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector2 Position;
        public Vector2 TexturePoint;
        public uint Rgba;   // bytes r, g, b, a in memory order
    }

    private struct Run
    {
        public uint Texture;
        public int First, Count;
        public bool Premultiplied;   // a picture of our own (see CachedPicture): colour already multiplied by coverage
    }

    private readonly Vertex[] vertices = new Vertex[Capacity * 4];
    // Per quad: every texel it can sample is opaque (a plain colour, or an image with no see-through pixel).
    private readonly bool[] solid = new bool[Capacity];
    private readonly uint[] textures = new uint[Capacity];   // per quad, as the runs have it
    private Run[] runs = new Run[64];
    private int quads, runCount;
    // The quads last handed over as a whole frame (see Keep), to tell a frame that would draw the same picture.
    // Arrays and pointers rather than the runtime's generic helpers over these structs (Array.Empty,
    // spans of them): those are compiled at run time, on the first frame's way to the screen.
    private Vertex[] kept = new Vertex[0];
    private uint[] keptTextures = new uint[0];
    private int keptQuads = -1, keptCover;
    private bool overflowed;   // a part of what was gathered since the last Keep or Drop is drawn already
    private uint vao, vbo, elements;
    private readonly int mvpLocation, tintLocation, samplerLocation;

    /// <summary>Needs the window to be open (it makes buffers on the GPU).</summary>
    public RaylibQuadBatch()
    {
        int* locations = Rlgl.GetShaderLocsDefault();
        mvpLocation = locations[(int)ShaderLocationIndex.MatrixMvp];
        tintLocation = locations[(int)ShaderLocationIndex.ColorDiffuse];
        samplerLocation = locations[(int)ShaderLocationIndex.MapAlbedo];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Attribute(locations[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, stride, 0);
        Attribute(locations[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, stride, 8);
        Attribute(locations[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, stride, 16);
        // Each quad is two triangles, 0 1 2 and 0 2 3, as the library cuts its own.
        var indices = new ushort[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int i = q * 6, v = q * 4;
            indices[i] = (ushort)v; indices[i + 1] = (ushort)(v + 1); indices[i + 2] = (ushort)(v + 2);
            indices[i + 3] = (ushort)v; indices[i + 4] = (ushort)(v + 2); indices[i + 5] = (ushort)(v + 3);
        }
        fixed (ushort* i = indices) elements = Rlgl.LoadVertexBufferElement(i, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    private static void Attribute(int location, int components, int type, bool normalized, int stride, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    /// <summary>
    /// Adds a quad of four corners in order round its rim, each with its texture point (0..1 of the
    /// texture) and all of one colour. <paramref name="solidTexels"/>: every texel it samples is
    /// opaque, so with an opaque colour it hides whatever is under it. <paramref name="premultiplied"/>:
    /// the texture's colours are multiplied by their alpha already (a texture is always drawn one way).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(uint texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Vector2 p3, Vector2 t3, uint rgba, bool solidTexels, bool premultiplied = false)
    {
        if (quads == Capacity)
        {
            Flush();
            overflowed = true;
        }
        if (runCount == 0 || runs[runCount - 1].Texture != texture) StartRun(texture, premultiplied);
        runs[runCount - 1].Count++;
        ref var v = ref vertices[quads * 4];
        v.Position = p0; v.TexturePoint = t0; v.Rgba = rgba;
        v = ref Unsafe.Add(ref v, 1);
        v.Position = p1; v.TexturePoint = t1; v.Rgba = rgba;
        v = ref Unsafe.Add(ref v, 1);
        v.Position = p2; v.TexturePoint = t2; v.Rgba = rgba;
        v = ref Unsafe.Add(ref v, 1);
        v.Position = p3; v.TexturePoint = t3; v.Rgba = rgba;
        solid[quads] = solidTexels;
        textures[quads] = texture;
        quads++;
    }

    /// <summary>
    /// True when what is gathered now would show, quad for quad, what <see cref="Keep"/> last kept
    /// (and none of it was drawn yet): the same vertices on the same textures from the first quad
    /// that can be seen on (see <see cref="VisibleFrom"/>).
    /// </summary>
    public bool SameAsKept()
    {
        if (overflowed || keptQuads < 0) return false;
        int from = VisibleFrom(), fromKept = KeptVisibleFrom, count = quads - from;
        return count == keptQuads - fromKept && SameRun(from, fromKept, count) == count;
    }

    /// <summary>Keeps a copy of what is gathered (a whole frame, about to be flushed) for <see cref="SameAsKept"/>; a frame that overflowed keeps nothing.</summary>
    public void Keep()
    {
        if (overflowed)
        {
            keptQuads = -1;
            overflowed = false;
            return;
        }
        if (kept.Length < quads * 4)
        {
            kept = new Vertex[Math.Max(quads * 4, Math.Min(Capacity * 4, kept.Length * 2))];
            keptTextures = new uint[kept.Length / 4];
        }
        Array.Copy(vertices, kept, quads * 4);
        Array.Copy(textures, keptTextures, quads);
        keptQuads = quads;
        keptCover = CoverFrom();
    }

    /// <summary>
    /// How many quads from <paramref name="from"/> on are, vertices and texture alike, the kept ones
    /// from <paramref name="fromKept"/> on (at most <paramref name="limit"/>; 0 when nothing is kept).
    /// </summary>
    private int SameRun(int from, int fromKept, int limit)
    {
        if (keptQuads < 0) return 0;
        limit = Math.Min(limit, Math.Min(quads - from, keptQuads - fromKept));
        if (limit <= 0) return 0;
        int same;
        fixed (Vertex* now = vertices, then = kept)
            same = new ReadOnlySpan<byte>(now + from * 4, limit * 4 * sizeof(Vertex)).CommonPrefixLength(new ReadOnlySpan<byte>(then + fromKept * 4, limit * 4 * sizeof(Vertex))) / (4 * sizeof(Vertex));
        // The same vertices on another texture are another picture.
        fixed (uint* now = textures, then = keptTextures)
            return new ReadOnlySpan<byte>(now + from, same * sizeof(uint)).CommonPrefixLength(new ReadOnlySpan<byte>(then + fromKept, same * sizeof(uint))) / sizeof(uint);
    }

    /// <summary>How many quads up to <paramref name="end"/> are, counting back, the kept ones up to <paramref name="keptEnd"/> (at most <paramref name="limit"/>).</summary>
    private int SameRunBack(int end, int keptEnd, int limit)
    {
        if (keptQuads < 0) return 0;
        limit = Math.Min(limit, Math.Min(end, keptEnd));
        int same = 0;
        fixed (Vertex* now = vertices, then = kept)
            while (same < limit)
            {
                int q = end - 1 - same, k = keptEnd - 1 - same;
                if (textures[q] != keptTextures[k]
                    || !new ReadOnlySpan<byte>(now + q * 4, 4 * sizeof(Vertex)).SequenceEqual(new ReadOnlySpan<byte>(then + k * 4, 4 * sizeof(Vertex)))) break;
                same++;
            }
        return same;
    }

    /// <summary>Forgets what is gathered, undrawn.</summary>
    public void Drop()
    {
        quads = 0;
        runCount = 0;
        overflowed = false;
        visibleFor = -1;
    }

    private void StartRun(uint texture, bool premultiplied)
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { Texture = texture, First = quads, Premultiplied = premultiplied };
    }

    /// <summary>The blend mode the host draws with now; runs of premultiplied pictures switch away from it and back.</summary>
    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    /// <summary>
    /// Draws what is waiting, after whatever the library itself still holds (so the order on screen
    /// is the order of the calls), with the blend mode, target and projection in force now. Quads
    /// under an opaque one that covers the whole visible area are left out: they could not be seen.
    /// </summary>
    public void Flush()
    {
        if (quads == 0) return;
        Upload();
        DrawRuns(VisibleFrom(), quads);
        quads = 0;
        runCount = 0;
        visibleFor = -1;
    }

    // Hands the gathered vertices to the GPU buffer; every draw of this flush reads from it.
    private void Upload()
    {
        Rlgl.DrawRenderBatchActive();
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, quads * 4 * sizeof(Vertex), 0);
    }

    // Draws the uploaded quads from..to (not including to), one call per run of a texture, into the
    // target and with the projection in force now.
    private void DrawRuns(int from, int to)
    {
        if (to <= from) return;
        if (CountCoverage)
        {
            drawnQuads += to - from;
            drawnArea += Area(from, to);
        }
        Rlgl.DrawRenderBatchActive();
        BindForRuns();
        for (int r = 0; r < runCount; r++)
        {
            ref var run = ref runs[r];
            int first = Math.Max(run.First, from), end = Math.Min(run.First + run.Count, to);
            if (first >= end) continue;
            // The library's blend switch ends its own batch, which leaves its buffers bound: ours go back after it.
            if (run.Premultiplied)
            {
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                BindForRuns();
            }
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayElements(first * 6, (end - first) * 6, null);
            if (run.Premultiplied)
            {
                Rlgl.SetBlendMode(Blend);
                BindForRuns();
            }
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void BindForRuns()
    {
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(mvpLocation, Projection());
        // The shader's tint and sampler are the library's to set, and it sets them only when it
        // draws something itself: a frame of ours alone would come out tinted by nothing at all.
        var white = Vector4.One;
        int slot = 0;
        Rlgl.SetUniform(tintLocation, &white, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(samplerLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vao);
        Rlgl.ActiveTextureSlot(0);
    }

    // The library's model-view and projection, as it multiplies them for its own quads. Our vertices
    // have no depth (z = 0), which the 2D projection puts right on its near plane; they are moved
    // half way in so that no clipping rule can take them for outside.
    private static Matrix4x4 Projection()
    {
        var m = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        const float depth = -0.5f;
        m.M14 += depth * m.M13;
        m.M24 += depth * m.M23;
        m.M34 += depth * m.M33;
        m.M44 += depth * m.M43;
        return m;
    }

    public void Dispose()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(elements);
        vao = vbo = elements = 0;
        quads = runCount = 0;
    }
}
