using System.Numerics;
using Raylib_cs;
using Skitter.Platform.Tests.Window;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.UI;

/// <summary>
/// The interface drawn by the real window under whatever display there is (the test script
/// provides a virtual X server): a demo panel with a title, a button, a ring and a mirrored picture,
/// checked pixel by pixel in screenshots taken at two window sizes.
/// </summary>
[Trait("Category", "Window")]
[Collection("Window")]
public sealed class UIWindowTests : WindowTest
{
    static readonly Color PanelFill = Color.Hex("#f4ecd8");
    static readonly Color PanelEdge = Color.Hex("#3a2e28");
    static readonly Color Ink = Color.Hex("#1d3557");
    static readonly Color Green = Color.Hex("#6cc04a");
    static readonly Color Orange = Color.Hex("#f08a24");
    static readonly Color Red = Color.Hex("#e04f3a");
    static readonly Color Blue = Color.Hex("#2f9be0");

    public UIWindowTests(ITestOutputHelper output) : base(output, "skitter-ui-window") { }

    /// <summary>The demo: a nine-slice panel, a title label, a button with a caption, a quarter ring and a mirrored picture.</summary>
    sealed class Demo
    {
        public readonly TestScene World = new();
        public readonly UICanvas Canvas;
        public readonly UILabel Title;
        public readonly UIButton Play;
        public readonly UILabel Caption;

        /// <summary>
        /// The picture files are written before the textures that name them, and parents are
        /// created before their children. The 840 by 1000 panel centred at (540, 960) covers x 120
        /// to 960 and y 460 to 1460. The fixed coordinates in the tests follow from that, so moving
        /// or resizing an element here means changing them too. A null font selects Font.Bold.
        /// </summary>
        public Demo(string dir, Font font = null)
        {
            string framePng = Path.Combine(dir, "frame.png");
            // A 64-pixel square with a 12-pixel dark edge round a 40-pixel fill. These raylib
            // calls work on images in memory and need no window, so the demo can be built before
            // one opens. The image is unloaded by hand because its memory is not garbage
            // collected.
            var img = Raylib.GenImageColor(64, 64, Native(PanelEdge));
            Raylib.ImageDrawRectangle(ref img, 12, 12, 40, 40, Native(PanelFill));
            Raylib.ExportImage(img, framePng);
            Raylib.UnloadImage(img);
            string bandsPng = Path.Combine(dir, "bands.png");
            Png.WriteBands(bandsPng, 64, 32, Red, Blue);

            var scene = World.Scene;
            Canvas = scene.CreateEntity("Canvas").AddComponent<UICanvas>();
            var panelEntity = scene.CreateEntity("Panel", Canvas.Entity);
            var panelRect = panelEntity.AddComponent<UIRect>();
            panelRect.Pin(new Vector2(0.5f, 0.5f), new Vector2(840, 1000));
            var panel = panelEntity.AddComponent<UIImage>();
            panel.Sprite = new Texture("UI/frame", framePng, 64, 64);
            panel.Type = ImageType.Sliced;
            // The slices are cut 16 pixels in, 4 past the dark edge, so the whole edge stays in
            // the corners and sides and the stretched middle is plain fill. The scale below turns
            // the 12 dark pixels into 18.
            panel.Border = new Borders(16);
            panel.BorderScale = 1.5f; // an 18-pixel edge on the screen

            Title = Add<UILabel>(panelEntity, "Title", new Vector2(0.5f, 1f), new Vector2(760, 140), new Vector2(0, -40));
            // With the pivot on the top edge, the offset of -40 runs from the panel's top to the
            // label's top, so the title spans y 1280 to 1420.
            Title.Rect.Pivot = new Vector2(0.5f, 1f);
            Title.Text = "SCORE 1234";
            Title.Font = font ?? Font.Bold;
            Title.FontSize = 96;
            Title.Color = Ink;

            var playImage = Add<UIImage>(panelEntity, "Play", new Vector2(0.5f, 0f), new Vector2(560, 170), new Vector2(0, 80));
            // With the pivot on the bottom edge, the button stands 80 above the panel's bottom: y
            // 540 to 710, x 260 to 820.
            playImage.Rect.Pivot = new Vector2(0.5f, 0f);
            playImage.Color = Green;
            Play = playImage.Entity.AddComponent<UIButton>();
            Play.HoverColor = Color.Hex("#4060ff");
            Caption = Add<UILabel>(playImage.Entity, "Caption", new Vector2(0.5f, 0.5f), new Vector2(560, 170), Vector2.Zero);
            Caption.Text = "PLAY";
            Caption.Font = font ?? Font.Bold;
            Caption.FontSize = 80;
            Caption.OutlineWidth = 4;
            Caption.OutlineColor = PanelEdge;

            // Anchored a quarter of the way across the panel, the ring is centred at x 120 + 210 =
            // 330, y 960.
            var ring = Add<UIImage>(panelEntity, "Ring", new Vector2(0.25f, 0.5f), new Vector2(240, 240), Vector2.Zero);
            ring.Color = Orange;
            ring.Type = ImageType.Filled;
            ring.FillMethod = FillMethod.Radial360;
            ring.FillOrigin = FillOrigin.Top;
            ring.FillAmount = 0.25f;

            var flag = Add<UIImage>(panelEntity, "Flag", new Vector2(0.75f, 0.5f), new Vector2(256, 128), Vector2.Zero);
            flag.Sprite = new Texture("UI/bands", bandsPng, 64, 32);
            // The negative x scale flips the picture about its own centre at x 750, so the bands
            // swap sides.
            flag.Entity.LocalScale = new Vector2(-1f, 1f);
        }

