using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// A frame whose picture would be the one on screen is not drawn again, and the first frame that
/// changes anything the picture shows is drawn at once.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class StillFrameTests : WindowTest
{
    public StillFrameTests(ITestOutputHelper output) : base(output, "skitter-still") { }

    [SkippableTheory]
    [InlineData("moves")]        // a shape a little to the side
    [InlineData("tint")]         // the same place, another colour
    [InlineData("background")]   // no quad changes, only the camera's background
    [InlineData("appears")]      // one more quad
    public void AStillPictureIsKeptAndAChangeIsDrawnInItsOwnFrame(string change)
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        var shape = t.Shape(new Vector2(0, 0), new Vector2(2, 2), "#e04f3a");
        using var host = new WindowHost(new WindowOptions { Width = 270, Height = 480, Audio = false, Resizable = false, RememberPlacement = false });
        var kept = new List<bool>();
        for (int frame = 1; frame <= 12; frame++)
        {
            if (frame == 6)
            {
                if (change == "moves") shape.Entity.Position = new Vector2(0.5f, 0);
                else if (change == "tint") shape.Color = Color.Hex("#2f9be0");
                else if (change == "background") t.Camera.Background = Color.Hex("#1d3557");
                else t.Shape(new Vector2(2, 3), new Vector2(1, 1), "#6cc04a");
            }
            int before = host.KeptFrames;
            host.RunFrame(t.Scene);
            kept.Add(host.KeptFrames > before);
        }
        output.WriteLine(string.Join(" ", kept.Select(k => k ? "kept" : "drawn")));
        var expected = Enumerable.Range(1, 12).Select(f => f != 1 && f != 6).ToList();
        Assert.Equal(expected, kept);
    }

    [SkippableTheory]
    [InlineData(false, true)]   // a still menu, redrawn afresh every half second all the same
    [InlineData(true, false)]   // something moves in every frame
    public void TheFirstStillSpellGivesTheStartsSpareMemoryBack(bool moving, bool settles)
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        var shape = t.Shape(new Vector2(0, 0), new Vector2(2, 2), "#e04f3a");
        if (moving) t.Scene.CreateEntity("mover").AddComponent<Mover>().Target = shape.Entity;
        var host = new WindowHost(new WindowOptions { Width = 270, Height = 480, Audio = false, Resizable = false, RememberPlacement = false });
        host.Run(t.Scene, 75);
        Assert.Equal(settles, host.MemorySettled);
    }

    private sealed class Mover : Component, IUpdate
    {
        public Entity Target;
        public void Update() => Target.Position += new Vector2(0.01f, 0f);
    }
}
