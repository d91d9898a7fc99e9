using System.Numerics;
using Xunit;

namespace Skitter.Platform.Tests.Input;

// FloatingJoystick.Instance is one for the whole process: tests that make joysticks take turns,
// or one test's stick is another's "first joystick still alive".
[CollectionDefinition("Joystick")]
public sealed class JoystickCollection { }

/// <summary>
/// A scene with one joystick, fed frame by frame the way a host feeds it: begin the frame, set what
/// is held now, run the frame. The scene is disposed after the test, so its joystick dies with it.
/// </summary>
public sealed class InputFixture : IDisposable
{
    public InputFixture()
    {
        Scene = new Scene(1, new ResourceStore(Path.Combine(Path.GetTempPath(), "skitter-no-resources")));
        Stick = Scene.CreateEntity("Joystick").AddComponent<FloatingJoystick>();
    }

    public Scene Scene { get; }
    public FloatingJoystick Stick { get; }
    public InputState Input => Scene.Input;

    /// <summary>One frame with the pointer at <paramref name="pointer"/> (held or not) and exactly these keys down.</summary>
    public void Frame(Vector2 pointer, bool down, params Key[] keys) => Scene.FrameWith(pointer, down, keys);

    public void Keys(params Key[] keys) => Frame(Input.PointerPosition, false, keys);

    public void Stick_(Vector2 stick)
    {
        Input.BeginFrame();
        Input.ReleaseAllKeys();
        Input.SetGamepadStick(stick);
        Input.SetPointer(Input.PointerPosition, false);
        Scene.RunFrame(1 / 60f);
    }

    public void Dispose() => Scene.Dispose();
}

/// <summary>Counts what an overlay draws; allocates nothing per call.</summary>
public sealed class DrawCounter : IRenderer
{
    public int Quads, Circles;
    public Vector2 LastCircleCenter;
    public float MaxAlpha;

    public Vector2 ScreenSize => Screen.Size;

    public void DrawQuad(Texture texture, Rect uv, Vector2 center, Vector2 size, float rotation, Color color)
    {
        Quads++;
        MaxAlpha = Math.Max(MaxAlpha, color.A);
    }

    public void DrawCircle(Vector2 center, float radius, Color color)
    {
        Circles++;
        LastCircleCenter = center;
        MaxAlpha = Math.Max(MaxAlpha, color.A);
    }

    public void DrawQuad(Texture texture, in Quad quad, Color color)
    {
        Quads++;
        MaxAlpha = Math.Max(MaxAlpha, color.A);
    }

    public FontAtlas GetFontAtlas(Font font, int pixelSize) => FontAtlas.Fallback(pixelSize);

    public void Clear() { Quads = Circles = 0; MaxAlpha = 0; }
}
