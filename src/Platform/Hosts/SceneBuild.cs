using System.Runtime.ExceptionServices;

namespace Skitter.Platform;

/// <summary>
/// A scene built on a thread of its own while the window opens (see <see cref="WindowHost.OpenWhileBuilding"/>):
/// the shape texture's pixels first, then the scene, its images decoded as they are loaded, and
/// the opening of its first frame (clocks and starts; see <see cref="Scene.OpenNextFrame"/>).
/// A plain thread rather than the pool's: starting the pool costs the main thread some milliseconds
/// on the way to the first frame, and this way the pool starts on the worker instead.
/// </summary>
internal sealed class SceneBuild
{
    private readonly Func<Scene> build;
    private readonly float firstFrame;
    private readonly Thread thread;

    public SceneBuild(Func<Scene> build, float firstFrame)
    {
        this.build = build;
        this.firstFrame = firstFrame;
        thread = new Thread(Run) { IsBackground = true, Name = "scene build" };
        thread.Start();
    }

    public Scene Scene { get; private set; }
    public List<Texture> Decoded { get; private set; }

    /// <summary>The font sizes the first frame draws, rasterised ahead (null when that failed: the first draw makes them).</summary>
    internal RaylibFontAtlases Fonts { get; private set; }
    public ExceptionDispatchInfo Error { get; private set; }

    /// <summary>Waits for the build; false when it threw (<see cref="Error"/> holds why).</summary>
    public bool Wait()
    {
        thread.Join();
        return Error == null;
    }

    // Only time is at stake here: whatever goes wrong, the first frame rasterises its fonts itself.
    private static RaylibFontAtlases FontsAhead(Scene scene)
    {
        try { return RaylibFontAtlases.MakeAhead(scene); }
        catch (Exception ex)
        {
            Log.Warning($"fonts could not be prepared ahead of the first frame: {ex.Message}");
            return null;
        }
    }

    private void Run()
    {
        try
        {
            RaylibShapeTexture.Prepare();
            Scene = new RaylibImageDecoder().Build(build, firstFrame, out var decoded);
            Decoded = decoded;
            Fonts = FontsAhead(Scene);
        }
        catch (Exception ex)
        {
            Error = ExceptionDispatchInfo.Capture(ex);
        }
    }
}
