namespace Skitter.Platform.Input;

public static class SceneInput
{
    extension(Scene scene)
    {
        /// <summary>What the player holds and pressed this frame; the host fills it before each frame.</summary>
        public InputState Input => scene.Service<InputState>() ?? scene.SetService(new InputState());
    }
}
