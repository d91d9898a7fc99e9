using System.Numerics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Draws an image centred on its entity. The image's world size is its pixel size over
/// <see cref="PixelsPerUnit"/>, times the entity's scale.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawable, IOnEnable, IOnDisable
{
    public Texture Sprite;
    public Color Color = Color.White;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
    public float PixelsPerUnit = 120f;

    int IDrawable.SortingOrder => SortingOrder;

    /// <summary>The sprite's size in world units, scale included.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            var s = Entity.LossyScale;
            return new Vector2(Sprite.Width * MathF.Abs(s.X), Sprite.Height * MathF.Abs(s.Y)) / PixelsPerUnit;
        }
    }

    /// <summary>The world box around the sprite (rotation ignored).</summary>
    public Bounds Bounds => new(Entity.Position, WorldSize);

    void IOnEnable.OnEnable() => Scene.Drawables.Add(this);
    void IOnDisable.OnDisable() => Scene.Drawables.Remove(this);

    public void Draw(IRenderer renderer, Camera camera)
    {
        if (Sprite == null || Color.A <= 0f) return;
        var size = WorldSize * camera.PixelsPerUnit;
        var s = Entity.LossyScale;
        bool fx = FlipX ^ (s.X < 0), fy = FlipY ^ (s.Y < 0);
        var uv = new Rect(0, 0, fx ? -Sprite.Width : Sprite.Width, fy ? -Sprite.Height : Sprite.Height);
        renderer.DrawQuad(Sprite, uv, camera.WorldToScreenPoint(Entity.Position), size, Entity.Rotation - camera.Entity.Rotation, Color);
    }
}
