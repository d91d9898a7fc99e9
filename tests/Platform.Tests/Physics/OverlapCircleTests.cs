/*
 * Checks OverlapCircle, the query that fills a list with the colliders a circle touches and
 * returns their number. No test here runs a step, so the query must see colliders just added,
 * moved or switched off without waiting for the physics. One test probes the exact edge of each
 * shape, the other what is left out.
 */
using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

[Collection("Physics")]
public sealed class OverlapCircleTests
{
    const float Probe = 0.25f;

    // A circle of radius 0.5, a unit box and the same box turned 45° (corner at x = 0.7071),
    // probed by a circle of 0.25 at distances around the touching one.
    [Theory]
    [InlineData("circle", 0f, 0.74f, true)]
    [InlineData("circle", 0f, 0.75f, true)]   // exactly touching counts
    [InlineData("circle", 0f, 0.76f, false)]
    [InlineData("circle", 45f, 0.74f, true)]  // along the diagonal
    [InlineData("circle", 45f, 0.76f, false)]
    [InlineData("box", 0f, 0.75f, true)]
    [InlineData("box", 0f, 0.76f, false)]
    [InlineData("box", 45f, 0.95f, true)]     // towards the corner: touching at 0.7071 + 0.25
    [InlineData("box", 45f, 0.96f, false)]
    [InlineData("turnedBox", 0f, 0.95f, true)]
    [InlineData("turnedBox", 0f, 0.96f, false)]
    [InlineData("trigger", 0f, 0.74f, true)]
    [InlineData("trigger", 0f, 0.76f, false)]
    public void Finds_exactly_the_colliders_the_circle_touches(string target, float angle, float distance, bool hit)
    {
        using var f = new PhysicsFixture();
        // Placed off the origin, so that a query mixing up local and world coordinates would miss.
        var at = new Vector2(10, -4);
        var e = target switch
        {
            "circle" => f.Circle("t", at, 0.5f),
            "trigger" => f.Circle("t", at, 0.5f, trigger: true),
            "box" => f.Box("t", at, Vector2.One),
            _ => f.Box("t", at, Vector2.One, rotation: 45f),
        };
        // A bystander at least 4 away from every probe centre, there to show that the query
        // doesn't return everything.
        f.Circle("far", at + new Vector2(5, 0), 0.5f);
        var results = new List<Collider> { e.GetComponent<Collider>() }; // stale content is cleared
        // The angle is in degrees: 0.95 at 45 gives an offset of about (0.672, 0.672), towards the
        // unit box's corner.
        var center = at + Geometry.Rotate(new Vector2(distance, 0), angle);

        int n = f.World.OverlapCircle(center, Probe, results);

        Assert.Equal(hit ? 1 : 0, n);
        // In the miss cases the list must end up empty although it went in holding this very
        // collider.
        Assert.Equal(hit ? new[] { e.GetComponent<Collider>() } : Array.Empty<Collider>(), results);
    }

    [Fact]
    public void Leaves_out_disabled_colliders_and_inactive_entities_and_sees_moves_at_once()
    {
        using var f = new PhysicsFixture();
        var off = f.Circle("off", Vector2.Zero, 0.5f);
        var asleep = f.Circle("asleep", Vector2.Zero, 0.5f, trigger: true);
        var moved = f.Circle("moved", new Vector2(20, 0), 0.5f, body: BodyKind.Dynamic);
        off.GetComponent<Collider>().Enabled = false;
        asleep.SetActive(false);
        // Created at x = 20, out of the probe's reach, so it is found only if the query uses the
        // entity's present position.
        moved.Position = Vector2.Zero; // before any step
        var results = new List<Collider>();

        f.World.OverlapCircle(Vector2.Zero, 1, results);

        Assert.Equal(new Collider[] { moved.GetComponent<Collider>() }, results);
    }
}
