using System.Numerics;
using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>
/// Where the play bar (coins, score, combo bar, pause button) covers the arena through a round, in
/// world units, measured from the play dialog as the game lays it out, and how far a warning marker
/// reaches round its enemy. The editor shades these parts, and warns of an enemy whose warning
/// would start under one of them.
/// </summary>
public sealed class PlayBarArea
{
    private static readonly (string entity, string shown)[] Parts =
    {
        ("Coins", "coins"), ("ScoreCaption", "score caption"), ("Score", "score"), ("ComboBar", "combo bar"), ("Pause", "pause button"),
    };

    private readonly List<(string name, Rect world)> parts = new();
    private Vector2 markerHalf = new(0.48f, 0.48f);

    public IReadOnlyList<(string name, Rect world)> Rects => parts;

    /// <summary>Measures with the camera at the game's view; nothing is left in the scene after.</summary>
    public static PlayBarArea Measure(Scene scene, Camera camera)
    {
        var area = new PlayBarArea();
        if (camera == null) return area;
        try
        {
            var bar = scene.Instantiate(scene.Resources.LoadTemplate(GameDefines.playDialogPath), Vector2.Zero, 0f, scene.UI.PopupRoot);
            scene.UI.LayoutNow();
            foreach (var (name, shown) in Parts)
            {
                var rect = bar.FindChild(name)?.GetComponent<UIRect>();
                if (rect == null) continue;
                var box = rect.ScreenBounds;
                var a = camera.ScreenToWorldPoint(box.Position);
                var b = camera.ScreenToWorldPoint(box.Position + box.Size);
                area.parts.Add((shown, new Rect(Vector2.Min(a, b), Vector2.Abs(b - a))));
            }
            scene.Destroy(bar);
            var marker = scene.Resources.LoadTemplate("Templates/WarningMarker");
            var probe = scene.Instantiate(marker, Vector2.Zero, 0f);
            var sprite = probe.GetComponent<SpriteRenderer>();
            float pulse = probe.GetComponent<Pulse>()?.amount ?? 0f;
            if (sprite != null) area.markerHalf = sprite.WorldSize * 0.5f * (1f + pulse);
            scene.Destroy(probe);
        }
        catch (TemplateException ex)
        {
            Log.Warning($"authoring: the play bar could not be measured: {ex.Message}");
        }
        return area;
    }

    /// <summary>The part of the bar a warning at <paramref name="at"/> would start under, or null.</summary>
    public string Under(Vector2 at)
    {
        foreach (var (name, r) in parts)
            if (at.X + markerHalf.X > r.X && at.X - markerHalf.X < r.XMax && at.Y + markerHalf.Y > r.Y && at.Y - markerHalf.Y < r.YMax)
                return name;
        return null;
    }
}
