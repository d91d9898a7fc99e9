using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// A free-form textured quad: four corners in virtual-screen pixels (y up), in order round the
/// edge either way, each with its point in the texture (texture pixels from the top-left).
/// A triangle is a quad whose last two corners are the same point. The interface draws nine-slice
/// panels, pie fills and glyphs with these, through the same batch as every sprite.
/// </summary>
public struct Quad
{
    public Vector2 A, B, C, D;
    public Vector2 UvA, UvB, UvC, UvD;

    public Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        A = a; B = b; C = c; D = d;
        UvA = uvA; UvB = uvB; UvC = uvC; UvD = uvD;
    }

    /// <summary>Twice the signed area: positive when the corners run counter-clockwise (y up).</summary>
    public readonly float SignedArea2 =>
        Cross(A, B) + Cross(B, C) + Cross(C, D) + Cross(D, A);

    private static float Cross(Vector2 p, Vector2 q) => p.X * q.Y - q.X * p.Y;

    /// <summary>The box round the four corners.</summary>
    public readonly Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(A, B), Vector2.Min(C, D));
            var max = Vector2.Max(Vector2.Max(A, B), Vector2.Max(C, D));
            return new Rect(min, max - min);
        }
    }

    public readonly bool IsFinite =>
        float.IsFinite(A.X) && float.IsFinite(A.Y) && float.IsFinite(B.X) && float.IsFinite(B.Y)
        && float.IsFinite(C.X) && float.IsFinite(C.Y) && float.IsFinite(D.X) && float.IsFinite(D.Y);
}
