namespace Skitter.Platform.Core;

public sealed partial class Scene
{
    /// <summary>The world's sprites and shapes.</summary>
    public DrawList Drawables { get; } = new();

    /// <summary>The camera the world is drawn through (the first main camera enabled).</summary>
    public Camera MainCamera { get; internal set; }

    /// <summary>Off-screen pictures of the world: set by the window host while it runs the scene, null headless.</summary>
    public IWorldPictures Pictures { get; set; }

    /// <summary>Drawn after the world, in registration order (the interface canvas, debug views).</summary>
    public List<Action<IRenderer>> Overlays { get; } = new();

    /// <summary>
    /// Draws the world through the main camera, then the overlays. <paramref name="sinceLastFrame"/>
    /// is the real time the display has moved on past the last game frame: moving bodies are drawn
    /// between their last two physics states for that moment (see <see cref="PhysicsWorld"/>), and
    /// left exactly where they were afterwards.
    /// </summary>
    public void Draw(IRenderer renderer, float sinceLastFrame = 0f)
    {
        var world = physics;
        world?.ShowBetweenSteps(StepShare(sinceLastFrame));
        try
        {
            var cam = MainCamera;
            if (cam != null && cam.IsAlive) Drawables.Draw(renderer, cam);
            for (int i = 0; i < Overlays.Count; i++) Overlays[i](renderer);
        }
        finally { world?.RestoreAfterDraw(); }
    }

    /// <summary>How far into the next physics step the drawn moment lies, in steps.</summary>
    private float StepShare(float sinceLastFrame)
    {
        double ahead = stepAccumulator;
        if (float.IsFinite(sinceLastFrame) && sinceLastFrame > 0) ahead += sinceLastFrame * (double)Time.TimeScale;
        return (float)(ahead / Time.FixedDeltaTime);
    }
}
