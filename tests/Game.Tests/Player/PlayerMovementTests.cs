/*
 * Walks the player by feeding a device's input before each frame, then reads position, animator
 * and footprints. Steer turns a direction into keys, a touch joystick or a gamepad stick, and
 * tests install it on the fixture once play has begun. Expected distances come from the pace of
 * 3.75 units a second and physics steps of 0.02 s; frames last 1/60 s, so steps and frames do not
 * line up one to one.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Player;

/// <summary>The player walking in the real game: joystick, keys and gamepad, pace, the arena's edges, animation and footprints.</summary>
public sealed class PlayerMovementTests
{
    private const float Speed = 3.75f;

    public enum Device { Keys, Joystick, Gamepad }

    /// <summary>
    /// Only the sign of each part matters for keys, and both keys of an axis are set every frame,
    /// so the one not wanted is released. The joystick needs a first frame with the pointer at its
    /// base before it can be pulled aside.
    /// </summary>
    private static Action<int, InputState> Steer(Device device, Vector2 dir) => device switch
    {
        Device.Keys => (f, input) =>
        {
            input.SetKey(Key.Right, dir.X > 0); input.SetKey(Key.Left, dir.X < 0);
            input.SetKey(Key.W, dir.Y > 0); input.SetKey(Key.S, dir.Y < 0);
        },
        // A press in the middle of the screen, then the finger held 100 px off along dir.
        Device.Joystick => (f, input) => input.SetPointer(new Vector2(540, 960) + (input.PointerHeld ? dir * 100f : Vector2.Zero), true),
        _ => (f, input) => input.SetGamepadStick(dir),
    };

    [Theory]
    [InlineData(Device.Keys, 1, 0)]
    [InlineData(Device.Keys, 1, 1)]        // a diagonal is as fast as a straight line
    [InlineData(Device.Keys, -1, -1)]
    [InlineData(Device.Joystick, 0, 1)]
    [InlineData(Device.Joystick, -0.6, 0.8)]
    [InlineData(Device.Gamepad, 0.8, -0.6)]
    [InlineData(Device.Gamepad, 0.2, 0)]   // just outside the dead zone: still full pace
    public void Any_deflection_walks_at_full_pace_in_its_direction(Device device, float x, float y)
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Input = Steer(device, new Vector2(x, y));
        g.Frames(2);                              // the joystick's base lands on the first press
        var from = g.Player.Entity.Position;
        g.Frames(30);                             // half a second: 25 physics steps
        var moved = g.Player.Entity.Position - from;
        // Half a second at 3.75 is 1.875 units for each case, including the stick pushed only 0.2,
        // so the size of the deflection must not scale the pace.
        Assert.Equal(Speed * 0.5f, moved.Length(), 3);
        var want = Vector2.Normalize(new Vector2(x, y));
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), want) > 0.999f, $"moved {moved}, wanted along {want}");
        Assert.True(g.Player.animator.GetFloat(PlayerController.SPEED_PARAM) > 0f);
    }

    [Fact]
    public void A_deflection_read_in_a_frame_moves_the_body_in_that_frames_step()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var from = g.Player.Entity.Position;
        g.Input = Steer(Device.Keys, Vector2.UnitX);
        // A single frame, so that input applied only after the physics step would leave X where it
        // was and fail.
        g.Frames(1);
        Assert.True(g.Player.Entity.Position.X > from.X, "the key pressed this frame moved nothing this frame");
    }

    [Fact]
    public void Outside_the_playing_phase_the_player_stands_still_facing_the_last_way()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Input = Steer(Device.Keys, -Vector2.UnitX);
        g.Frames(20);
        g.Player.Die(false);
        // The death gets one frame to take hold before the resting place is noted.
        g.Frames(1);
        var at = g.Player.Entity.Position;
        g.Frames(20);
        Assert.Equal(at, g.Player.Entity.Position);
        Assert.Equal(0f, g.Player.animator.GetFloat(PlayerController.SPEED_PARAM));
        // The speed falls to 0 but the direction stays at -1, which keeps the player facing left.
        Assert.Equal(-1f, g.Player.animator.GetFloat(PlayerController.HORIZONTAL_FIELD));
    }

    [Theory]
    // Every edge holds the whole beetle on screen: its centre stops half its sprite (0.4) inside.
    [InlineData(-1, 0, -4.1f, float.NaN)]
    [InlineData(1, 0, 4.1f, float.NaN)]
    [InlineData(0, -1, float.NaN, -7.6f)]
    [InlineData(0, 1, float.NaN, 7.6f)]
    [InlineData(-1, -1, -4.1f, -7.6f)]
    [InlineData(1, 1, 4.1f, 7.6f)]
    public void The_arena_edges_hold_the_player(float x, float y, float edgeX, float edgeY)
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Input = Steer(Device.Keys, new Vector2(x, y));
        // Three seconds cover 11.25 units, or about 7.95 along each axis on a diagonal, enough to
        // reach even the edge at 7.6 from the arena's middle.
        g.Frames(60 * 3);
        var p = g.Player.Entity.Position;
        // NaN marks an axis the case does not check; it needs IsNaN, as NaN never equals itself.
        if (!float.IsNaN(edgeX)) Assert.Equal(edgeX, p.X, 3);
        if (!float.IsNaN(edgeY)) Assert.Equal(edgeY, p.Y, 3);
    }

    [Theory]
    [InlineData(1, 0, "walk_side", false)]
    [InlineData(-1, 0, "walk_side_left", true)]
    [InlineData(0, 1, "walk_up", false)]
    [InlineData(0, -1, "walk_down", false)]
    public void Walking_plays_the_clip_of_its_direction_and_leaves_footprints(float x, float y, string clip, bool mirrored)
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Input = Steer(Device.Keys, new Vector2(x, y));
        g.Frames(60);
        Assert.Equal(clip, g.Player.animator.CurrentClipName);
        // Walking left has a clip name of its own and also flips the sprite, so both are checked.
        Assert.Equal(mirrored, g.Player.spriteRenderer.FlipX);
        var prints = Prints(g).Count;
        Assert.Equal(5, prints);   // a second of a four-frame cycle at ten frames a second: a step on every odd frame
    }

    /// <summary>
    /// Prints come from a pool and are found by their fading component; the active check leaves out
    /// those that are not showing.
    /// </summary>
    private static List<FadeAway> Prints(GameFixture g)
    {
        var all = new List<FadeAway>();
        g.Scene.FindComponents(all);
        return all.Where(p => p.Entity.ActiveInHierarchy && p.Entity.Name.StartsWith("Footprint")).ToList();
    }

    [Fact]
    public void Standing_still_prints_nothing()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Frames(120);
        Assert.Empty(Prints(g));
    }

    [Fact]
    public void A_ghost_push_of_no_direction_leaves_no_push_rather_than_nan()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        // Normalizing a zero vector divides by zero and gives NaN, which would spread from the
        // push into the position and stay there.
        g.Player.CollideWithGhost(Vector3.Zero);
        g.Frames(5);
        Assert.Equal(Vector2.Zero, g.Player.normalizedOffset);
        Assert.True(float.IsFinite(g.Player.Entity.Position.X) && float.IsFinite(g.Player.Entity.Position.Y));
    }

    [Fact]
    public void A_ghost_push_carries_the_resting_player_for_one_step()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        g.Frames(2);
        var from = g.Player.Entity.Position;
        g.Player.CollideWithGhost(new Vector3(0, 2, 0));
        g.Frames(3);
        // The push has length 2, yet the player moves 3.75 * 0.02 = 0.075: only its direction
        // counts. Three frames span at least two physics steps, so a push that lasted longer would
        // show as 0.15 or more.
        Assert.Equal(Speed * 0.02f, g.Player.Entity.Position.Y - from.Y, 3);
    }
}
