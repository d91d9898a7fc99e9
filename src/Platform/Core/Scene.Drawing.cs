namespace Skitter.Platform;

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

    /// <summary>Draws the world through the main camera, then the overlays.</summary>
    public void Draw(IRenderer renderer)
    {
        var cam = MainCamera;
        if (cam != null && cam.IsAlive) Drawables.Draw(renderer, cam);
        for (int i = 0; i < Overlays.Count; i++) Overlays[i](renderer);
    }
}
