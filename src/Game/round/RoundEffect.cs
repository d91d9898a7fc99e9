using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>Round-wide effects: camera shake, floating texts, slow motion. Sits on the round manager's entity.</summary>
public sealed class RoundEffect : Component
{
    public void ShakeCamera() { }

    public void StartSlowMotion() { }

    public void DoFloatingText(string text, Vector2 position) { }
}
