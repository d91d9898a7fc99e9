/*
 * Enabling the component adds it to its scene's draw list and disabling removes it; Draw converts
 * its world size and position to screen pixels through the camera.
 */
using System.Numerics;

namespace Skitter.Platform.Drawing;

public enum ShapeKind { Rectangle, Circle }

/// <summary>A plain coloured rectangle or circle of a size in world units, centred on its entity.</summary>
public sealed class ShapeRenderer : Component, IDrawable, IOnEnable, IOnDisable
{
    public ShapeKind Shape = ShapeKind.Rectangle;
    public Vector2 Size = Vector2.One;
    public Color Color = Color.White;
    public int SortingOrder;

    int IDrawable.SortingOrder => SortingOrder;

    void IOnEnable.OnEnable() => Scene.Drawables.Add(this);
    void IOnDisable.OnDisable() => Scene.Drawables.Remove(this);

    public void Draw(IRenderer renderer, Camera camera)
    {
        if (Color.A <= 0f) return;
        var size = Size * Entity.LossyScale * camera.PixelsPerUnit;
        var center = camera.WorldToScreenPoint(Entity.Position);
        // A circle takes its diameter from X alone: 2 units at scale 1 and 100 pixels per unit
        // give radius 100. Abs keeps the radius positive under a negative scale.
        if (Shape == ShapeKind.Circle) renderer.DrawCircle(center, MathF.Abs(size.X) * 0.5f, Color);
        else renderer.DrawQuad(null, default, center, size, Entity.Rotation - camera.Entity.Rotation, Color);
    }
}
