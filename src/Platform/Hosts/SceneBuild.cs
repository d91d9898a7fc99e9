using System.Runtime.ExceptionServices;

namespace Skitter.Platform.Hosts;

/// <summary>
/// A scene built on a thread of its own while the window opens (see <see cref="WindowHost.OpenWhileBuilding"/>):
/// the shape texture's pixels first, then the scene, its images decoded as they are loaded, and its
/// first game frame, which comes before the window has any input to give.
/// A plain thread rather than the pool's: starting the pool costs the main thread some milliseconds
/// on the way to the first frame, and this way the pool starts on the worker instead.
/// </summary>
internal sealed class SceneBuild
{
    private readonly Func<Scene> build;
    private readonly Func<Scene, Action<int, InputState>> input;
    private readonly Thread thread;

    public SceneBuild(Func<Scene> build, Func<Scene, Action<int, InputState>> input)
    {
        this.build = build;
        this.input = input;
        thread = new Thread(Run) { IsBackground = true, Name = "scene build" };
        thread.Start();
    }

    public Scene Scene { get; private set; }
    public List<Texture> Decoded { get; private set; }

    /// <summary>Pictures of the frames soon after the first, still decoding (see <see cref="DecodesInFlight"/>).</summary>
    internal DecodesInFlight Later { get; private set; }

    /// <summary>The input added to every game frame (the first one's was added here already); null for none.</summary>
    public Action<int, InputState> Script { get; private set; }

    /// <summary>
    /// The font sizes the first frames draw (the first one's and those of labels still faded out),
    /// for the window to start rasterising once its first frame is shown; empty when they could not be found.
    /// </summary>
    internal IReadOnlyList<FontAhead> FontSizes { get; private set; } = Array.Empty<FontAhead>();
    public ExceptionDispatchInfo Error { get; private set; }

    /// <summary>Waits for the build; false when it threw (<see cref="Error"/> holds why).</summary>
    public bool Wait()
    {
        thread.Join();
        return Error == null;
    }

    // Only time is at stake here: whatever goes wrong, the frames that draw text rasterise their fonts themselves.
    private static IReadOnlyList<FontAhead> FontsAhead(Scene scene, DrawRequests drawn)
    {
        try { return SizesAhead(scene, drawn); }
        catch (Exception ex)
        {
            Log.Warning($"fonts could not be prepared ahead of the first frames: {ex.Message}");
            return Array.Empty<FontAhead>();
        }
    }

    // The game frame the window shows first. Nothing can have been pressed before anything was shown,
    // so the frame has the empty input a headless frame starts with, and only what the caller's
    // script adds for frame 1.
    private void RunFirstFrame(Scene scene)
    {
        Script = input?.Invoke(scene);
        Script?.Invoke(1, scene.Input);
        StartupTimeline.Mark("scene built");
        scene.RunFrame(FrameClock.GameFrameLength);
        StartupTimeline.Mark("first game frame run");
        // Laid out as the next frame will lay it out again, for the draw pass that learns what to prepare.
        scene.UI.LayoutNow();
    }

    // The pictures of interface images that are up but still faded out (a dialog fading in, drawn
    // in a few frames): decoded beside the first frame, so the frames after it only upload them.
    private static void AddFadedOutImages(Scene scene, DrawRequests drawn)
    {
        var images = new List<UIImage>();
        scene.FindComponents(images);
        foreach (var image in images)
            if (image.Entity.ActiveInHierarchy) drawn.Note(image.Sprite);
    }

    private void Run()
    {
        try
        {
            RaylibShapeTexture.Prepare();
            Scene = new RaylibImageDecoder().Build(build, RunFirstFrame, out var decoded, out var drawn, out var later, AddFadedOutImages);
            Decoded = decoded;
            Later = later;
            FontSizes = FontsAhead(Scene, drawn);
            StartupTimeline.Mark("build done (images decoded)");
        }
        catch (Exception ex)
        {
            Error = ExceptionDispatchInfo.Capture(ex);
        }
    }

    /// <summary>
    /// Every font size the first frame's draw asked for (<paramref name="wanted"/>), and those of the
    /// scene's labels still faded out (a dialog that is opening, drawn in a few frames), with the
    /// text the labels show. Only found here: rasterising them while the window opens and the first
    /// frame is drawn (a font lookup starts a program, each size takes milliseconds of a core)
    /// delays that frame, which draws no text, so the window starts them once it is shown.
    /// </summary>
    internal static IReadOnlyList<FontAhead> SizesAhead(Scene scene, DrawRequests wanted)
    {
        var labels = new List<UILabel>();
        scene.FindComponents(labels);
        var shown = new List<UILabel>();
        foreach (var label in labels)
            if (label.Entity.ActiveInHierarchy && label.FontSize > 0 && label.Rect.IsLaidOut && !label.Content.IsEmpty)
            {
                wanted.GetFontAtlas(label.Font, label.AtlasPixelSize);
                shown.Add(label);
            }
        var sizes = new List<FontAhead>(wanted.Sizes.Count);
        foreach (var (font, size) in wanted.Sizes) sizes.Add(new FontAhead(font, size));
        foreach (var label in shown)
        {
            var font = label.Font ?? Font.Default;
            int size = DrawRequests.Clamped(label.AtlasPixelSize);
            foreach (var ahead in sizes)
                if (ahead.Font == font && ahead.PixelSize == size) ahead.Add(label.Content);
        }
        return sizes;
    }
}
