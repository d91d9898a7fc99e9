using System.Numerics;
using Skitter.Platform;

namespace Skitter.Round;

/// <summary>
/// Sand past the arena's edges, under it: a camera shake moves the view by up to the shake's
/// amount, and without this the dark beyond the arena would flash in as bars at the sides.
/// Sized once, at the first frame, to the camera's view grown by the largest shake offset on every side.
/// </summary>
public sealed class ArenaApron : Component, IStart
{
    public SpriteRenderer sprite;

    /// <summary>Added to the shake's reach, so rounding at the screen's last pixel never shows a seam.</summary>
    private const float Slack = 0.02f;

    void IStart.Start() => Fit();

    public void Fit()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        var cam = Scene.MainCamera;
        if (cam == null || sprite?.Sprite == null) return;
        var view = ScreenUtility.GetWorldBounds(cam);
        float reach = cam.Entity.GetOrAddComponent<CameraController>().shakeAmount;
        var want = view.Size + new Vector2(2f * (MathF.Abs(reach) + Slack));
        var unit = new Vector2(sprite.Sprite.Width, sprite.Sprite.Height) / sprite.PixelsPerUnit;
        Entity.LocalScale = want / unit;
        Entity.Position = view.Center;
    }
}
