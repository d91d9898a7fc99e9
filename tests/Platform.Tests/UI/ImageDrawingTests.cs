/*
 * Exercises UIImage by building small scenes on a UIStage, running Idle so that layout settles,
 * and reading back the quads that Draw records. Positions are screen pixels with y upwards, on a
 * screen whose centre is (540, 960), while texture coordinates are picture pixels with v
 * downwards. Changes of size, order or transform are followed by another Idle before drawing; fill
 * amount, centre and opacity are changed and drawn straight away. The radial checks rest on two
 * local geometry helpers, and the others compare corners, bounds, areas and colours directly.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.UI;

/// <summary>What images hand the renderer: fills, nine-slice pieces, opacity and order.</summary>
public sealed class ImageDrawingTests
{
    /// <summary>
    /// Shared by the fill, mirroring and aspect tests. Their expected numbers depend on its 200 ×
    /// 100 size, so changing it breaks their tables.
    /// </summary>
    static readonly Texture Picture = new("UI/picture", null, 200, 100);

    /// <summary>
    /// Gives a 400 × 200 image centred on the screen, so it spans x 340 to 740 and y 860 to 1060,
    /// with two screen pixels to a picture pixel. The caller must still run Idle before drawing.
    /// </summary>
    static UIImage Filled(UIStage s, FillMethod method, FillOrigin origin, float amount, bool clockwise = true)
    {
        var image = s.Image("fill", size: new Vector2(400, 200), colour: "#ff0000");
        image.Sprite = Picture;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// The rectangle and the picture are cut by the same share, so the picture is revealed rather
    /// than squeezed. A quarter from the right keeps 100 of 400 pixels, starting at 340 + 300 =
    /// 640, and picture columns 150 to 200. Half from the bottom keeps v 50 to 100, because v runs
    /// downwards.
    /// </summary>
    [Theory]
    // method                 origin             amount  → drawn x, y, width, height          texture u, v, width, height
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 340f, 860f, 100f, 200f, 0f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 640f, 860f, 100f, 200f, 150f, 0f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 340f, 860f, 400f, 100f, 0f, 50f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 340f, 960f, 400f, 100f, 0f, 0f, 200f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 340f, 860f, 400f, 200f, 0f, 0f, 200f, 100f)] // clamped
    public void ABarFillShowsItsShareOfTheRectangleAndOfThePicture(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var s = new UIStage();
        Filled(s, method, origin, amount);
        s.Idle();
        var quads = s.Draw().Quads;

        var q = Assert.Single(quads).Quad;
        var b = q.Bounds;
        Assert.Equal((x, y, w, h), (b.X, b.Y, b.Width, b.Height));
        // The lowest and highest coordinates over the four corners give the picture area whatever
        // the corner order; the check on UvA then pins the orientation.
        var uvMin = Vector2.Min(Vector2.Min(q.UvA, q.UvB), Vector2.Min(q.UvC, q.UvD));
        var uvMax = Vector2.Max(Vector2.Max(q.UvA, q.UvB), Vector2.Max(q.UvC, q.UvD));
        Assert.Equal((u, v, uw, vh), (uvMin.X, uvMin.Y, uvMax.X - uvMin.X, uvMax.Y - uvMin.Y));
        Assert.Equal(new Vector2(u, v + vh), q.UvA); // the bottom-left corner shows the picture's bottom-left
    }

    /// <summary>
    /// The in and out points are fractions of the half size, measured from the centre: (0.5, 0.5)
    /// becomes (640, 1010). The area is compared only for whole eighths of a turn, so the 0.9 row
    /// (7.2 eighths) relies on its two points alone.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 0.5f, 0.5f, -0.5f, 0.5f)]     // a clockwise quarter from the top: the top-right quadrant
    [InlineData(FillOrigin.Top, false, 0.25f, -0.5f, 0.5f, 0.5f, 0.5f)]    // anticlockwise: the top-left
    [InlineData(FillOrigin.Bottom, true, 0.5f, -0.5f, 0.2f, 0.5f, 0.2f)]   // half from the bottom, clockwise: the left half
    [InlineData(FillOrigin.Right, false, 0.125f, 0.9f, 0.3f, 0.9f, -0.3f)] // an eighth from the right, anticlockwise: up to the corner
    [InlineData(FillOrigin.Left, true, 0.9f, -0.6f, 0.1f, -0.6f, -0.2f)]   // nine tenths clockwise from the left: all but a sliver just below it
    public void ARadialFillSweepsItsShareOfATurnFromItsOrigin(FillOrigin origin, bool clockwise, float amount, float inX, float inY, float outX, float outY)
    {
        using var s = new UIStage();
        Filled(s, FillMethod.Radial360, origin, amount, clockwise);
        s.Idle();
        var quads = s.Draw().Quads;

        // Angles are measured on the squashed square, so whole eighths of a turn are whole eighths of the area.
        if (amount * 8 == MathF.Round(amount * 8)) Assert.Equal(400f * 200f * amount, s.Recorder.Area(quads), 1f);
        var centre = new Vector2(540, 960);
        var half = new Vector2(200, 100);
        Assert.True(Covered(quads, centre + new Vector2(inX, inY) * half), "the swept part is drawn");
        Assert.False(Covered(quads, centre + new Vector2(outX, outY) * half), "the rest is not");
        Assert.All(quads, q => Assert.Equal(q.Quad.C, q.Quad.D)); // triangles
    }

    /// <summary>
    /// A whole turn must leave no gap or overlap in the 80,000 square pixels. Zero and NaN must
    /// yield no quads at all, and both take effect at the next Draw without a frame in between.
    /// </summary>
    [Fact]
    public void AFullOrEmptyRadialFillCoversAllOrNothing()
    {
        using var s = new UIStage();
        var image = Filled(s, FillMethod.Radial360, FillOrigin.Bottom, 1f);
        s.Idle();
        Assert.Equal(400f * 200f, s.Recorder.Area(s.Draw().Quads), 1f);
        image.FillAmount = 0f;
        Assert.Empty(s.Draw().Quads);
        image.FillAmount = float.NaN;
        Assert.Empty(s.Draw().Quads);
    }

    /// <summary>
    /// Looks at corners A, B and C only, which is enough for radial pieces because their D
    /// coincides with C. It would miss half of a true rectangle.
    /// </summary>
    static bool Covered(List<DrawnQuad> quads, Vector2 p) => quads.Any(q => InTriangle(p, q.Quad.A, q.Quad.B, q.Quad.C));

    /// <summary>
    /// Each Side value tells by its sign which side of an edge the point lies on. Mixed signs mean
    /// outside; zeros count as inside, so a point on an edge is covered, and either winding order
    /// works.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float Side(Vector2 u, Vector2 v, Vector2 w) => (u.X - w.X) * (v.Y - w.Y) - (v.X - w.X) * (u.Y - w.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// The 600 × 300 panel starts at (240, 810). Its 32-pixel borders times 1.5 give 48-pixel
    /// corners, leaving 504 × 204 for the middle, which is the fifth quad of the nine. The matching
    /// area shows that the pieces neither overlap nor leave gaps.
    /// </summary>
    [Fact]
    public void ANineSlicePanelKeepsItsCornersAndStretchesTheRest()
    {
        using var s = new UIStage();
        var panel = s.Image("panel", size: new Vector2(600, 300));
        panel.Sprite = new Texture("UI/panel", null, 96, 96);
        panel.Type = ImageType.Sliced;
        panel.Border = new Borders(32);
        panel.BorderScale = 1.5f;   // corners drawn 48 reference pixels
        s.Idle();
        var quads = s.Draw().Quads;

        Assert.Equal(9, quads.Count);
        var bottomLeft = quads[0].Quad;
        Assert.Equal(new Rect(240, 810, 48, 48).Position, bottomLeft.Bounds.Position);
        Assert.Equal(new Vector2(48, 48), bottomLeft.Bounds.Size);
        Assert.Equal(new Vector2(0, 96), bottomLeft.UvA);      // the picture's bottom-left corner
        Assert.Equal(new Vector2(32, 64), bottomLeft.UvC);
        var middle = quads[4].Quad;
        Assert.Equal(new Vector2(600 - 96, 300 - 96), middle.Bounds.Size);
        Assert.Equal(600f * 300f, s.Recorder.Area(quads), 0.5f);

        panel.FillCenter = false;
        Assert.Equal(8, s.Draw().Quads.Count);
        panel.FillCenter = true;

        // Two 48-pixel corners need 96 pixels but only 60 are there, so each gets 30. That leaves
        // two columns of three rows, hence six quads.
        panel.Rect.SizeDelta = new Vector2(60, 300); // narrower than its corners: they shrink to fit, the middle column goes
        s.Idle();
        quads = s.Draw().Quads;
        Assert.Equal(6, quads.Count);
        Assert.Equal(30f, quads[0].Quad.Bounds.Width, 3);
        Assert.Equal(60f * 300f, s.Recorder.Area(quads), 0.5f);
    }

    /// <summary>
    /// The back image carries a group of its own inside the dialog's, giving 0.5 × 0.5 = 0.25; the
    /// front one has 0.5 × its colour's 0.8 = 0.4. A group at zero yields no quads rather than
    /// transparent ones.
    /// </summary>
    [Fact]
    public void GroupsMultiplyOpacityAndSiblingsDrawInOrder()
    {
        using var s = new UIStage();
        var (group, _) = s.Panel("dialog");
        var back = s.Image("back", group.Entity, colour: "#102030");
        var front = s.Image("front", group.Entity, colour: "#405060");
        var inner = back.Entity.AddComponent<UIGroup>();
        group.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        front.Color = front.Color.WithAlpha(0.8f);
        s.Idle();

        var quads = s.Draw().Quads;
        // Alpha is set to 1 and the text cut to "#" and six digits, so the images are told apart
        // by colour alone, whatever their opacity.
        Assert.Equal(new[] { "#102030", "#405060" }, quads.Select(q => q.Color.WithAlpha(1).ToString()[..7]));
        Assert.Equal(0.25f, quads[0].Color.A, 4);
        Assert.Equal(0.4f, quads[1].Color.A, 4);

        front.Entity.SetAsFirstSibling();
        s.Idle();
        Assert.Equal("#405060", s.Draw().Quads[0].Color.WithAlpha(1).ToString()[..7]);
        group.Alpha = 0f;
        Assert.Empty(s.Draw().Quads);
    }

    /// <summary>
    /// The image spans x 440 to 640 and y 910 to 1010. Mirroring moves corner A to the right edge
    /// while it keeps its texture coordinate, which reverses the winding; a quarter turn swaps
    /// width and height.
    /// </summary>
    [Fact]
    public void AMirroredOrTurnedImageStillCoversItsRectangle()
    {
        using var s = new UIStage();
        var image = s.Image("flag", size: new Vector2(200, 100));
        image.Sprite = Picture;
        image.Entity.LocalScale = new Vector2(-1, 1);
        s.Idle();
        var q = Assert.Single(s.Draw().Quads).Quad;
        Assert.Equal(new Vector2(640, 910), q.A);         // the picture's left edge is drawn on the right
        Assert.Equal(new Vector2(0, 100), q.UvA);
        Assert.True(q.SignedArea2 < 0);                    // turned over: the renderer must not cull it

        image.Entity.LocalScale = Vector2.One;
        image.Entity.LocalRotation = 90f;
        s.Idle();
        q = Assert.Single(s.Draw().Quads).Quad;
        Assert.Equal(new Rect(490, 860, 100, 200).Size, q.Bounds.Size);
    }

    /// <summary>
    /// A 2:1 picture in a 300 × 300 square is limited by its width, so it is drawn 300 × 150 and
    /// centred: 960 − 75 = 885 for the lower edge.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsThePictureInsideTheRectangle()
    {
        using var s = new UIStage();
        var image = s.Image("icon", size: new Vector2(300, 300));
        image.Sprite = Picture; // 2:1
        image.PreserveAspect = true;
        s.Idle();
        var b = Assert.Single(s.Draw().Quads).Quad.Bounds;
        Assert.Equal((390f, 885f, 300f, 150f), (b.X, b.Y, b.Width, b.Height));
    }
}
