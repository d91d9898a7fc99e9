using System.Numerics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Skitter.Platform.Tests.Window;

/// <summary>A small scene built in code: a camera with a known background and shapes at known places.</summary>
internal sealed class TestScene
{
    public static readonly Color Sand = Color.Hex("#e9d7a8");
    public readonly Scene Scene = new(seed: 7);
    public readonly Camera Camera;

    public TestScene(Color? background = null)
    {
        Camera = Scene.CreateEntity("Main Camera").AddComponent<Camera>();
        Camera.Background = background ?? Sand;
    }

    public ShapeRenderer Shape(Vector2 at, Vector2 size, string colour, ShapeKind kind = ShapeKind.Rectangle, float rotation = 0f, int order = 0)
    {
        var e = Scene.CreateEntity("shape");
        e.Position = at;
        e.Rotation = rotation;
        var s = e.AddComponent<ShapeRenderer>();
        s.Shape = kind;
        s.Size = size;
        s.Color = Color.Hex(colour);
        s.SortingOrder = order;
        return s;
    }

    public SpriteRenderer Sprite(Texture texture, Vector2 at, float scale, int order = 1)
    {
        var e = Scene.CreateEntity("sprite");
        e.Position = at;
        e.LocalScale = new Vector2(scale, scale);
        var s = e.AddComponent<SpriteRenderer>();
        s.Sprite = texture;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>The virtual-screen pixel (y up) of a world point, as the camera at the origin sees it.</summary>
    public Vector2 ScreenOf(Vector2 world) => Camera.WorldToScreenPoint(world);
}

/// <summary>A PNG read back through the window library's image loader (no window needed for that).</summary>
internal sealed class Png : IDisposable
{
    Image image;

    public Png(string file)
    {
        if (!File.Exists(file)) throw new FileNotFoundException("no PNG was written", file);
        image = Raylib.LoadImage(file);
        if (image.Width == 0) throw new InvalidDataException($"{file} did not load as an image");
    }

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>The pixel at a column and row counted from the top, as stored in the file.</summary>
    public Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, y);

    /// <summary>The pixel under a virtual-screen point (y up) of a 1080×1920 screenshot.</summary>
    public Raylib_cs.Color AtScreen(Vector2 p) => At((int)p.X, Screen.Height - 1 - (int)p.Y);

    public static bool Near(Raylib_cs.Color c, Color expected, int tolerance = 3) =>
        Math.Abs(c.R - expected.R8) <= tolerance && Math.Abs(c.G - expected.G8) <= tolerance &&
        Math.Abs(c.B - expected.B8) <= tolerance && Math.Abs(c.A - expected.A8) <= tolerance;

    public static string Describe(Raylib_cs.Color c) => $"#{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}";

    public void Dispose()
    {
        if (image.Width != 0) Raylib.UnloadImage(image);
        image = default;
    }

    /// <summary>Writes a PNG of coloured vertical bands, left to right, for sprite tests.</summary>
    public static void WriteBands(string file, int width, int height, params Color[] bands)
    {
        var img = Raylib.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        int bw = width / bands.Length;
        for (int i = 0; i < bands.Length; i++)
            Raylib.ImageDrawRectangle(ref img, i * bw, 0, bw, height, new Raylib_cs.Color(bands[i].R8, bands[i].G8, bands[i].B8, bands[i].A8));
        Raylib.ExportImage(img, file);
        Raylib.UnloadImage(img);
    }
}

/// <summary>A component that quits the game on a given frame and notes the quit hook.</summary>
internal sealed class QuitOnFrame : Component, IUpdate, IApplicationQuit
{
    public int Frame = 2;
    public int Updates;
    public int QuitHooks;

    public void Update()
    {
        Updates++;
        if (Updates == Frame) Scene.Quit();
    }

    public void OnApplicationQuit() => QuitHooks++;
}

/// <summary>
/// The base of the window tests: a temp folder of their own for screenshots and the test output.
/// Each test starts with <see cref="NeedsDisplay.Check"/>.
/// </summary>
public abstract class WindowTest : IDisposable
{
    protected readonly ITestOutputHelper output;
    protected readonly string dir;

    protected WindowTest(ITestOutputHelper output, string name)
    {
        this.output = output;
        dir = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
