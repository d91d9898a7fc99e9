using System.Numerics;
using Skitter.Game.Tests.Core;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Player;

/// <summary>The arena clamp: the camera's view drawn in on every side by half the character's sprite, so none of it leaves the screen.</summary>
public sealed class ViewLimitationTests : SceneTest
{
    [Theory]
    [InlineData(-9, 0, -4.1, 0)]
    [InlineData(9, 2, 4.1, 2)]
    [InlineData(0, 20, 0, 7.6)]
    [InlineData(0, -20, 0, -7.6)]
    [InlineData(-30, -30, -4.1, -7.6)]
    [InlineData(4.1, 7.6, 4.1, 7.6)]
    [InlineData(1.25, -3.5, 1.25, -3.5)]
    public void Positions_come_back_inside_the_view(float x, float y, float wantX, float wantY)
    {
        scene.CreateEntity("Main Camera").AddComponent<Camera>().OrthographicSize = 8;   // 9 x 16 units
        var e = scene.CreateEntity("walker");
        var sprite = e.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Texture("blank", null, 96, 96);   // 0.8 units at 120 pixels a unit
        var limiter = e.AddComponent<ViewLimitation>();
        RunFrame();
        var p = limiter.ClampPosition(new Vector2(x, y));
        Assert.Equal(wantX, p.X, 4);
        Assert.Equal(wantY, p.Y, 4);
    }
}
