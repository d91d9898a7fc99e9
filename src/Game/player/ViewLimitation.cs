using System.Numerics;
using Skitter.Platform;

namespace Skitter.Player;

/// <summary>
/// Keeps a walking character inside the screen. The box is the camera's view drawn in on every
/// side by half the character's sprite (half its width at the left and right, half its height at
/// the top and bottom), so the whole character stays visible at any edge. Measured once, at the
/// first frame.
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
        var half = sprRenderer != null ? sprRenderer.Bounds.Size * 0.5f : Vector2.Zero;
        // A sprite wider than the view leaves a box of no width, centred: the character stays mid-screen.
        var size = Vector2.Max(view.Size - 2f * half, Vector2.Zero);
        boundary = new Bounds(view.Center, size);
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
