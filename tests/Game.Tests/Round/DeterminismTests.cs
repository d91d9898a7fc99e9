/*
 * Plays one seeded game twice under the same script of keys, touch and stick, then compares the
 * scene's hash and the player's position.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Round;

/// <summary>A headless round with the same seed and the same input ends in the same state.</summary>
public sealed class DeterminismTests
{
    private const string Walk = """
        6.2 hold Right
        7.0 hold Up
        7.6 release Right
        8.0 touch 540 900
        8.1 drag 380 760
        9.5 lift
        9.5 stick 0.5 -0.9
        11 stick 0 0
        """;

    private static (ulong hash, System.Numerics.Vector2 at) Run(int seed)
    {
        using var g = new GameFixture(seed);
        var script = InputScript.Parse(Walk, "walk");
        g.Input = (f, input) => script.Apply(f, GameFixture.Frame, input);
        // 720 frames are 12 seconds, one past the script's last entry.
        g.Frames(720);
        return (SceneHash.Compute(g.Scene), g.Player.Entity.Position);
    }

    [Fact]
    public void Two_runs_with_one_seed_and_script_end_alike()
    {
        var a = Run(5);
        var b = Run(5);
        Assert.Equal(a, b);
        // Two runs stuck at the origin would match as well.
        Assert.NotEqual(System.Numerics.Vector2.Zero, a.at);
    }
}
