/*
 * Asks a Footprinter for steps directly and reads the place, turn and color of the prints it
 * leaves. The walker stands at (2, 3) with its feet 0.1 to either side and 0.3 below, and a step
 * must cover 0.2 to print. xUnit builds the class anew for each test case, so no remembered step
 * carries over from one to the next.
 */
using System.Numerics;
using Skitter.Game.Tests.Core;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Player;

/// <summary>Where footprints land and when a step prints none.</summary>
public sealed class FootprinterTests : SceneTest
{
    private readonly Footprinter printer;

    public FootprinterTests()
    {
        scene.CreateEntity("ObjectQueue").AddComponent<ObjectQueue>();
        var walker = scene.CreateEntity("walker");
        walker.Position = new Vector2(2, 3);
        var left = scene.CreateEntity("left", walker); left.LocalPosition = new Vector2(-0.1f, -0.3f);
        var right = scene.CreateEntity("right", walker); right.LocalPosition = new Vector2(0.1f, -0.3f);
        printer = walker.AddComponent<Footprinter>();
        printer.footprintPrefab = Template.FromCode("print", e => e.AddComponent<SpriteRenderer>());
        printer.leftFoot = left;
        printer.rightFoot = right;
        printer.spawnDistance = 0.2f;
        printer.color = Color.Hex("#7a5a36");
        RunFrame();
    }

    private List<Entity> Prints()
    {
        var all = new List<SpriteRenderer>();
        scene.FindComponents(all);
        return all.Where(s => s.Entity.Name.StartsWith("print") && s.Entity.ActiveInHierarchy).Select(s => s.Entity).ToList();
    }

    /// <summary>
    /// Sideways needs X to be strictly larger than Y in size, so (1, 1) counts as up. Up and down
    /// give 2 - 0.1 = 1.9 and 3 - 0.3 = 2.7 for the left foot.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]      // a tie is up/down: from the foot anchors, not turned
    [InlineData(1f, 0.99f, true)]    // sideways: from the centre, turned round, the right one offset
    [InlineData(0f, -1f, false)]
    [InlineData(-1f, 0f, true)]
    public void Prints_land_at_the_feet_or_on_two_side_tracks(float x, float y, bool sideways)
    {
        printer.PrintLeftFoot(new Vector2(x, y));
        printer.PrintRightFoot(new Vector2(x, y));
        var p = Prints();
        Assert.Equal(2, p.Count);
        // The left foot was asked for first, so its print is expected first in the list.
        var (l, r) = (p[0], p[1]);
        if (sideways)
        {
            Assert.Equal(new Vector2(2, 3), l.Position);
            Assert.Equal(new Vector2(2, 3.1f), r.Position);
            Assert.Equal(180f, l.Rotation);
        }
        else
        {
            Assert.Equal(new Vector2(1.9f, 2.7f), l.Position);
            Assert.Equal(new Vector2(2.1f, 2.7f), r.Position);
            Assert.Equal(0f, r.Rotation);
        }
        Assert.Equal(Color.Hex("#7a5a36"), r.GetComponent<SpriteRenderer>().Color);
    }

    [Fact]
    public void A_foot_that_hardly_moved_since_its_last_step_prints_nothing()
    {
        printer.PrintLeftFoot(Vector2.UnitX);
        printer.Entity.Position += new Vector2(0.1f, 0);     // walking against a wall
        printer.PrintLeftFoot(Vector2.UnitX);
        // A refused request still moves the remembered place: the steps are 0.1, 0.15 and then
        // 0.3, and only the last exceeds 0.2.
        printer.Entity.Position += new Vector2(0.15f, 0);    // 0.15 from the last request, though 0.25 from the last print
        printer.PrintLeftFoot(Vector2.UnitX);
        Assert.Single(Prints());
        printer.Entity.Position += new Vector2(0.3f, 0);
        printer.PrintLeftFoot(Vector2.UnitX);
        Assert.Equal(2, Prints().Count);
    }

    [Fact]
    public void A_first_step_near_the_world_origin_prints_nothing()
    {
        // A foot without an earlier step is measured from (0, 0). The walker is 0.1 away, under
        // the 0.2 needed; the right foot's anchor, at (0.2, -0.3), would be far enough, so it is
        // the walker's own position that counts.
        printer.Entity.Position = new Vector2(0.1f, 0);
        printer.PrintRightFoot(Vector2.UnitY);
        Assert.Empty(Prints());
    }
}
