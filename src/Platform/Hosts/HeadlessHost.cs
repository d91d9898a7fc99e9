namespace Skitter.Platform.Hosts;

/// <summary>
/// Runs a scene with no window and no audio: a fixed frame length and input from a script.
/// Tests, benchmarks and the game's --headless mode all run the real game through this.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Real seconds per game frame; every frame has exactly this length.</summary>
    public float FrameLength { get; set; } = FrameClock.GameFrameLength;

    /// <summary>
    /// With a <see cref="Renderer"/>: the length of a display frame, to draw as a display of that rate
    /// would (through the same <see cref="FrameClock"/> as the window, game frames of
    /// <see cref="FrameClock.GameFrameLength"/>). 0, the default: every game frame is drawn once.
    /// </summary>
    public float DisplayFrameLength { get; set; }

    /// <summary>Called before each frame with the frame number (1-based) to set that frame's input.</summary>
    public Action<int, InputState> Script { get; set; }

    /// <summary>When set, each frame is also drawn through it (to exercise the draw pass without a window).</summary>
    public IRenderer Renderer { get; set; }

    /// <summary>Runs up to <paramref name="frames"/> game frames (or until the scene asks to quit); returns the frames run.</summary>
    public int Run(Scene scene, int frames)
    {
        if (Renderer != null && DisplayFrameLength > 0) return RunAtDisplayRate(scene, frames);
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
        RunGameFrame(scene, frameNumber, FrameLength);
        if (Renderer != null) scene.Draw(Renderer);
    }

    private void RunGameFrame(Scene scene, int frameNumber, float length)
    {
        scene.Input.BeginFrame();
        Script?.Invoke(frameNumber, scene.Input);
        scene.RunFrame(length);
    }

    private int RunAtDisplayRate(Scene scene, int frames)
    {
        var clock = new FrameClock();
        scene.Time.DisplayFrameLength = DisplayFrameLength;
        int ran = 0;
        while (ran < frames && !scene.QuitRequested)
        {
            int due = clock.Advance(DisplayFrameLength);
            for (int i = 0; i < due && ran < frames && !scene.QuitRequested; i++)
                RunGameFrame(scene, ++ran, FrameClock.GameFrameLength);
            scene.Draw(Renderer, clock.SinceLastFrame);
        }
        return ran;
    }
}