        /// <summary>
        /// Makes a child entity with its rect first and the drawn component second, and returns the
        /// latter. The pivot is centred; the title and the button move it afterwards because they
        /// hang from an edge of the panel.
        /// </summary>
        T Add<T>(Entity parent, string name, Vector2 anchor, Vector2 size, Vector2 offset) where T : Component, new()
        {
            var e = World.Scene.CreateEntity(name, parent);
            var rect = e.AddComponent<UIRect>();
            rect.Pin(anchor, size, offset);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            return e.AddComponent<T>();
        }

        /// <summary>
        /// Plain Color here is the platform's own type, so raylib's needs its full name.
        /// </summary>
        static Raylib_cs.Color Native(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    }

    /// <summary>Pixels of a screen rectangle (y up) that are far from <paramref name="background"/>, and those close to <paramref name="ink"/>.</summary>
    static (int differing, int inked, int total) Count(Png png, Rect area, Color background, Color ink)
    {
        // The two counts are independent: a solid ink pixel adds to both when ink and background
        // are far apart, and the rest of differing is blended edges or other colours. One sample
        // is taken per screen unit with the far edges left out, so the title gives 760 x 140 =
        // 106400 samples at either window size.
        int differing = 0, inked = 0, total = 0;
        for (int y = (int)area.Y; y < (int)area.YMax; y++)
        for (int x = (int)area.X; x < (int)area.XMax; x++)
        {
            var c = png.AtScreen(new Vector2(x, y));
            total++;
            if (!Png.Near(c, background, 24)) differing++;
            if (Png.Near(c, ink, 24)) inked++;
        }
        return (differing, inked, total);
    }

