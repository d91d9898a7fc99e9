namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    /// <summary>The scene's sound: live sources and the output they play through (silent until a device opens).</summary>
    public AudioMixer Audio { get; } = new();
}
