/*
 * Checks that a moving body is drawn smoothly when display frames and physics steps don't line up,
 * and that drawing has no effect on the simulation. Mover builds a scene with a camera and one
 * circle on a moving body, HeadlessHost runs it, and CircleTrail records where the circle was
 * drawn for the tests to compare.
 */
using System.Numerics;
using Skitter.Platform.Tests.Core;
using Xunit;

namespace Skitter.Platform.Tests.Physics;

/// <summary>
/// Physics steps of 0.02 s under displays of any rate, through the real headless loop: a body at a
/// constant speed must move by an even amount in every drawn frame, and drawing must leave the
/// simulation exactly as it was.
/// </summary>
[Collection("Physics")]
public class SmoothMotionTests
{
    /// <summary>
    /// Keeps only circle centres, in screen coordinates and drawing order. With the one circle from
    /// Mover, neighbouring entries are successive draws of the same body.
    /// </summary>
    private sealed class CircleTrail : IRenderer
    {
        public readonly List<Vector2> Centers = new();
        public Vector2 ScreenSize => Screen.Size;
        public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) => Centers.Add(center);
        public void DrawQuad(Texture texture, in Quad quad, Color color) { }
        public FontAtlas GetFontAtlas(Font font, int pixelSize) => FontAtlas.Fallback(pixelSize);
    }

    private static (Scene scene, Body body) Mover(float speed)
    {
        var scene = SceneFixture.New();
        scene.CreateEntity("Main Camera").AddComponent<Camera>();
        var e = scene.CreateEntity("mover");
        e.Position = new Vector2(-4, 0);
        var body = e.AddComponent<Body>();
        body.Velocity = new Vector2(speed, 0);
        e.AddComponent<CircleCollider>().Radius = 0.3f;
        var shape = e.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Circle;
        shape.Size = new Vector2(0.6f, 0.6f);
        return (scene, body);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(75)]
    [InlineData(50)]
    [InlineData(30)]
    public void A_body_at_constant_speed_moves_evenly_in_every_drawn_frame(int displayHz)
    {
        var (scene, _) = Mover(3f);
        var trail = new CircleTrail();
        var host = new HeadlessHost { Renderer = trail, DisplayFrameLength = 1f / displayHz };
        host.Run(scene, 120);

        var moves = new List<float>();
        // The first nine moves are left out, so only the settled motion is judged.
        for (int i = 10; i < trail.Centers.Count; i++) moves.Add(trail.Centers[i].X - trail.Centers[i - 1].X);
        float expected = 3f * scene.MainCamera.PixelsPerUnit / displayHz;
        // At 144 Hz an even move is about 0.021 units. Drawn at its raw step positions, the body
        // would stand still in some frames and jump 0.06 in others, far outside the 10 % allowed.
        Assert.All(moves, m => Assert.InRange(m, expected * 0.9f, expected * 1.1f));
        scene.Dispose();
    }

    [Fact]
    public void Drawing_between_steps_leaves_the_simulation_exactly_as_it_was()
    {
        var (drawn, drawnBody) = Mover(2.7f);
        var (plain, plainBody) = Mover(2.7f);
        new HeadlessHost { Renderer = new CircleTrail(), DisplayFrameLength = 1f / 144 }.Run(drawn, 97);
        new HeadlessHost().Run(plain, 97);
        // Compared without tolerance: both scenes are built alike, so a drawn position leaking
        // back into the entity would show up here.
        Assert.Equal(plainBody.Entity.Position, drawnBody.Entity.Position);
        Assert.Equal(plain.Time.FrameCount, drawn.Time.FrameCount);
        drawn.Dispose();
        plain.Dispose();
    }

    [Fact]
    public void A_body_moved_by_code_is_drawn_where_it_was_put_not_on_the_way_there()
    {
        var (scene, body) = Mover(3f);
        var trail = new CircleTrail();
        var host = new HeadlessHost { Renderer = trail };
        host.Run(scene, 30);
        body.Entity.Position = new Vector2(2, 2);   // a teleport after the frame's step
        // Drawn directly with no step since the move, so the draw itself has to notice the jump
        // instead of blending from the old position.
        scene.Draw(trail, 0.01f);
        Assert.Equal(scene.MainCamera.WorldToScreenPoint(new Vector2(2, 2)), trail.Centers[^1]);
        Assert.Equal(new Vector2(2, 2), body.Entity.Position);
        scene.Dispose();
    }
}
