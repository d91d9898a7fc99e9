using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// An orthographic camera looking down on the plane. <see cref="OrthographicSize"/> is half the
/// height of the view in world units; the width follows the virtual screen's 9:16 shape.
/// Screen points are pixels from the bottom-left corner, y up.
/// </summary>
public sealed class Camera : Component, IOnEnable, IOnDisable
{
    public float OrthographicSize = 8f;
    public Color Background = Color.Black;
    public bool IsMain = true;

    public Vector2 ViewSize => new(2f * OrthographicSize * Screen.Width / Screen.Height, 2f * OrthographicSize);
    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var rel = Geometry.Rotate(world - Entity.Position, -Entity.Rotation) * PixelsPerUnit;
        return rel + Screen.Size * 0.5f;
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var rel = (screen - Screen.Size * 0.5f) / PixelsPerUnit;
        return Entity.Position + Geometry.Rotate(rel, Entity.Rotation);
    }

    void IOnEnable.OnEnable() { if (IsMain && Scene.MainCamera == null) Scene.MainCamera = this; }

    void IOnDisable.OnDisable() { if (Scene.MainCamera == this) Scene.MainCamera = null; }
}
