using System.Numerics;
using Skitter.Platform;

namespace Skitter.Round;

/// <summary>Where floating texts are made; the interface gives them their screen-space home.</summary>
public static class FloatingTextSpawner
{
    /// <summary>Set by the interface: makes a copy of the template at a world point showing the text.</summary>
    public static Action<Scene, Template, string, Vector2> Handler { get; set; }

    public static void Show(Scene scene, Template template, string text, Vector2 worldPosition) =>
        Handler?.Invoke(scene, template, text, worldPosition);
}
