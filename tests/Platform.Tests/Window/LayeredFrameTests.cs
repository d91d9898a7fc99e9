using System.Numerics;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>
/// A dialog over the arena, as the menus are drawn: two shapes of the world, a sheet over the whole
/// screen, a panel, a light on the panel that changes every frame and a badge over it or beside it.
/// What the sheet hides is not drawn, and what stands still round the light is copied from the
/// window as it was instead of drawn again; either way the picture is, pixel for pixel, the frame
/// drawn in full.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class LayeredFrameTests : WindowTest
{
    public LayeredFrameTests(ITestOutputHelper output) : base(output, "skitter-layers") { }

    private sealed class Dialog
    {
        public readonly TestScene World = new();
        public readonly ShapeRenderer Still, Mover;
        public readonly UIImage Sheet, Panel, Light, Badge;

        public Dialog(string sheet, bool badgeOverLight = true)
        {
            Still = World.Shape(new Vector2(-2, 3), new Vector2(2, 2), "#6cc04a");
            Mover = World.Shape(new Vector2(1, -3), new Vector2(2, 2), "#e04f3a", order: 1);
            var canvas = World.Scene.CreateEntity("Canvas").AddComponent<UICanvas>();
            Sheet = Image(canvas.Entity, "Sheet", Vector2.Zero, sheet);
            Sheet.Rect.Stretch();
            Panel = Image(canvas.Entity, "Panel", new Vector2(700, 900), "#f4ecd8");
            Light = Image(Panel.Entity, "Light", new Vector2(300, 300), "#f2c230");
            Light.Entity.AddComponent<Pulse>();
            Badge = Image(Panel.Entity, "Badge", new Vector2(200, 200), "#2f9be0", badgeOverLight ? Vector2.Zero : new Vector2(0, -330));
        }

        private UIImage Image(Entity parent, string name, Vector2 size, string colour, Vector2 offset = default)
        {
            var e = World.Scene.CreateEntity(name, parent);
            e.AddComponent<UIRect>().Pin(new Vector2(0.5f, 0.5f), size, offset);
            var image = e.AddComponent<UIImage>();
            image.Color = Color.Hex(colour);
            return image;
        }
    }

    /// <summary>Changes its image's colour every frame while on.</summary>
    private sealed class Pulse : Component, IUpdate
    {
        public bool On = true;
        private int frame;

        public void Update()
        {
            if (!On) return;
            frame++;
            GetComponent<UIImage>().Color = new Color(0.9f, 0.5f + 0.4f * (frame % 30) / 30f, 0.2f, 1f);
        }
    }

    private static WindowHost Window(int width = 270, int height = 480, bool resizable = false) =>
        new(new WindowOptions { Width = width, Height = height, Audio = false, Resizable = resizable, RememberPlacement = false });

    // The picture as the host draws it, against the same frame with every quad drawn in order.
    private void AssertSameAsDrawnInFull(WindowHost host, Scene scene, string when)
    {
        var layered = host.Redraw(scene, read: true);
        host.Renderer.Layered = false;
        var full = host.Redraw(scene, read: true);
        host.Renderer.Layered = true;
        Assert.NotNull(layered);
        Assert.Equal(full.Length, layered.Length);
        int differing = 0;
        for (int i = 0; i < full.Length; i += 4)
            if (full[i] != layered[i] || full[i + 1] != layered[i + 1] || full[i + 2] != layered[i + 2]) differing++;
        Assert.True(differing == 0, $"{when}: {differing} pixels differ from the frame drawn in full");
    }

    private static int Drawn(WindowHost host, Scene scene)
    {
        host.RunFrame(scene);
        return host.Renderer.LastFrame.DrawnQuads;
    }

    [SkippableTheory]
    [InlineData("#2b211880", true)]    // a see-through sheet (the arena shows, dimmed), the badge over the light
    [InlineData("#2b211880", false)]   // the badge beside the light, on the panel
    [InlineData("#2b2118ff", true)]    // an opaque sheet: the arena is hidden
    [InlineData("#2b2118ff", false)]
    public void AStillBackdropIsCopiedTakenAgainWhenWhatIsUnderItChangesAndThePictureStaysTheSame(string sheet, bool badgeOverLight)
    {
        NeedsDisplay.Check();
        var d = new Dialog(sheet, badgeOverLight);
        var scene = d.World.Scene;
        bool opaque = sheet.EndsWith("ff");
        using var host = Window();
        host.Renderer.CountCoverage = true;
        for (int i = 0; i < 12; i++) host.RunFrame(scene);
        // Six quads: the two shapes, sheet, panel, light, badge. The copy stands for all but the
        // light, which changes every frame, and the badge if it lies over the light.
        Assert.Equal(6, host.Renderer.LastFrame.GatheredQuads);
        int settled = badgeOverLight ? 3 : 2;
        Assert.Equal(settled, Drawn(host, scene));
        AssertSameAsDrawnInFull(host, scene, "settled");

        // The shape under the sheet moves: shown through a see-through sheet, the copy no longer
        // holds what is under the light and the whole frame is drawn; hidden by an opaque one, it does.
        d.Mover.Entity.Position += new Vector2(1.5f, 0);
        Assert.Equal(opaque ? settled : 6, Drawn(host, scene));
        AssertSameAsDrawnInFull(host, scene, "after the move");
        for (int i = 0; i < 10; i++) host.RunFrame(scene);
        Assert.Equal(settled, Drawn(host, scene));
        AssertSameAsDrawnInFull(host, scene, "settled again");

        // The light moves to where the badge is: the badge, drawn after it, is drawn every frame again.
        d.Light.Rect.Pin(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, -330));
        host.RunFrame(scene);
        AssertSameAsDrawnInFull(host, scene, "with the light moved under the badge");
        for (int i = 0; i < 10; i++) host.RunFrame(scene);
        Assert.Equal(3, Drawn(host, scene));

        // The light stops: the frame stands still and is not drawn at all. Then the panel changes
        // every frame, and it and all that lies over it are drawn, over the copy of what is under it.
        d.Light.Entity.GetComponent<Pulse>().On = false;
        for (int i = 0; i < 3; i++) host.RunFrame(scene);
        int kept = host.KeptFrames;
        host.RunFrame(scene);
        Assert.Equal(kept + 1, host.KeptFrames);
        d.Panel.Entity.AddComponent<Pulse>();
        for (int i = 0; i < 10; i++) host.RunFrame(scene);
        Assert.Equal(4, Drawn(host, scene));
        AssertSameAsDrawnInFull(host, scene, "with the panel changing");
    }

    [SkippableTheory]
    [InlineData(270, 480)]   // the window is the screen
    [InlineData(400, 480)]   // bars at the sides: the sheet covers the letterbox, not the window
    public void WhatAnOpaqueCoverHidesIsNotDrawnNorComparedToTellAStillFrame(int width, int height)
    {
        NeedsDisplay.Check();
        var d = new Dialog("#2b2118ff");
        d.Light.Entity.GetComponent<Pulse>().On = false;
        var scene = d.World.Scene;
        using var host = Window(width, height);
        host.Renderer.CountCoverage = true;
        host.RunFrame(scene);
        host.Renderer.Layered = false;
        host.Redraw(scene);
        Assert.Equal(6, host.Renderer.LastFrame.DrawnQuads);
        host.Renderer.Layered = true;
        host.Redraw(scene);
        // The sheet and what is over it; the two shapes under it are left out.
        Assert.Equal(4, host.Renderer.LastFrame.DrawnQuads);

        for (int i = 0; i < 3; i++) host.RunFrame(scene);
        int kept = host.KeptFrames;
        d.Mover.Entity.Position += new Vector2(1.5f, 0);
        d.Still.Color = Color.Hex("#2f9be0");
        host.RunFrame(scene);
        Assert.Equal(kept + 1, host.KeptFrames);
        AssertSameAsDrawnInFull(host, scene, "with the hidden shapes changed");
    }

    [SkippableTheory]
    [InlineData(400, 480)]   // wider: the letterbox grows bars at the sides
    [InlineData(270, 300)]   // lower
    [InlineData(360, 640)]   // larger every way
    public void AfterTheWindowIsResizedTheBackdropIsTakenAtTheNewSize(int width, int height)
    {
        NeedsDisplay.Check();
        var d = new Dialog("#2b211880");
        var scene = d.World.Scene;
        using var host = Window(resizable: true);
        for (int i = 0; i < 12; i++) host.RunFrame(scene);
        AssertSameAsDrawnInFull(host, scene, "settled before the resize");

        Raylib_cs.Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 60 && (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height); i++)
        {
            host.RunFrame(scene);
            Thread.Sleep(5);
        }
        CannotRun.Unless(Raylib_cs.Raylib.GetScreenWidth() == width && Raylib_cs.Raylib.GetScreenHeight() == height,
            "the display did not resize the window");
        // Long enough for the still part to be copied again, at the window's new size.
        for (int i = 0; i < 12; i++) host.RunFrame(scene);
        AssertSameAsDrawnInFull(host, scene, $"settled at {width}x{height}");
    }
}
