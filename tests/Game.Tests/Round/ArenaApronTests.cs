/*
 * Shakes the camera of a waveless round before each of 40 frames and checks after each one that
 * the apron sprite's bounds contain the camera's whole view.
 */
using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>The sand under the arena's edges: whatever the camera shake shows is sand, never the dark beyond.</summary>
public sealed class ArenaApronTests
{
    [Fact]
    public void The_view_stays_on_sand_through_every_shake_of_a_round()
    {
        using var g = new GameFixture(waves: false);
        g.UntilPlay();
        var apron = g.Scene.FindComponent<ArenaApron>().GetComponent<SpriteRenderer>().Bounds;
        var cam = g.Scene.MainCamera;
        // Taken before the first shake, because the drift of later views is measured from this
        // resting one.
        var rest = ScreenUtility.GetWorldBounds(cam);
        var shaker = cam.Entity.GetComponent<CameraController>();
        float worst = 0f;
        for (int i = 0; i < 40; i++)
        {
            shaker.ShakeCamera();
            g.Frames(1);
            var view = ScreenUtility.GetWorldBounds(cam);
            worst = MathF.Max(worst, Vector2.Distance(view.Center, rest.Center));
            Assert.True(apron.Min.X <= view.Min.X && apron.Min.Y <= view.Min.Y && apron.Max.X >= view.Max.X && apron.Max.Y >= view.Max.Y,
                $"the view {view} leaves the sand {apron}");
        }
        // Containment would also hold for a camera that stood still, so some sample must have
        // drifted more than half of shakeAmount.
        Assert.True(worst > shaker.shakeAmount * 0.5f, "the camera shook");
    }
}
