using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Input;

/// <summary>The floating joystick and the key/gamepad axes it falls back on, through real scene frames.</summary>
[Collection("Joystick")]
public sealed class JoystickTests : IDisposable
{
    private const float Diagonal = 0.70710677f;
    private static readonly Vector2 Press = new(540, 800);
    private readonly InputFixture f = new();

    public void Dispose() => f.Dispose();

    private static void Near(float expected, float actual) => Assert.Equal(expected, actual, 3);

    [Theory]
    [InlineData(5f, -8f, 0f, 0f)]                 // inside the dead zone: exactly zero
    [InlineData(12f, 0f, 0f, 0f)]                 // just inside (0.092 of the range)
    [InlineData(14f, 0f, 0.1077f, 0f)]            // just outside: not rescaled
    [InlineData(65f, 0f, 0.5f, 0f)]               // half the range
    [InlineData(0f, -65f, 0f, -0.5f)]             // y up: dragging down is negative
    [InlineData(400f, 0f, 1f, 0f)]                // beyond the range: clamped
    [InlineData(300f, 300f, Diagonal, Diagonal)]  // beyond on a diagonal: length 1
    [InlineData(-46f, 46f, -0.3538f, 0.3538f)]    // a diagonal within the range
    public void A_drag_deflects_the_axes_by_its_share_of_the_range(float dx, float dy, float h, float v)
    {
        f.Frame(Press, true);
        f.Frame(Press + new Vector2(dx, dy), true);

        Near(h, f.Stick.Horizontal);
        Near(v, f.Stick.Vertical);
        Assert.True(f.Stick.Direction.Length() <= 1.0001f);
        Assert.Equal(Press, f.Stick.BasePosition);
        Assert.True(Vector2.Distance(f.Stick.HandlePosition, Press) <= f.Stick.Range + 0.01f);
        if (h == 0 && v == 0) { Assert.Equal(0f, f.Stick.Horizontal); Assert.Equal(0f, f.Stick.Vertical); }
    }

    [Fact]
    public void The_base_lands_under_each_press_is_drawn_only_while_touched_and_release_zeroes_the_axes()
    {
        var draw = new DrawCounter();
        f.Scene.Draw(draw);
        Assert.Equal(0, draw.Quads + draw.Circles);

        f.Frame(new Vector2(200, 300), true);
        f.Frame(new Vector2(200, 400), true, Key.D); // a touch wins over the keys
        Assert.True(f.Stick.IsTouched);
        Near(0f, f.Stick.Horizontal);
        Near(100f / 130f, f.Stick.Vertical);
        f.Scene.Draw(draw);
        Assert.True(draw.Circles >= 2 && draw.Quads > 0);
        Assert.Equal(new Vector2(200, 400), draw.LastCircleCenter); // the handle, drawn last
        Assert.True(draw.MaxAlpha < 1f);

        f.Frame(new Vector2(200, 400), false);
        Assert.False(f.Stick.IsTouched);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);
        draw.Clear();
        f.Scene.Draw(draw);
        Assert.Equal(0, draw.Quads + draw.Circles);

        // A new press starts a new base where it lands, with no deflection yet.
        f.Frame(new Vector2(900, 1500), true);
        Assert.Equal(new Vector2(900, 1500), f.Stick.BasePosition);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);

        // Losing the window's focus lets go as well.
        f.Frame(new Vector2(900, 1600), true);
        f.Input.BeginFrame();
        f.Input.SetFocus(false);
        f.Scene.RunFrame(1 / 60f);
        Assert.False(f.Stick.IsTouched);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);
    }

    [Fact]
    public void A_press_the_interface_takes_never_moves_the_joystick()
    {
        f.Stick.IsPointerOverInterface = p => p.Y > 1700; // the top bar's buttons
        f.Frame(new Vector2(540, 1800), true);
        f.Frame(new Vector2(540, 1000), true); // dragged out of the bar: still the button's press
        Assert.False(f.Stick.IsTouched);
        Assert.Equal(Vector2.Zero, f.Stick.Direction);

        f.Frame(new Vector2(540, 1000), false);
        f.Frame(new Vector2(540, 1000), true);
        f.Frame(new Vector2(605, 1000), true);
        Assert.True(f.Stick.IsTouched);
        Near(0.5f, f.Stick.Horizontal);
    }

    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, Diagonal, Diagonal)]
    [InlineData(new[] { Key.Up, Key.Left }, -Diagonal, Diagonal)]
    [InlineData(new[] { Key.S, Key.Right }, Diagonal, -Diagonal)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]              // opposite keys cancel
    [InlineData(new[] { Key.Left, Key.A }, -1f, 0f)]          // both schemes on one axis: not faster
    [InlineData(new[] { Key.Left, Key.A, Key.W }, -Diagonal, Diagonal)]
    public void Untouched_the_axes_follow_arrows_and_wasd_with_diagonals_normalised(Key[] keys, float h, float v)
    {
        f.Keys(keys);
        Near(h, f.Stick.Horizontal);
        Near(v, f.Stick.Vertical);
        Assert.Equal(f.Stick.Direction, AxisInput.Read(f.Input));

        f.Keys();
        Assert.Equal(Vector2.Zero, f.Stick.Direction);
    }

    [Theory]
    [InlineData(0.1f, 0.05f, 0f, 0f)]          // resting off-centre: inside the radial dead zone
    [InlineData(0.1f, -0.1f, 0f, 0f)]          // 0.141 long: still inside, though neither axis alone shows it
    [InlineData(0.575f, 0f, 0.5f, 0f)]         // rescaled from the zone's edge
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(-1f, -1f, -Diagonal, -Diagonal)] // a square gate's corner is not faster
    public void The_gamepad_stick_passes_a_radial_dead_zone(float x, float y, float h, float v)
    {
        f.Stick_(new Vector2(x, y));
        Near(h, f.Stick.Horizontal);
        Near(v, f.Stick.Vertical);
        if (h == 0 && v == 0) Assert.Equal(Vector2.Zero, f.Stick.Direction);
    }

    [Fact]
    public void Instance_is_the_first_joystick_made_that_is_still_alive()
    {
        var second = f.Scene.CreateEntity("Second").AddComponent<FloatingJoystick>();
        Assert.Same(f.Stick, FloatingJoystick.Instance);
        f.Scene.Destroy(f.Stick.Entity);
        Assert.Same(second, FloatingJoystick.Instance);
        f.Scene.Dispose();
        Assert.Null(FloatingJoystick.Instance);
    }

    [Fact]
    public void Dragging_and_drawing_allocate_nothing_per_frame()
    {
        var draw = new DrawCounter();
        f.Stick.IsPointerOverInterface = p => p.Y > 1700;
        Key[] left = { Key.A }, none = Array.Empty<Key>();
        void Drag(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                bool down = i % 40 < 30;
                f.Frame(Press + new Vector2(i % 40 * 7, -(i % 40) * 3), down, i % 80 < 40 ? left : none);
                f.Scene.Draw(draw);
            }
        }
        Drag(80);
        draw.Clear();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Drag(400);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.True(draw.Circles > 0, "the joystick must have been drawn while measuring");
        Assert.Equal(0, allocated);
    }
}
