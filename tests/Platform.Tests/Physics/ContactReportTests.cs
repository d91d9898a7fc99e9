using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

[Collection("Physics")]
public sealed class ContactReportTests
{
    [Theory]
    [InlineData(false)] // player against enemy: two dynamic bodies
    [InlineData(true)]  // a body against a fixed wall
    public void Solids_meeting_report_one_collision_begin_to_both_and_do_not_pass(bool wall)
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("a", new Vector2(-1, 0), 0.25f, body: BodyKind.Dynamic, velocity: new Vector2(2, 0));
        var b = wall
            ? f.Box("b", new Vector2(1, 0), new Vector2(0.5f, 4))
            : f.Circle("b", new Vector2(1, 0), 0.25f, body: BodyKind.Dynamic, velocity: new Vector2(-2, 0));
        Contact seen = default;
        a.GetComponent<ContactLog>().OnBegin = c => seen = c;

        // 60 steps are 1.2 s. The surfaces start 1.5 apart, so the two bodies closing at 4 meet
        // after about 0.375 s and the body meets the wall after about 0.75 s; both leave time for
        // a second, unwanted report.
        f.Steps(60);

        Assert.Single(f.Heard("collision", "a"));
        Assert.Single(f.Heard("collision", "b"));
        Assert.StartsWith("collision a>b", f.Heard("collision", "a")[0]);
        // Touching centres are 0.5 apart in both cases, so 0.4 leaves some slack for the solver.
        // An unhindered body would have reached x = 1.4, past b.
        Assert.True(a.Position.X < b.Position.X - 0.4f, $"a at {a.Position}, b at {b.Position}");
        Assert.Same(b.GetComponent<Collider>(), seen.Other);
        // In the contact handed to a, the normal points from a towards the other collider, here
        // along +x.
        Assert.Equal(1, seen.Normal.X, 2);
        Assert.Empty(f.Reports.Where(r => !r.StartsWith("collision")));
    }

    [Fact]
    public void A_trigger_reports_begin_once_then_stay_every_step_to_both_sides_and_pushes_nothing()
    {
        using var f = new PhysicsFixture();
        var start = new Vector2(-0.5f, 0);
        var v = new Vector2(0.5f, 0);
        var player = f.Circle("player", start, 0.25f, body: BodyKind.Dynamic, velocity: v);
        f.Circle("zone", Vector2.Zero, 1f, trigger: true);

        f.Steps(10);

        foreach (var (self, other) in new[] { ("player", "zone"), ("zone", "player") })
        {
            Assert.Equal(new[] { $"begin {self}>{other} @1" }, f.Heard("begin", self));
            // The first stay comes in the same step as the begin, so ten steps give ten stays, not
            // nine.
            Assert.Equal(Enumerable.Range(1, 10).Select(s => $"stay {self}>{other} @{s}"), f.Heard("stay", self));
        }
        Assert.Equal(start.X + v.X * 0.2f, player.Position.X, 5);
        Assert.Equal(0, player.Position.Y, 5);
        Assert.Equal(v, player.GetComponent<Body>().Velocity);

        // Leaving ends the stays; coming back is a new begin.
        player.Position = new Vector2(5, 0);
        // At x = 5 the player is far outside the zone's radius of 1, so these two steps add no
        // stay.
        f.Steps(2);
        player.Position = Vector2.Zero;
        f.Steps(1);
        Assert.Equal(2, f.Heard("begin", "player").Count);
        // Ten stays from the first run, none while away and one after the return.
        Assert.Equal(11, f.Heard("stay", "player").Count);
    }

    [Fact]
    public void A_trigger_on_a_child_follows_its_parent_and_never_touches_its_own_family()
    {
        using var f = new PhysicsFixture();
        var player = f.Circle("player", new Vector2(-3, 0), 0.25f, body: BodyKind.Dynamic, velocity: new Vector2(10, 0));
        var magnet = f.Scene.CreateEntity("magnet", player);
        // The magnet sits on the player's centre and so overlaps it all the way, which makes any
        // report between the two a failure of the family rule.
        magnet.LocalPosition = Vector2.Zero;
        magnet.AddComponent<CircleCollider>().IsTrigger = true;
        // The magnet is not built by f.Circle, so its log has to be pointed at the shared list by
        // hand; Write would fail on a null Into.
        magnet.AddComponent<ContactLog>().Into = f.Reports;
        f.Circle("coin", Vector2.Zero, 0.1f, trigger: true);

        f.Steps(15); // the player passes x = 0 at step 15

        Assert.Empty(f.Reports.Where(r => r.Contains("player>magnet") || r.Contains("magnet>player")));
        Assert.Contains(f.Reports, r => r.StartsWith("begin magnet>coin"));
    }

    [Fact]
    public void A_disabled_collider_neither_reports_nor_collides_until_enabled_again()
    {
        using var f = new PhysicsFixture();
        var player = f.Circle("player", new Vector2(-2, 0), 0.25f, body: BodyKind.Dynamic, velocity: new Vector2(4, 0));
        var zone = f.Circle("zone", new Vector2(-2, 0), 1f, trigger: true);
        var wall = f.Box("wall", Vector2.Zero, new Vector2(0.2f, 4));
        // Both are switched off before the first step, so neither gets a chance to report at the
        // start.
        zone.GetComponent<Collider>().Enabled = false;
        wall.GetComponent<Collider>().Enabled = false;
        var found = new List<Collider>();

        f.Steps(30);

        Assert.Empty(f.Reports);
        Assert.Equal(-2 + 4 * 0.6f, player.Position.X, 4); // straight through the wall
        // The probe reaches from x = -7 to 3 and covers all three entities, but the disabled zone
        // and wall must not be counted.
        Assert.Equal(1, f.World.OverlapCircle(new Vector2(-2, 0), 5, found));
        Assert.Same(player.GetComponent<Collider>(), found[0]);

        player.Position = new Vector2(-2, 0);
        zone.GetComponent<Collider>().Enabled = true;
        wall.GetComponent<Collider>().Enabled = true;
        // From x = -2 the player's edge has 1.65 to go to the wall's face, about 0.41 s at speed
        // 4, well within these 0.6 s.
        f.Steps(30);
        Assert.Single(f.Heard("begin", "zone"));
        Assert.Single(f.Heard("collision", "wall"));
        Assert.True(player.Position.X < 0, $"player at {player.Position}");
    }

    public enum HandlerAction { DestroyOther, DeactivateOther, DisableOtherCollider, DestroySelf }

    /// <summary>
    /// The numbers are what remains after the handler. Only the player and coin2 have a Body.
    /// Destroying both coins leaves the player alone, 1, 1, 1; deactivating them takes coin2's body
    /// out of BodyCount but keeps its Aether body, 1, 2, 1; disabling colliders leaves both bodies
    /// counted, 2, 2, 1; destroying the player leaves coin2's body and two coin colliders, 1, 1, 2.
    /// </summary>
    [Theory]
    [InlineData(HandlerAction.DestroyOther, 1, 1, 1)]
    [InlineData(HandlerAction.DeactivateOther, 1, 2, 1)]
    [InlineData(HandlerAction.DisableOtherCollider, 2, 2, 1)]
    [InlineData(HandlerAction.DestroySelf, 1, 1, 2)]
    public void A_handler_may_take_things_out_of_the_world_while_contacts_are_reported(
        HandlerAction action, int bodies, int aetherBodies, int colliders)
    {
        using var f = new PhysicsFixture();
        var player = f.Circle("player", Vector2.Zero, 0.25f, body: BodyKind.Dynamic);
        f.Circle("coin1", Vector2.Zero, 0.5f, trigger: true);
        f.Circle("coin2", Vector2.Zero, 0.5f, trigger: true, body: BodyKind.Kinematic);
        // A second log on the player shows whether a contact is still passed on after the first
        // log's handler has removed one side of it.
        player.AddComponent<ContactLog>().Into = f.Reports;
        player.GetComponent<ContactLog>().OnBegin = c =>
        {
            switch (action)
            {
                case HandlerAction.DestroyOther: f.Scene.Destroy(c.OtherEntity); break;
                case HandlerAction.DeactivateOther: c.OtherEntity.SetActive(false); break;
                case HandlerAction.DisableOtherCollider: c.Other.Enabled = false; break;
                case HandlerAction.DestroySelf: f.Scene.Destroy(player); break;
            }
        };

        f.Steps(3);

        // Whatever the first handler takes away is never mentioned again: not to the player's second
        // component, not to the coin, not in a later step.
        var expected = action == HandlerAction.DestroySelf
            ? new[] { "begin player>coin1 @1" }
            : new[] { "begin player>coin1 @1", "begin player>coin2 @1" };
        Assert.Equal(expected, f.Reports.Where(r => r.Contains("player")));
        // After DestroySelf both coins are still there and overlapping, so they may report each
        // other and only the player's lines can be compared.
        if (action != HandlerAction.DestroySelf) Assert.Equal(expected, f.Reports);
        Assert.Equal(bodies, f.World.BodyCount);
        Assert.Equal(aetherBodies, f.World.Aether.BodyList.Count);
        Assert.Equal(colliders, f.World.ColliderCount);
    }
}
