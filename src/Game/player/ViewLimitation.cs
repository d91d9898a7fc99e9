using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>
/// Keeps a walking character inside the screen. The box is the camera's view with its top edge
/// lowered by half the character's sprite height, so a character at the top stays visible.
/// Measured once, at the first frame.
/// </summary>
public class ViewLimitation : Component, IAwake, IStart
{
    public Bounds boundary;
    public SpriteRenderer sprRenderer;

    private bool measured;

    void IAwake.Awake()
    {
        if (sprRenderer == null) sprRenderer = GetComponent<SpriteRenderer>();
    }

    void IStart.Start() => Measure();

    /// <summary>Measures the box from the main camera and the sprite as they are now.</summary>
    public void Measure()
    {
        var cam = Scene.MainCamera;
        if (cam == null) { Log.Warning($"ViewLimitation on {Entity.Name}: no main camera; nothing is clamped"); return; }
        var view = ScreenUtility.GetWorldBounds(cam);
        float e = sprRenderer != null ? sprRenderer.Bounds.Size.Y * 0.5f : 0f;
        boundary = new Bounds(new Vector2(view.Center.X, view.Center.Y - e * 0.5f), new Vector2(view.Size.X, view.Size.Y - e));
        measured = true;
    }

    /// <summary>
    /// The velocity trimmed so a step of <paramref name="dt"/> from <paramref name="position"/> ends
    /// inside the box: a walker slides along an edge instead of poking past it between clamps.
    /// </summary>
    public Vector2 KeepStepInside(Vector2 position, Vector2 velocity, float dt)
    {
        if (!measured || !(dt > 0f)) return velocity;
        return (ClampPosition(position + velocity * dt) - position) / dt;
    }

    public Vector2 ClampPosition(Vector2 pos)
    {
        if (!measured) return pos;
        var min = boundary.Min; var max = boundary.Max;
        return new Vector2(Math.Min(Math.Max(pos.X, min.X), max.X), Math.Min(Math.Max(pos.Y, min.Y), max.Y));
    }
}
