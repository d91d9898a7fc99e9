using System.Numerics;
using Skitter.Platform;

namespace Skitter.Core;

/// <summary>Measures the part of the world a camera shows; the arena is exactly that view.</summary>
public static class ScreenUtility
{
    /// <summary>The world point under the screen's bottom-left corner.</summary>
    public static Vector2 GetWorldCameraBottom(Camera cam) => cam.ScreenToWorldPoint(Vector2.Zero);

    /// <summary>The world point under the screen's top-right corner.</summary>
    public static Vector2 GetWorldCameraTop(Camera cam) => cam.ScreenToWorldPoint(new Vector2(Screen.Width, Screen.Height));

    public static Rect GetWorldRect(Camera cam)
    {
        var bottom = GetWorldCameraBottom(cam);
        var top = GetWorldCameraTop(cam);
        return new Rect(bottom, top - bottom);
    }

    public static Bounds GetWorldBounds(Camera cam)
    {
        var bottom = GetWorldCameraBottom(cam);
        var top = GetWorldCameraTop(cam);
        return new Bounds((bottom + top) / 2f, top - bottom);
    }

    /// <summary>A point drawn uniformly in the box (x first, then y), edges included.</summary>
    public static Vector2 GetRandomPointInside(Bounds bounds, GameRandom random)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        float x = random.Range(min.X, max.X);
        float y = random.Range(min.Y, max.Y);
        return new Vector2(x, y);
    }

    /// <summary>As above with the running scene's random source, so seeded runs repeat; the centre when no scene runs.</summary>
    public static Vector2 GetRandomPointInside(Bounds bounds)
    {
        var scene = Scene.Active;
        return scene == null ? bounds.Center : GetRandomPointInside(bounds, scene.Random);
    }
}
