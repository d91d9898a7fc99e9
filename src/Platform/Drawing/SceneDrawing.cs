namespace Skitter.Platform.Drawing;

/// <summary>The scene's drawing: what there is to draw, the camera it is seen through, and the overlays on top.</summary>
public static class SceneDrawing
{
    private sealed class State
    {
        public readonly DrawList Drawables = new();
        public readonly List<Action<IRenderer>> Overlays = new();
        public Camera? MainCamera;
        public IWorldPictures? Pictures;
    }

    private static State Of(Scene scene) => scene.Service<State>() ?? scene.SetService(new State());

    extension(Scene scene)
    {
        /// <summary>The world's sprites and shapes.</summary>
        public DrawList Drawables => Of(scene).Drawables;

        /// <summary>The camera the world is drawn through (the first main camera enabled).</summary>
        public Camera? MainCamera
        {
            get => Of(scene).MainCamera;
            internal set => Of(scene).MainCamera = value;
        }

        /// <summary>Off-screen pictures of the world: set by the window host while it runs the scene, null headless.</summary>
        public IWorldPictures? Pictures
        {
            get => Of(scene).Pictures;
            set => Of(scene).Pictures = value;
        }

        /// <summary>Drawn after the world, in registration order (the interface canvas, debug views).</summary>
        public List<Action<IRenderer>> Overlays => Of(scene).Overlays;

        /// <summary>
        /// Draws the world through the main camera, then the overlays. <paramref name="sinceLastFrame"/>
        /// is the real time the display has moved on past the last game frame: what moves between
        /// physics steps is drawn where it is at that moment, and left exactly where it was afterwards.
        /// </summary>
        public void Draw(IRenderer renderer, float sinceLastFrame = 0f)
        {
            var state = Of(scene);
            var moving = scene.Interpolation;
            moving?.ShowBetweenSteps(scene.StepShare(sinceLastFrame));
            try
            {
                var cam = state.MainCamera;
                if (cam != null && cam.IsAlive) state.Drawables.Draw(renderer, cam);
                for (int i = 0; i < state.Overlays.Count; i++) state.Overlays[i](renderer);
            }
            finally { moving?.RestoreAfterDraw(); }
        }
    }
}