    /// <summary>
    /// Reads a single point with a tight tolerance, so the point must lie well inside a flat area;
    /// a blended edge would fail.
    /// </summary>
    static void AssertPixel(Png png, Vector2 at, Color expected, string what, int tolerance = 6)
    {
        var c = png.AtScreen(at);
        Assert.True(Png.Near(c, expected, tolerance), $"{what}: expected {expected} at {at}, found {Png.Describe(c)}");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    public void ThePanelItsTextAndItsButtonAreDrawnOverTheWorldAtAnyWindowSize(int width, int height)
    {
        NeedsDisplay.Check();
        var demo = new Demo(dir);
        string shot = Path.Combine(dir, $"demo-{width}.png");
        // Both sizes have the 9:16 shape of the screen, a half and a third of it. The host is
        // disposed at the end of this statement, before the screenshot is opened.
        using (var host = new WindowHost(new WindowOptions { Width = width, Height = height, Audio = false }))
            Assert.Equal(0, host.Run(demo.World.Scene, 4, shot));

        using var png = new Png(shot);
        AssertPixel(png, new Vector2(60, 60), TestScene.Sand, "the arena around the panel");
        AssertPixel(png, new Vector2(120 + 8, 960), PanelEdge, "the panel's left edge");
        // At y 1160 the point is below the title (1280) and above the top of the ring (1080) and
        // of the flag (1024).
        AssertPixel(png, new Vector2(540, 960 + 200), PanelFill, "the panel's middle, away from its text");

        // The title: its glyphs are drawn where the label is, in the ink colour, and nothing beside them.
        var title = demo.Title.Rect.ScreenBounds;
        var (differing, inked, total) = Count(png, title, PanelFill, Ink);
        output.WriteLine($"title {title.X},{title.Y} {title.Width}x{title.Height}: {differing} of {total} pixels differ, {inked} in ink");
        // Of 106400 samples, 5320 to 53200 may differ. Fewer would mean missing or tiny text, more
        // a filled block in place of glyphs.
        Assert.InRange(differing, total / 20, total / 2);
        Assert.True(inked > differing / 2, "most text pixels are the solid ink colour (crisp, not smeared)");
        // A strip from 60 to 10 below the title, which must be pure panel fill: text that slipped
        // or spilled downwards shows up here.
        var besideTitle = Count(png, new Rect(title.X + 5, title.Y - 60, title.Width - 10, 50), PanelFill, Ink);
        Assert.Equal(0, besideTitle.differing);

        // The button: green where its caption is not, the white caption with its dark outline in the middle.
        var button = demo.Play.Entity.GetComponent<UIRect>().ScreenBounds;
        AssertPixel(png, new Vector2(button.X + 20, button.Y + 20), Green, "the button away from its caption");
        var caption = Count(png, new Rect(button.X + 100, button.Y + 30, button.Width - 200, button.Height - 60), Green, Color.White);
        Assert.True(caption.inked > 500, $"the caption's white pixels: {caption.inked}");
        // White pixels are in both counts, so the surplus is pixels that are neither green nor
        // white.
        Assert.True(caption.differing > caption.inked, "the outline round the caption");

        // A quarter ring from the top, clockwise: the top-right quarter only. A mirrored picture is still drawn.
        AssertPixel(png, new Vector2(330 + 50, 960 + 50), Orange, "the ring's swept quarter");
        AssertPixel(png, new Vector2(330 - 50, 960 + 50), PanelFill, "the ring's unswept part");
        // An offset of 64 is a quarter of the 256 width, the middle of a half. Mirroring also
        // reverses the winding of the corners, so a renderer that culled back faces would show
        // panel fill here.
        AssertPixel(png, new Vector2(750 - 64, 960), Blue, "the mirrored picture's left half");
        AssertPixel(png, new Vector2(750 + 64, 960), Red, "the mirrored picture's right half");
    }

    [SkippableFact]
    public void TheMouseOverTheButtonThroughTheLetterboxShowsItsHoverLook()
    {
        NeedsDisplay.Check();
        var demo = new Demo(dir);
        var probe = demo.World.Scene.CreateEntity("mouse").AddComponent<MouseOver>();
        probe.Target = demo.Play.Entity.GetComponent<UIRect>();
        string shot = Path.Combine(dir, "hover.png");
        // A square window is wider than the screen's shape, so the picture is about 225 by 400
        // with bars on the left and right, which the pointer's mapping has to take off.
        using (var host = new WindowHost(new WindowOptions { Width = 400, Height = 400, Audio = false }))
        {
            // Must be set before Run, since the probe reads the host's letterbox from its Update.
            probe.Host = host;
            Assert.Equal(0, host.Run(demo.World.Scene, 20, shot));
        }

        output.WriteLine($"pointer seen at {demo.World.Scene.Input.PointerPosition}, button state {demo.Play.State}");
        Assert.Equal(UIButtonState.Hover, demo.Play.State);
        using var png = new Png(shot);
        var button = probe.Target.ScreenBounds;
        // The expected colour is the button's own green multiplied by the hover colour, not the
        // hover colour alone.
        AssertPixel(png, new Vector2(button.X + 20, button.Y + 20), Green * Color.Hex("#4060ff"), "the hovered button", 10);
    }

    [SkippableFact]
    public void AFontThatDoesNotLoadFallsBackToTheBuiltInFontWithAWarning()
    {
        NeedsDisplay.Check();
        var missing = Font.FromFile("Nowhere Sans", Path.Combine(dir, "nowhere.ttf"));
        var demo = new Demo(dir, missing);
        var warnings = new List<string>();
        // Attached after the font and the demo are made, so what it catches comes from the run
        // itself. The lock covers a message written from another thread.
        Action<LogLevel, string> onLog = (level, message) => { if (message.Contains("Nowhere Sans")) lock (warnings) warnings.Add(message); };
        Log.Written += onLog;
        string shot = Path.Combine(dir, "built-in.png");
        try { Assert.Equal(0, WindowHost.Screenshot(demo.World.Scene, shot, frames: 3)); }
        finally { Log.Written -= onLog; }

        // The title and the caption share the font at two sizes, yet it is reported once.
        Assert.Single(warnings);
        using var png = new Png(shot);
        var title = demo.Title.Rect.ScreenBounds;
        var (differing, inked, total) = Count(png, title, PanelFill, Ink);
        // The lower bound is looser than for the bold font, 2128 of 106400 samples, as the
        // built-in glyphs may cover less.
        Assert.InRange(differing, total / 50, total / 2);
        Assert.True(inked > 0);
    }

    /// <summary>
    /// An outlined label is drawn into a picture of its own: its number changing width every frame
    /// (as a score does) draws into the textures the picture has.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnceRunningAnInterfaceFrameInTheWindowAllocatesNothing(bool outlined)
    {
        NeedsDisplay.Check();
        var demo = new Demo(dir);
        demo.World.Scene.Time.TargetFrameRate = 0;
        var meter = demo.World.Scene.CreateEntity("meter").AddComponent<CountingMeter>();
        meter.Label = demo.Title;
        if (outlined)
        {
            demo.Title.OutlineWidth = 4f;
            demo.Title.ShadowOffset = new Vector2(3f, -3f);
        }
        using (var host = new WindowHost(new WindowOptions { Audio = false, VSync = false }))
        {
            meter.Host = host;
            host.Run(demo.World.Scene, maxFrames: 100_000);
        }
        output.WriteLine($"{meter.Bytes} bytes over {CountingMeter.Frames} frames");
        Assert.Equal(0, meter.Bytes);
    }

    /// <summary>
    /// Writes a new number into a label every frame and counts what this thread allocates over 80
    /// frames, then ends the run. The label's font sizes are rasterised beside the frames and taken
    /// up when ready, and the runtime's tiered compilation allocates a little on the calling thread
    /// when it promotes a method: both are start-up's, so the count starts only once the fonts are
    /// in and a second and a half has passed.
    /// </summary>
    sealed class CountingMeter : Component, IUpdate
    {
        public const int From = 30, Frames = 80;
        public WindowHost Host;
        public UILabel Label;
        public long Bytes = -1;
        long start;
        int frame, startFrame;
        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

        public void Update()
        {
            frame++;
            // Numbers of other widths in turn (a 1 is narrower than an 8), as a score's are.
            Label.SetNumber(frame % 3 == 0 ? 1111 : frame % 3 == 1 ? 8888 : 4141);
            if (frame == From - 2) Host.Renderer.WaitForFonts();
            if (startFrame == 0 && frame >= From && clock.Elapsed.TotalSeconds >= 1.5)
            {
                startFrame = frame;
                start = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (startFrame > 0 && frame == startFrame + Frames)
            {
                Bytes = GC.GetAllocatedBytesForCurrentThread() - start;
                Scene.Quit();
            }
        }
    }

    /// <summary>Puts the window's mouse over an element for the first frames (the X server may move it once more as the window appears).</summary>
    sealed class MouseOver : Component, IUpdate
    {
        public WindowHost Host;
        public UIRect Target;
        int frame;

        public void Update()
        {
            // A frame without a layout yet still uses up one of the six tries. After them the
            // mouse is left alone, so the remaining frames can settle on the hover state.
            if (++frame > 6 || !Target.IsLaidOut) return;
            var box = Host.Letterbox;
            var at = Target.ScreenCenter + new Vector2(-180, 0); // beside the caption
            // Scales screen units to the letterbox and flips y, because window coordinates run
            // downwards. For (360, 625) in a 225 by 400 box: 360 * 225 / 1080 = 75 from its left
            // and (1920 - 625) * 400 / 1920, cut to 269, from its top.
            Raylib.SetMousePosition(box.X + (int)(at.X * box.Width / Screen.Width), box.Y + (int)((Screen.Height - at.Y) * box.Height / Screen.Height));
        }
    }
}
