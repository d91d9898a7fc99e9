using System.Numerics;

namespace Skitter.Platform.Tests.UI;

/// <summary>
/// A real scene with a canvas, stepped frame by frame the way a host steps it (begin the frame, set
/// what is held, run the frame), with helpers that build elements in code.
/// </summary>
internal sealed class UIStage : IDisposable
{
    public readonly Scene Scene;
    public readonly UICanvas Canvas;
    public readonly Recorder Recorder = new();

    public UIStage(Vector2? screen = null, float match = 0.5f)
    {
        Scene = new Scene(3, new ResourceStore(Path.Combine(Path.GetTempPath(), "skitter-no-resources")));
        var root = Scene.CreateEntity("Canvas");
        Canvas = root.AddComponent<UICanvas>();
        Canvas.ScreenSize = screen;
        Canvas.Match = match;
    }

    public UISystem UI => Scene.UI;
    public InputState Input => Scene.Input;

    public UIRect Element(string name, Entity parent = null, Vector2? anchor = null, Vector2? size = null, Vector2 offset = default)
    {
        var e = Scene.CreateEntity(name, parent ?? Canvas.Entity);
        var rect = e.AddComponent<UIRect>();
        rect.Pin(anchor ?? new Vector2(0.5f, 0.5f), size ?? new Vector2(100, 100), offset);
        return rect;
    }

    public UIImage Image(string name, Entity parent = null, Vector2? anchor = null, Vector2? size = null, Vector2 offset = default, string colour = "#808080")
    {
        var rect = Element(name, parent, anchor, size, offset);
        var image = rect.Entity.AddComponent<UIImage>();
        image.Color = Color.Hex(colour);
        return image;
    }

    public UIButton Button(string name, Entity parent = null, Vector2? anchor = null, Vector2? size = null, Vector2 offset = default)
    {
        var image = Image(name, parent, anchor, size ?? new Vector2(300, 120), offset, "#ffffff");
        return image.Entity.AddComponent<UIButton>();
    }

    /// <summary>A full-screen panel with its own group and focus scope, as a dialog would be.</summary>
    public (UIGroup group, UIFocusScope scope) Panel(string name, Entity parent = null)
    {
        var e = Scene.CreateEntity(name, parent ?? Canvas.Entity);
        e.AddComponent<UIRect>().Stretch();
        return (e.AddComponent<UIGroup>(), e.AddComponent<UIFocusScope>());
    }

    /// <summary>One frame with the pointer at <paramref name="pointer"/> (held or not) and exactly these keys down.</summary>
    public void Frame(Vector2 pointer, bool down, params Key[] keys) => Scene.FrameWith(pointer, down, keys);

    /// <summary>Frames with nothing touched and no key down (the layout settles).</summary>
    public void Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(new Vector2(-100, -100), false);
    }

    /// <summary>A key pressed for one frame, then let go for one.</summary>
    public void Tap(params Key[] keys)
    {
        Frame(new Vector2(-100, -100), false, keys);
        Idle();
    }

    /// <summary>A touch pressed and released at a point (two frames).</summary>
    public void Touch(Vector2 at)
    {
        Frame(at, true);
        Frame(at, false);
    }

    public Recorder Draw()
    {
        Recorder.Clear();
        Scene.Draw(Recorder);
        return Recorder;
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>What the interface drew: every quad with its corners, texture points, texture and colour. Allocates nothing once warm.</summary>
internal sealed class Recorder : IRenderer
{
    public readonly List<DrawnQuad> Quads = new(256);
    public int Circles;

    public Vector2 ScreenSize => Screen.Size;

    public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color)
    {
        var half = size * 0.5f;
        var a = center + Geometry.Rotate(new Vector2(-half.X, -half.Y), rotation);
        var b = center + Geometry.Rotate(new Vector2(half.X, -half.Y), rotation);
        var c = center + Geometry.Rotate(new Vector2(half.X, half.Y), rotation);
        var d = center + Geometry.Rotate(new Vector2(-half.X, half.Y), rotation);
        Quads.Add(new DrawnQuad(texture, new Quad(a, b, c, d, default, default, default, default), color));
    }

    public void DrawCircle(Vector2 center, float radius, Color color) => Circles++;

    public void DrawQuad(Texture texture, in Quad quad, Color color) => Quads.Add(new DrawnQuad(texture, quad, color));

    public FontAtlas GetFontAtlas(Font font, int pixelSize) => FontAtlas.Fallback(pixelSize);

    public void Clear() { Quads.Clear(); Circles = 0; }

    /// <summary>The quads drawn with this colour.</summary>
    public List<DrawnQuad> Colored(string hex)
    {
        var c = Color.Hex(hex);
        return Quads.FindAll(q => Near(q.Color, c));
    }

    public float Area(IEnumerable<DrawnQuad> quads) => quads.Sum(q => MathF.Abs(q.Quad.SignedArea2) * 0.5f);

    public static Rect Bounds(IEnumerable<DrawnQuad> quads)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in quads)
        {
            var b = q.Quad.Bounds;
            min = Vector2.Min(min, b.Position);
            max = Vector2.Max(max, b.Position + b.Size);
        }
        return new Rect(min, max - min);
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;
}

internal readonly record struct DrawnQuad(Texture Texture, Quad Quad, Color Color);

/// <summary>Counts the calls of a button or of a test method bound in data.</summary>
public sealed class ClickProbe : Component
{
    public int Clicks;
    public int LastAmount;
    public string LastName;

    public void Press() => Clicks++;
    public void Buy(int amount) { Clicks++; LastAmount = amount; }
    public void Greet(string name) { Clicks++; LastName = name; }
    public void Fail() => throw new InvalidOperationException("the handler broke");
}
