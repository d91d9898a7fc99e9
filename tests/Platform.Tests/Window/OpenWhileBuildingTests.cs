using System.Numerics;
using Raylib_cs;
using Xunit;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>Opening the window while the scene is built elsewhere, the images of its first frame decoded ahead.</summary>
[Trait("Category", "Window")]
[Collection("Window")]
public class OpenWhileBuildingTests : IDisposable
{
    static readonly Color Red = Color.Hex("#e04f3a");
    static readonly Color Blue = Color.Hex("#2f9be0");

    readonly ITestOutputHelper output;
    readonly string dir = Path.Combine(Path.GetTempPath(), "skitter-open-" + Guid.NewGuid().ToString("N")[..8]);

    public OpenWhileBuildingTests(ITestOutputHelper output)
    {
        this.output = output;
        // Creates the parent directory too; the tests write their images here before the scene
        // looks for them.
        Directory.CreateDirectory(Path.Combine(dir, "Sprites"));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Notes the thread its start ran on, loads an image there as a start may, and counts its frames.</summary>
    private sealed class StartProbe : Component, IStart, IUpdate
    {
        /// <summary>
        /// -1 is no thread id, so it shows a start that has not run.
        /// </summary>
        public int StartThread = -1, Updates;
        public Texture Loaded;
        public void Start()
        {
            StartThread = Environment.CurrentManagedThreadId;
            // This image is first asked for during the first frame, after Build has returned, so
            // decoding just what Build loaded would miss it.
            Loaded = Scene.Resources.LoadTexture("Sprites/late");
            Entity.AddComponent<SpriteRenderer>().Sprite = Loaded;
        }
        public void Update() => Updates++;
    }

    [SkippableFact]
    public void TheSceneIsBuiltAndStartedOnAnotherThreadAndItsImagesAreDecodedBeforeTheFirstFrameDrawsThem()
    {
        NeedsDisplay.Check();
        // A large three-channel picture (a background keeps a texture of its own) and a small sprite (atlas).
        string floor = Path.Combine(dir, "Sprites", "floor.png");
        var rgb = Raylib.GenImageColor(400, 300, new Raylib_cs.Color(Blue.R8, Blue.G8, Blue.B8, (byte)255));
        Raylib.ImageFormat(ref rgb, PixelFormat.UncompressedR8G8B8);
        Raylib.ExportImage(rgb, floor);
        Raylib.UnloadImage(rgb);
        Png.WriteBands(Path.Combine(dir, "Sprites", "dot.png"), 32, 32, Red);
        Png.WriteBands(Path.Combine(dir, "Sprites", "late.png"), 32, 32, Red);
        Png.WriteBands(Path.Combine(dir, "Sprites", "later.png"), 32, 32, Red);
        StartProbe probe = null;

        int builder = -1;
        Texture floorTexture = null, dotTexture = null, laterTexture = null;
        Scene Build()
        {
            builder = Environment.CurrentManagedThreadId;
            var scene = new Scene(3, new ResourceStore(dir));
            scene.CreateEntity("Main Camera").AddComponent<Camera>().Background = TestScene.Sand;
            floorTexture = scene.Resources.LoadTexture("Sprites/floor");
            dotTexture = scene.Resources.LoadTexture("Sprites/dot");
            // Loaded but not on the first frame's screen (a sprite of a screen shown later): left for its first draw.
            laterTexture = scene.Resources.LoadTexture("Sprites/later");
            scene.CreateEntity("floor").AddComponent<SpriteRenderer>().Sprite = floorTexture;
            var dot = scene.CreateEntity("dot");
            dot.Position = new Vector2(0, 4);
            dot.AddComponent<SpriteRenderer>().Sprite = dotTexture;
            var late = scene.CreateEntity("late");
            late.Position = new Vector2(0, -4);
            probe = late.AddComponent<StartProbe>();
            return scene;
        }
        string shot = Path.Combine(dir, "first.png");

        // The script's input reaches every frame once, the first (run by the builder) included.
        var scripted = new List<(int frame, int thread)>();
        Action<int, InputState> Script(Scene scene) => (frame, input) => scripted.Add((frame, Environment.CurrentManagedThreadId));

        using (var host = WindowHost.OpenWhileBuilding(new WindowOptions { Audio = false }, Build, out var built, Script))
        {
            Assert.NotEqual(Environment.CurrentManagedThreadId, builder);
            Assert.True(floorTexture.NativeHandle is RaylibTextureHandle { HasDecoded: true }, "the floor was decoded ahead");
            Assert.True(dotTexture.NativeHandle is RaylibTextureHandle { HasDecoded: true }, "the dot was decoded ahead");
            Assert.Null(laterTexture.NativeHandle);
            // The first game frame ran on the builder's thread, its start and its update; the window shows it.
            Assert.Equal(builder, probe.StartThread);
            Assert.Equal(1, probe.Updates);
            Assert.Equal(1, built.Time.FrameCount);
            Assert.True(probe.Loaded.NativeHandle is RaylibTextureHandle { HasDecoded: true }, "an image a start loaded was decoded ahead");
            Assert.Equal(0, host.Run(built, 3, shot));
            Assert.Equal(3, probe.Updates);
            Assert.Equal(3, built.Time.FrameCount);
        }
        int main = Environment.CurrentManagedThreadId;
        Assert.Equal(new[] { (1, builder), (2, main), (3, main) }, scripted);

        using var png = new Png(shot);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var c = png.AtScreen(centre);
        Assert.True(Png.Near(c, Blue), $"the three-channel floor: found {Png.Describe(c)}");
        c = png.AtScreen(centre + new Vector2(0, 4 * 120));
        Assert.True(Png.Near(c, Red), $"the sprite: found {Png.Describe(c)}");
        c = png.AtScreen(centre + new Vector2(0, -4 * 120));
        Assert.True(Png.Near(c, Red), $"the sprite a start made: found {Png.Describe(c)}");
        c = png.AtScreen(centre + new Vector2(300, 0));
        Assert.True(Png.Near(c, TestScene.Sand), $"beside the floor: found {Png.Describe(c)}");
        Assert.Null(floorTexture.NativeHandle);
    }

    [SkippableFact]
    public void WorkNoFirstFrameNeedsIsHeldUntilTheFirstFrameIsShown()
    {
        NeedsDisplay.Check();
        bool heldWhileBuilding = false;
        var heldAtFrame = new List<bool>();
        using (var host = WindowHost.OpenWhileBuilding(new WindowOptions { Audio = false }, () =>
        {
            heldWhileBuilding = FirstFrameGate.IsHolding;
            var scene = new Scene(3, new ResourceStore(dir));
            scene.CreateEntity("Main Camera").AddComponent<Camera>().Background = TestScene.Sand;
            return scene;
        }, out var built))
        {
            host.FramePresented += _ => heldAtFrame.Add(FirstFrameGate.IsHolding);
            Assert.True(FirstFrameGate.IsHolding, "held once the window is up, before its first frame");
            Assert.Equal(0, host.Run(built, 2));
        }
        Assert.True(heldWhileBuilding);
        // Still held while the first frame's listeners hear of it, let go before the second is shown.
        Assert.Equal(new[] { true, false }, heldAtFrame);
        Assert.False(FirstFrameGate.IsHolding);
    }

    [SkippableFact]
    public void ABuildThatFailsClosesTheWindowAndItsErrorReachesTheCaller()
    {
        NeedsDisplay.Check();
        var error = Assert.Throws<TemplateException>(() =>
            WindowHost.OpenWhileBuilding(new WindowOptions { Audio = false }, () => throw new TemplateException("Scenes/Broken", null, "entities[0]", "no such component 'Nope'"), out _));
        Assert.Contains("Nope", error.Message);
        Assert.False(FirstFrameGate.IsHolding, "held work goes on when the build fails");

        // The window is closed: another can open.
        using var again = new WindowHost(new WindowOptions { Audio = false });
    }

    [SkippableFact]
    public void TheFontSizesOfTheFirstFramesAreStartedOnceTheFirstIsShownTheFadedOutOnesTooAndTheTextIsDrawn()
    {
        NeedsDisplay.Check();
        UILabel shown = null, fading = null;
        Scene Build()
        {
            var scene = new Scene(3, new ResourceStore(dir));
            scene.CreateEntity("Main Camera").AddComponent<Camera>().Background = TestScene.Sand;
            var canvas = scene.CreateEntity("Canvas").AddComponent<UICanvas>();
            shown = Label(scene, canvas.Entity, "Shown", 0.25f, 140);
            // A dialog that is opening: faded out, so the first frame draws none of its text.
            var dialog = scene.CreateEntity("Dialog", canvas.Entity);
            dialog.AddComponent<UIRect>().Pin(new Vector2(0.5f, 0.5f), new Vector2(1080, 1920));
            dialog.AddComponent<UIGroup>().Alpha = 0f;
            fading = Label(scene, dialog, "Fading", 0.75f, 96);
            return scene;
        }
        string shot = Path.Combine(dir, "fonts.png");

        var madeAhead = new List<string>();
        using (var host = WindowHost.OpenWhileBuilding(new WindowOptions { Audio = false }, Build, out var built))
        {
            host.FramePresented += n =>
            {
                // Started once the first frame is shown (before the second): only the sizes started
                // already are waited for, and one nobody started would come back built-in.
                // Waited for here without a frame starting between (a frame's start would start what
                // its draws asked for): made with the characters the label shows (a large size holds
                // only those), or never.
                if (n != 2) return;
                foreach (var label in new[] { shown, fading })
                {
                    var atlas = host.Renderer.GetFontAtlas(label.Font, label.AtlasPixelSize);
                    for (int i = 0; i < 200 && atlas.Texture.Path.StartsWith("font:built-in"); i++)
                    {
                        Thread.Sleep(10);
                        atlas = host.Renderer.GetFontAtlas(label.Font, label.AtlasPixelSize);
                    }
                    if (label.Content.ToString().All(c => atlas.Has(c))) madeAhead.Add(label.Entity.Name);
                }
            };
            Assert.Equal(0, host.Run(built, 3, shot));
        }
        Assert.Equal(new[] { "Shown", "Fading" }, madeAhead);

        // The shown label's glyphs are dark ink on the sand band across the screen's lower part.
        using var png = new Png(shot);
        int dark = 0;
        for (int x = 100; x < Screen.Width - 100; x += 4)
            for (int y = (int)(Screen.Height * 0.25f) - 60; y < (int)(Screen.Height * 0.25f) + 60; y += 4)
                if (png.AtScreen(new Vector2(x, y)).R < 100) dark++;
        Assert.True(dark > 50, $"only {dark} dark samples where the text is");
    }

    /// <summary>
    /// Height is a fraction of the parent measured from the bottom, so 0.25 puts the label's centre
    /// at y 480 of 1920.
    /// </summary>
    private static UILabel Label(Scene scene, Entity parent, string name, float height, float size)
    {
        var e = scene.CreateEntity(name, parent);
        e.AddComponent<UIRect>().Pin(new Vector2(0.5f, height), new Vector2(1000, 200));
        var label = e.AddComponent<UILabel>();
        label.Text = "SKITTER 1234";
        label.Font = Font.Bold;
        label.FontSize = size;
        label.Color = Color.Hex("#1d3557");
        return label;
    }
}
