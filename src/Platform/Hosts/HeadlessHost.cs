namespace Skitter.Platform;

/// <summary>
/// Runs a scene with no window and no audio: a fixed frame length and input from a script.
/// Tests, benchmarks and the game's --headless mode all run the real game through this.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Real seconds per frame; every frame has exactly this length.</summary>
    public float FrameLength { get; set; } = 1f / 60f;

    /// <summary>Called before each frame with the frame number (1-based) to set that frame's input.</summary>
    public Action<int, InputState> Script { get; set; }

    /// <summary>When set, each frame is also drawn through it (to exercise the draw pass without a window).</summary>
    public IRenderer Renderer { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> frames (or until the scene asks to quit); returns the frames run.</summary>
    public int Run(Scene scene, int frames)
    {
        int ran = 0;
        for (int f = 1; f <= frames; f++)
        {
            Step(scene, f);
            ran++;
            if (scene.QuitRequested) break;
        }
        return ran;
    }

    /// <summary>Runs one frame with the given frame number.</summary>
    public void Step(Scene scene, int frameNumber)
    {
        scene.Input.BeginFrame();
        Script?.Invoke(frameNumber, scene.Input);
        scene.RunFrame(FrameLength);
        if (Renderer != null) scene.Draw(Renderer);
    }
}
