using System.Numerics;

namespace Skitter.Platform.Tests;

/// <summary>A scene fed one frame the way a host feeds it: begin the frame, set what is held now, run the frame.</summary>
internal static class HostFrames
{
    /// <summary>One frame with the pointer at <paramref name="pointer"/> (held or not) and exactly these keys down.</summary>
    public static void FrameWith(this Scene scene, Vector2 pointer, bool down, params Key[] keys)
    {
        var input = scene.Input;
        input.BeginFrame();
        input.ReleaseAllKeys();
        foreach (var k in keys) input.SetKey(k, true);
        input.SetPointer(pointer, down);
        scene.RunFrame(1 / 60f);
    }
}
