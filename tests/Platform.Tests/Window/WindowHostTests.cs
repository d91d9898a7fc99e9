/*
 * Drives real windows from start to end and judges them by what they leave behind. Each test
 * builds a TestScene, runs it through WindowHost, and then checks PNG files, log messages, return
 * codes or the fields of small probe components that ran inside the scene. Expected pixels come
 * from the scene's own camera, through ScreenOf, in virtual-screen coordinates with y up; Png
 * turns them into rows counted from the top. The host is disposed before a captured window picture
 * is read or a probe's result is checked, except in the quit test, which goes on using it.
 */
using System.Numerics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>Only one window can be open per process, so every window test runs in this collection, alone.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public class WindowCollection { }

/// <summary>
/// Real windows under whatever display there is (the test script provides a virtual X server).
/// Without a display each test says so and returns.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class WindowHostTests : WindowTest
{
    static readonly Color Red = Color.Hex("#e04f3a");
    static readonly Color Blue = Color.Hex("#2f9be0");
    static readonly Color Green = Color.Hex("#6cc04a");
    static readonly Color Black = Color.Hex("#000000");

    public WindowHostTests(ITestOutputHelper output) : base(output, "skitter-window") { }

    /// <summary>
    /// The point is in virtual-screen pixels with y up, so this fits full 1080×1920 screenshots
    /// only; pictures of the window itself are read with At.
    /// </summary>
    static void AssertPixel(Png png, Vector2 screenPoint, Color expected, string what)
    {
        var c = png.AtScreen(screenPoint);
        Assert.True(Png.Near(c, expected), $"{what}: expected {expected} at {screenPoint}, found {Png.Describe(c)}");
    }

    [SkippableFact]
    public void TheScreenshotIsTheUprightVirtualScreenWithShapesWhereTheWorldPutsThem()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        t.Shape(new Vector2(-2, 5), new Vector2(1, 1), "#e04f3a");
        t.Shape(new Vector2(2, -4), new Vector2(2, 2), "#2f9be0", ShapeKind.Circle);
        // A long thin bar turned 45° counter-clockwise: it must run up to the right.
        t.Shape(new Vector2(-2, -4), new Vector2(3, 0.2f), "#6cc04a", rotation: 45f);
        // None of these three folders exists yet, so the run succeeds only if saving creates the
        // whole path.
        string shot = Path.Combine(dir, "not", "yet", "there", "shot.png");

        Assert.Equal(0, WindowHost.Screenshot(t.Scene, shot, frames: 3));

        using var png = new Png(shot);
        Assert.Equal((Screen.Width, Screen.Height), (png.Width, png.Height));
        var red = t.ScreenOf(new Vector2(-2, 5));
        AssertPixel(png, red, Red, "square high on the left (the picture is upright)");
        // A unit is 120 px, so the square reaches 60 px from its centre: 50 is inside, and 70 in
        // the next check is outside.
        AssertPixel(png, red + new Vector2(50, -50), Red, "inside the square");
        AssertPixel(png, red + new Vector2(70, 0), TestScene.Sand, "just right of the square");
        var blue = t.ScreenOf(new Vector2(2, -4));
        AssertPixel(png, blue, Blue, "circle centre");
        // Size 2 gives a radius of 120 px. A point 110 px up is inside, while (110, 110) is about
        // 156 px away and so outside the disc, though within its square.
        AssertPixel(png, blue + new Vector2(0, 110), Blue, "inside the circle's rim");
        AssertPixel(png, blue + new Vector2(110, 110), TestScene.Sand, "corner of the circle's square, outside the disc");
        var bar = t.ScreenOf(new Vector2(-2, -4));
        // The bar reaches 180 px from its centre, and (85, 85) is about 120 px along it. The
        // mirrored point below must be sand, which tells a counter-clockwise turn from a clockwise
        // one.
        AssertPixel(png, bar + new Vector2(85, 85), Green, "the bar up and to the right");
        AssertPixel(png, bar + new Vector2(85, -85), TestScene.Sand, "nothing down and to the right");
        AssertPixel(png, new Vector2(540, 960), TestScene.Sand, "background");
        // Near allows a small difference in alpha; here the saved pixel must be fully opaque.
        Assert.Equal(255, png.AtScreen(red).A);
    }

    [SkippableFact]
    public void ASquareWindowShowsThePictureBetweenBlackBarsAndStillSavesTheFullScreen()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        t.Shape(new Vector2(-2, 5), new Vector2(1, 1), "#e04f3a");
        string shot = Path.Combine(dir, "square.png"), window = Path.Combine(dir, "window.png");

        using (var host = new WindowHost(new WindowOptions { Width = 400, Height = 400, Audio = false }))
        {
            // Asks for a picture of the window as shown, bars included, beside the virtual-screen
            // picture that Run saves to its own path.
            host.WindowCapturePath = window;
            Assert.Equal(0, host.Run(t.Scene, 3, shot));
        }

        using (var png = new Png(shot))
        {
            Assert.Equal((Screen.Width, Screen.Height), (png.Width, png.Height));
            AssertPixel(png, t.ScreenOf(new Vector2(-2, 5)), Red, "square high on the left");
        }
        using var win = new Png(window);
        // The window may refuse to shrink below its minimum size; measure what it really is.
        var box = WindowLetterbox.Fit(win.Width, win.Height);
        output.WriteLine($"window {win.Width}x{win.Height}, picture at {box.X},{box.Y} size {box.Width}x{box.Height}");
        Assert.True(box.X > 0, "a square window has bars left and right");
        Assert.True(Png.Near(win.At(box.X / 2, win.Height / 2), Black), "left bar is black");
        // Starts at the picture's right edge and goes half a bar further, taking the right bar to
        // be as wide as the left one.
        Assert.True(Png.Near(win.At(box.X + box.Width + box.X / 2, win.Height / 2), Black), "right bar is black");
        Assert.True(Png.Near(win.At(win.Width / 2, win.Height / 2), TestScene.Sand), "the picture fills the middle");
        // The square's centre, carried through the letterbox: high on the left, as in the screenshot.
        var sq = t.ScreenOf(new Vector2(-2, 5));
        // The square's centre is at virtual (300, 1560), so it should appear 300/1080 of the way
        // across the picture and, with y turned over, 360/1920 of the way down.
        int wx = box.X + (int)(sq.X * box.Width / Screen.Width);
        int wy = box.Y + (int)((Screen.Height - sq.Y) * box.Height / Screen.Height);
        var c = win.At(wx, wy);
        // The tolerance is 8 instead of the usual 3, because this picture has been scaled to the
        // window.
        Assert.True(Png.Near(c, Red, 8), $"square at window pixel {wx},{wy}: found {Png.Describe(c)}");
    }

    [SkippableFact]
    public void SpritesUploadOnFirstDrawMirrorByTheirUvAndBlendOpaque()
    {
        NeedsDisplay.Check();
        string file = Path.Combine(dir, "bands.png");
        Png.WriteBands(file, 64, 32, Red, Blue);
        var texture = new Texture("Sprites/bands", file, 64, 32);
        // No file is ever written at this path, so the load must fail while the other sprites
        // still draw.
        var missing = new Texture("Sprites/gone", Path.Combine(dir, "gone.png"), 64, 32);
        var t = new TestScene();
        // 64 px at 120 px a unit, scaled by 2: 128 px wide on screen, each band 64 px.
        t.Sprite(texture, new Vector2(2, 2), 2f);
        t.Sprite(texture, new Vector2(-2, 2), 2f).FlipX = true;
        t.Sprite(texture, new Vector2(0, -3), 2f).Color = Color.White.WithAlpha(0.5f);
        t.Sprite(missing, new Vector2(0, 5), 2f);
        var warnings = new List<string>();
        // Keeps only messages naming the missing sprite, so other log lines can't upset the count;
        // the lock guards the list should messages come from several threads.
        Action<LogLevel, string> onLog = (level, message) => { if (message.Contains("Sprites/gone")) lock (warnings) warnings.Add(message); };
        Log.Written += onLog;
        string shot = Path.Combine(dir, "sprites.png");
        try
        {
            Assert.Equal(0, WindowHost.Screenshot(t.Scene, shot, frames: 3));
        }
        finally { Log.Written -= onLog; }

        using var png = new Png(shot);
        var plain = t.ScreenOf(new Vector2(2, 2));
        // Each band is 64 px wide on screen, so 32 px either side of the centre is the middle of a
        // band, clear of the seam.
        AssertPixel(png, plain - new Vector2(32, 0), Red, "left band of the plain sprite");
        AssertPixel(png, plain + new Vector2(32, 0), Blue, "right band of the plain sprite");
        var flipped = t.ScreenOf(new Vector2(-2, 2));
        AssertPixel(png, flipped - new Vector2(32, 0), Blue, "left band of the mirrored sprite");
        AssertPixel(png, flipped + new Vector2(32, 0), Red, "right band of the mirrored sprite");
        // Half red over sand is the mean of the two, about (228, 147, 113). Alpha is put back to 1
        // because blending must not leave the picture see-through.
        var halfRed = Color.Lerp(TestScene.Sand, Red, 0.5f).WithAlpha(1f);
        AssertPixel(png, t.ScreenOf(new Vector2(0, -3)) - new Vector2(32, 0), halfRed, "half-see-through sprite over sand, still opaque");
        AssertPixel(png, t.ScreenOf(new Vector2(0, 5)), TestScene.Sand, "a sprite whose file is gone draws nothing");
        // The sprite is in the scene for all three frames, yet its missing file may be reported
        // only once.
        Assert.Single(warnings);
        Assert.Contains("gone.png", warnings[0]);
        // The upload belonged to the closed window: the next window must upload again.
        Assert.Null(texture.NativeHandle);
    }

    [SkippableFact]
    public void TheRunEndsWhenTheSceneQuitsAndTheQuitHookRunsOnce()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        var quitter = t.Scene.CreateEntity("quitter").AddComponent<QuitOnFrame>();
        quitter.Frame = 2;

        using var host = new WindowHost(new WindowOptions { Audio = false });
        // A limit of 0 must mean no limit here, since the scene needs two updates before it quits
        // by itself.
        Assert.Equal(0, host.Run(t.Scene, maxFrames: 0));

        Assert.Equal(2, quitter.Updates);
        Assert.Equal(1, quitter.QuitHooks);
        Assert.False(t.Scene.IsPlaying);
        // A host whose run has ended refuses a second one instead of starting again.
        Assert.Throws<InvalidOperationException>(() => host.Run(t.Scene, 1));
    }

    [SkippableFact]
    public void AScreenshotThatCannotBeWrittenFailsTheRunWithTheReason()
    {
        NeedsDisplay.Check();
        // A plain file stands where the screenshot's folder would have to be, so the path can't be
        // created whatever the user's rights.
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "not a folder");
        var errors = new List<string>();
        Action<LogLevel, string> onLog = (level, message) => { if (level == LogLevel.Error) lock (errors) errors.Add(message); };
        Log.Written += onLog;
        try
        {
            // The failure comes back as return code 1, not as an exception, and the reason goes to
            // the error log.
            Assert.Equal(1, WindowHost.Screenshot(new TestScene().Scene, Path.Combine(blocker, "shot.png"), frames: 1));
        }
        finally { Log.Written -= onLog; }
        Assert.Contains(errors, e => e.Contains("a-file"));
    }

    [SkippableFact]
    public void TheMouseArrivesInVirtualPixelsThroughTheLetterbox()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        var probe = t.Scene.CreateEntity("probe").AddComponent<PointerProbe>();

        using (var host = new WindowHost(new WindowOptions { Width = 400, Height = 400, Audio = false }))
        {
            // The probe reads the host's letterbox from its first update, so it must be given the
            // host before Run.
            probe.Host = host;
            // Six frames cover the probe's schedule: it moves the pointer on 1 to 3, waits on 4,
            // and reads on 5 and 6.
            host.Run(t.Scene, maxFrames: 6);
        }

        output.WriteLine($"window point {probe.WindowPoint}, seen {probe.Seen}, expected {probe.Expected}");
        Assert.True(probe.Placed, "the probe could not place the pointer");
        // Window pixels are coarser than virtual ones: in a picture 225 px wide, one covers 4.8 of
        // them. Cutting the pointer's position to whole pixels can therefore shift the result by
        // several.
        Assert.True(Vector2.Distance(probe.Expected, probe.Seen) < 6f, $"expected {probe.Expected}, seen {probe.Seen}");
        // A point high on the left of the window is high on the left of the virtual screen (y up).
        Assert.True(probe.Seen.X < Screen.Width / 2f && probe.Seen.Y > Screen.Height / 2f);
    }

    [SkippableFact]
    public void OnceRunningAFrameOfInputDrawingAndPresentingAllocatesNothing()
    {
        NeedsDisplay.Check();
        var t = new TestScene();
        // Eight columns by five rows of turned shapes, circles and rectangles in alternation, so
        // the measured frames take in both kinds as well as a sprite.
        for (int i = 0; i < 40; i++)
            t.Shape(new Vector2(i % 8 - 4, i / 8 - 2), new Vector2(0.5f, 0.5f), "#2f9be0", i % 2 == 0 ? ShapeKind.Circle : ShapeKind.Rectangle, rotation: i * 9f);
        string file = Path.Combine(dir, "bands.png");
        Png.WriteBands(file, 64, 32, Red, Blue);
        t.Sprite(new Texture("Sprites/bands", file, 64, 32), new Vector2(0, 4), 1f);
        t.Scene.Time.TargetFrameRate = 0; // unpaced, so the test takes a moment only
        var meter = t.Scene.CreateEntity("meter").AddComponent<AllocationMeter>();

        using (var host = new WindowHost(new WindowOptions { Audio = false, VSync = false }))
            host.Run(t.Scene, maxFrames: 120);

        output.WriteLine($"{meter.Bytes} bytes allocated over frames {AllocationMeter.From}..{AllocationMeter.To}");
        // Bytes starts at -1, so this also fails if the run ends before the meter reaches its last
        // frame.
        Assert.Equal(0, meter.Bytes);
    }

    /// <summary>Counts what this thread allocates between two frames, after the first ones have warmed everything up.</summary>
    sealed class AllocationMeter : Component, IUpdate
    {
        public const int From = 30, To = 110;
        public long Bytes = -1;
        long start;
        int frame;

        public void Update()
        {
            frame++;
            // Both readings are taken in Update, so the difference spans 80 whole frames, with the
            // input, drawing and presenting between them. Only this thread's allocations count.
            if (frame == From) start = GC.GetAllocatedBytesForCurrentThread();
            else if (frame == To) Bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        }
    }

    /// <summary>
    /// Moves the pointer for the first frames, then reads where the scene's input says it is.
    /// (The X server's own pointer event from when the window appeared can arrive after the first move.)
    /// </summary>
    sealed class PointerProbe : Component, IUpdate
    {
        public WindowHost Host;
        public bool Placed;
        public Vector2 WindowPoint, Expected, Seen;
        int frame;

        public void Update()
        {
            frame++;
            if (frame <= 3)
            {
                var box = Host.Letterbox;
                // A quarter across and a quarter down the picture, measured from its own corner so
                // that the bars don't count. Window y runs down and virtual y runs up, hence 0.75
                // of the height in Expected.
                WindowPoint = new Vector2(box.X + box.Width * 0.25f, box.Y + box.Height * 0.25f);
                Expected = new Vector2(Screen.Width * 0.25f, Screen.Height * 0.75f);
                Raylib.SetMousePosition((int)WindowPoint.X, (int)WindowPoint.Y);
                Placed = true;
            }
            else if (frame >= 5) Seen = Scene.Input.PointerPosition;
        }
    }
}
